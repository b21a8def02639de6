using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Turns;

/// <summary>
/// The turn timer: the draining ring of the seat to move. A seat that lets it run out is skipped (the
/// blue player's die is rolled or its token moved for it); a seat that runs out four times is out.
/// </summary>
public sealed class time : Component
{
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
    public const float SeatLimit = 34f;
    public const float BlueLimit = 25f;
    /// <summary>Timeouts that put a seat out: the fourth.</summary>
    public const int OutAt = LudoMatch.OutAt;

    /// <summary>Counted timeouts by seat - 1, as the match keeps them.</summary>
    public int[] skip_count => parent_pot.skip_count;

    public Picture red_time = null!, green_time = null!, yellow_time = null!, bule_time = null!;
    public Node game_over = null!;
    public Button crossvv = null!;
    public Node loading = null!;
    public Node pop = null!;
    public Label pop_text = null!;
    public Label game_over_text = null!;

    public int act_pot;
    public int temp_pot;
    public float timer;
    public string ret = "";

    /// <summary>The tournament's score upload when its player is out (the tournament screens set it).</summary>
    private Action<time>? chk2_upload => App.TryGet<TournamentSenders>()?.FromTimer;

    private dice _dice = null!;
    private dice_activate _turns = null!;
    private hand_animatio _hands = null!;

    public Button blueDice => _turns.d4;

    public static float Limit(int seat) => seat == 4 ? BlueLimit : SeatLimit;

    public Picture Ring(int seat) => seat switch { 1 => red_time, 2 => green_time, 3 => yellow_time, _ => bule_time };

    public override void Start()
    {
        _dice = Find<dice>();
        _turns = Find<dice_activate>();
        _hands = Find<hand_animatio>();
        crossvv.Show();
        pop.Hide();
        loading.Hide();
        game_over.Hide();
        RingsOff();
        act_pot = 0;
        timer = 0;
    }

    private void RingsOff()
    {
        for (var s = 1; s <= 4; s++) Ring(s).Active = false;
    }

    /// <summary>Runs seat <paramref name="a"/>'s timer; the seat waits to roll.</summary>
    public void pot_act_call(int a) => act_pot = a;

    /// <summary>Stops the timer.</summary>
    public void pot_dact_call()
    {
        RingsOff();
        act_pot = 0;
        timer = 0;
    }

    public override double NextDue => act_pot == 0 ? double.PositiveInfinity : App.Time + Math.Max(0, Limit(act_pot) - timer);

    public override void Update(float dt)
    {
        if (act_pot == 0) return;
        var ring = Ring(act_pot);
        ring.Active = true;
        timer += dt;
        var limit = Limit(act_pot);
        ring.Fill = Math.Max(0, 1 - timer / limit);
        if (timer < limit) return;
        // The other phone's player, or the service's computer, is timed where it is played.
        if (player_status.Remote(act_pot)) return;
        if (act_pot == 4 && parent_pot.potTime) _dice.AutoMove();
        else pot_chng();
    }

    /// <summary>The seat to move ran out of time.</summary>
    public void pot_chng()
    {
        var k = act_pot;
        if (k == 0) return;
        var o = parent_pot.Play(MatchInput.Timeout(k));
        if (!o.Accepted)
        {
            pot_dact_call();
            return;
        }
        if (o.Kind == OutcomeKind.Skipped)
        {
            if (o.RollFor)
            {
                _dice.roll1();
                return;
            }
            _dice.clear_pot();
            _hands.anition_offf();
            act_pot = 0;
            timer = 0;
            RingsOff();
            _turns.dice_act1();
            return;
        }
        _dice.clear_pot();
        _turns.dice_clear();
        _hands.anition_offf();
        timer = 0;
        temp_pot = k;
        act_pot = 0;
        RingsOff();
        if (k == 4 && LobbyMatch)
        {
            // A match entered from the lobby is lost, and its result is reported like any other.
            crossvv.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        else if (!player_status.RoomPlayed)
        {
            ShowOut($"{player_status.name1[k - 1]} missed four turns in a row.");
        }
        else if (k == 4)
        {
            App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.PlayerOut, "1");
            crossvv.Hide();
            ShowOut("You missed four turns in a row.");
            StartSequence(Forfeit(), "time.forfeit");
        }
        // A match the service plays is scored from its result, on the result screen.
        if (player_status.game_play_type == GameType.tournament && !player_status.by_service) chk2();
    }

    private void ShowOut(string why)
    {
        game_over_text.Text = why;
        game_over.Show();
    }

    /// <summary>The local player is out: the match counts as lost.</summary>
    public IEnumerator Forfeit()
    {
        // The result says why, in the words of the game-over panel: the player did not leave.
        parent_pot.lost_why = game_over_text.Text + " The match counts as lost.";
        loading.Show();
        yield return Wait.Seconds(4);
        parent_pot.win_safe = 1;
        parent_pot.player_win = 0;
        SwitchTo(result.ScreenName);
    }

    public void chk2() => chk2_upload?.Invoke(this);

    /// <summary>A free or coin match entered from the lobby (its result goes to the server).</summary>
    public bool LobbyMatch => Screen.Name == ScreenNames.new_game_play && player_status.game_play_type is GameType.vsmp or GameType.vspc;

    /// <summary>The exit of the game-over panel: a tournament match goes back to its tournament, a lobby
    /// match to its result, anything else to the entry page.</summary>
    public void cross()
    {
        if (player_status.game_play_type == GameType.tournament) SwitchTo(ScreenNames.tournament);
        else if (LobbyMatch)
        {
            parent_pot.win_safe = 1;
            parent_pot.player_win = 0;
            SwitchTo(result.ScreenName);
        }
        else SwitchTo(ScreenNames.first_page);
    }

    public void cross_pop()
    {
        pop.Hide();
        if (player_status.game_play_type == GameType.tournament && !player_status.by_service) chk2();
    }
}
