using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// The turn timer: the draining ring of the seat to move. A seat that lets it run out is skipped (the
/// blue player's die is rolled or its token moved for it); a seat that runs out four times is out.
/// </summary>
public sealed class TurnTimer : Component
{
    private MatchRecord ParentPot => App.Get<MatchRecord>();
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    public const float SeatLimit = 34f;
    public const float BlueLimit = 25f;
    /// <summary>Timeouts that put a seat out: the fourth.</summary>
    public const int OutAt = LudoMatch.OutAt;

    /// <summary>Counted timeouts by seat - 1, as the match keeps them.</summary>
    public int[] SkipCount => ParentPot.SkipCount;

    [NodeName("red_time")] public Picture RedTime = null!;
    [NodeName("green_time")] public Picture GreenTime = null!;
    [NodeName("yellow_time")] public Picture YellowTime = null!;
    [NodeName("bule_time")] public Picture BlueTime = null!;
    [NodeName("game_over")] public Node GameOver = null!;
    [NodeName("crossvv")] public Button Crossvv = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("game_over_text")] public Label GameOverText = null!;

    public int ActPot;
    public int TempPot;
    public float Timer;

    /// <summary>The tournament's score upload when its player is out (the tournament screens set it).</summary>
    private Action<TurnTimer>? Check2Upload => App.TryGet<TournamentSenders>()?.FromTimer;

    private DiceRoller _dice = null!;
    private TurnOrder _turns = null!;
    private PointingHand _hands = null!;

    public Button BlueDice => _turns.D4;

    public static float Limit(int seat) => seat == 4 ? BlueLimit : SeatLimit;

    public Picture Ring(int seat) => seat switch { 1 => RedTime, 2 => GreenTime, 3 => YellowTime, _ => BlueTime };

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _turns = Find<TurnOrder>();
        _hands = Find<PointingHand>();
        Crossvv.Show();
        PopUp.Hide();
        Loading.Hide();
        GameOver.Hide();
        RingsOff();
        ActPot = 0;
        Timer = 0;
    }

    private void RingsOff()
    {
        for (var s = 1; s <= 4; s++) Ring(s).Active = false;
    }

    /// <summary>Runs seat <paramref name="a"/>'s timer; the seat waits to roll.</summary>
    public void StartTimer(int a) => ActPot = a;

    /// <summary>Stops the timer.</summary>
    public void StopTimer()
    {
        RingsOff();
        ActPot = 0;
        Timer = 0;
    }

    public override double NextDue => ActPot == 0 ? double.PositiveInfinity : App.Time + Math.Max(0, Limit(ActPot) - Timer);

    public override void Update(float dt)
    {
        if (ActPot == 0) return;
        var ring = Ring(ActPot);
        ring.Active = true;
        Timer += dt;
        var limit = Limit(ActPot);
        ring.Fill = Math.Max(0, 1 - Timer / limit);
        if (Timer < limit) return;
        // The other player, or the service's computer, is timed where it is played.
        if (PlayerStatus.Remote(ActPot)) return;
        if (ActPot == 4 && ParentPot.PotTime) _dice.AutoMove();
        else PotChange();
    }

    /// <summary>The seat to move ran out of time.</summary>
    public void PotChange()
    {
        var k = ActPot;
        if (k == 0) return;
        var o = ParentPot.Play(MatchInput.Timeout(k));
        if (!o.Accepted)
        {
            StopTimer();
            return;
        }
        if (o.Kind == OutcomeKind.Skipped)
        {
            if (o.RollFor)
            {
                _dice.Roll1();
                return;
            }
            _dice.ClearPot();
            _hands.HideAll();
            ActPot = 0;
            Timer = 0;
            RingsOff();
            _turns.DiceAct1();
            return;
        }
        _dice.ClearPot();
        _turns.DiceClear();
        _hands.HideAll();
        Timer = 0;
        TempPot = k;
        ActPot = 0;
        RingsOff();
        if (k == 4 && LobbyMatch)
        {
            // A match entered from the lobby is lost, and its result is reported like any other.
            Crossvv.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        else if (!PlayerStatus.RoomPlayed)
        {
            ShowOut($"{PlayerStatus.Name1[k - 1]} missed four turns in a row.");
        }
        else if (k == 4)
        {
            App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
            Crossvv.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        // A match the service plays is scored from its result, on the result screen.
        if (PlayerStatus.GamePlayType == GameType.Tournament && !PlayerStatus.ByService) SendTournamentScore();
    }

    private void ShowOut(string why)
    {
        GameOverText.Text = why;
        GameOver.Show();
    }

    /// <summary>The local player is out: the match counts as lost.</summary>
    public IEnumerator Forfeit()
    {
        // The result says why, in the words of the game-over panel: the player did not leave.
        ParentPot.LostWhy = GameOverText.Text + " The match counts as lost.";
        Loading.Show();
        yield return Wait.Seconds(4);
        ParentPot.WinSafe = 1;
        ParentPot.PlayerWin = 0;
        SwitchTo(ScreenNames.Result);
    }

    public void SendTournamentScore() => Check2Upload?.Invoke(this);

    /// <summary>A free or coin match entered from the lobby (its result goes to the server).</summary>
    public bool LobbyMatch => Screen.Name == ScreenNames.LobbyBoard && PlayerStatus.GamePlayType is GameType.CoinMatch or GameType.VersusComputer;

    /// <summary>The exit of the game-over panel: a tournament match goes back to its tournament, a lobby
    /// match to its result, anything else to the entry page.</summary>
    public void Cross()
    {
        if (PlayerStatus.GamePlayType == GameType.Tournament) SwitchTo(ScreenNames.TournamentMenu);
        else if (LobbyMatch)
        {
            ParentPot.WinSafe = 1;
            ParentPot.PlayerWin = 0;
            SwitchTo(ScreenNames.Result);
        }
        else SwitchTo(ScreenNames.FirstPage);
    }

    public void CrossPopUp()
    {
        PopUp.Hide();
        if (PlayerStatus.GamePlayType == GameType.Tournament && !PlayerStatus.ByService) SendTournamentScore();
    }
}
