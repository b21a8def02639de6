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
    private MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const float SeatLimit = 34f;
    public const float BlueLimit = 25f;
    /// <summary>Timeouts that put a seat out: the fourth.</summary>
    public const int OutAt = LudoMatch.OutAt;

    /// <summary>Counted timeouts by seat - 1, as the match keeps them.</summary>
    public int[] SkipCount => Record.SkipCounts;

    [NodeName("red_time")] public Picture RedTime = null!;
    [NodeName("green_time")] public Picture GreenTime = null!;
    [NodeName("yellow_time")] public Picture YellowTime = null!;
    [NodeName("bule_time")] public Picture BlueTime = null!;
    [NodeName("game_over")] public Node GameOver = null!;
    [NodeName("crossvv")] public Button CloseGameOver = null!;
    [NodeName("loading")] public Node Loading = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("game_over_text")] public Label GameOverText = null!;

    public int TimedSeat;
    public int LastTimedSeat;
    public float Elapsed;

    /// <summary>The tournament's score upload when its player is out (the tournament screens set it).</summary>
    private Action<TurnTimer>? TournamentSender => App.TryGet<TournamentSenders>()?.FromTimer;

    private DiceRoller _dice = null!;
    private TurnOrder _turns = null!;
    private PointingHand _hands = null!;

    public Button OwnDie => _turns.Die4;

    public static float Limit(int seat) => seat == 4 ? BlueLimit : SeatLimit;

    public Picture Ring(int seat) => seat switch { 1 => RedTime, 2 => GreenTime, 3 => YellowTime, _ => BlueTime };

    public override void Start()
    {
        _dice = Find<DiceRoller>();
        _turns = Find<TurnOrder>();
        _hands = Find<PointingHand>();
        CloseGameOver.Show();
        PopUp.Hide();
        Loading.Hide();
        GameOver.Hide();
        RingsOff();
        TimedSeat = 0;
        Elapsed = 0;
    }

    private void RingsOff()
    {
        for (var s = 1; s <= 4; s++) Ring(s).Active = false;
    }

    /// <summary>Runs seat <paramref name="seat"/>'s timer; the seat waits to roll.</summary>
    public void StartTimer(int seat) => TimedSeat = seat;

    /// <summary>Stops the timer.</summary>
    public void StopTimer()
    {
        RingsOff();
        TimedSeat = 0;
        Elapsed = 0;
    }

    public override double NextDue => TimedSeat == 0 ? double.PositiveInfinity : App.Time + Math.Max(0, Limit(TimedSeat) - Elapsed);

    public override void Update(float dt)
    {
        if (TimedSeat == 0) return;
        var ring = Ring(TimedSeat);
        ring.Active = true;
        Elapsed += dt;
        var limit = Limit(TimedSeat);
        ring.Fill = Math.Max(0, 1 - Elapsed / limit);
        if (Elapsed < limit) return;
        // The other player, or the service's computer, is timed where it is played.
        if (Seats.Remote(TimedSeat)) return;
        if (TimedSeat == 4 && Record.ChoosingToken) _dice.AutoMove();
        else TimeOut();
    }

    /// <summary>The seat to move ran out of time.</summary>
    public void TimeOut()
    {
        var k = TimedSeat;
        if (k == 0) return;
        var o = Record.Play(MatchInput.Timeout(k));
        if (!o.Accepted)
        {
            StopTimer();
            return;
        }
        if (o.Kind == OutcomeKind.Skipped)
        {
            if (o.RollFor)
            {
                _dice.RollByTimeout();
                return;
            }
            _dice.LockTokens();
            _hands.HideAll();
            TimedSeat = 0;
            Elapsed = 0;
            RingsOff();
            _turns.PassTurn();
            return;
        }
        _dice.LockTokens();
        _turns.LockDice();
        _hands.HideAll();
        Elapsed = 0;
        LastTimedSeat = k;
        TimedSeat = 0;
        RingsOff();
        if (k == 4 && LobbyMatch)
        {
            // A match entered from the lobby is lost, and its result is reported like any other.
            CloseGameOver.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        else if (!Seats.RoomPlayed)
        {
            ShowOut($"{Seats.Names[k - 1]} missed four turns in a row.");
        }
        else if (k == 4)
        {
            App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
            CloseGameOver.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        // A match the service plays is scored from its result, on the result screen.
        if (Seats.GamePlayType == GameType.Tournament && !Seats.ByService) SendTournamentScore();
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
        Record.LostWhy = GameOverText.Text + " The match counts as lost.";
        Loading.Show();
        yield return Wait.Seconds(4);
        Record.PutOut = 1;
        Record.PlayerWon = 0;
        SwitchTo(ScreenNames.Result);
    }

    public void SendTournamentScore() => TournamentSender?.Invoke(this);

    /// <summary>A free or coin match entered from the lobby (its result goes to the server).</summary>
    public bool LobbyMatch => Screen.Name == ScreenNames.LobbyBoard && Seats.GamePlayType is GameType.CoinMatch or GameType.VersusComputer;

    /// <summary>The exit of the game-over panel: a tournament match goes back to its tournament, a lobby
    /// match to its result, anything else to the entry page.</summary>
    public void Cross()
    {
        if (Seats.GamePlayType == GameType.Tournament) SwitchTo(ScreenNames.TournamentMenu);
        else if (LobbyMatch)
        {
            Record.PutOut = 1;
            Record.PlayerWon = 0;
            SwitchTo(ScreenNames.Result);
        }
        else SwitchTo(ScreenNames.FirstPage);
    }

    public void CrossPopUp()
    {
        PopUp.Hide();
        if (Seats.GamePlayType == GameType.Tournament && !Seats.ByService) SendTournamentScore();
    }
}
