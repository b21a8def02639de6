using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Shell;
using Kavro.Game.Match;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The board state of the match, as views of the one match this game keeps (<see cref="MatchRecord"/>),
/// and the board component's steps: showing a move's landing, the end of every move (another roll,
/// or the next seat, as the match function said) and the end of the match. The token movers derive from it.
/// </summary>
public class parent_pot : Component
{
    private Online.Rooms.OnlineMatchInfo OnlineMatchInfo => App.Get<Online.Rooms.OnlineMatchInfo>();
    /// <summary>This game's match.</summary>
    protected MatchRecord Record => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => Record.Seats;

    // Looked up when the screen opens.
    protected pathParent_controller path = null!;
    protected sound sound = null!;
    protected time time = null!;
    protected Turns.dice dice_c = null!;
    protected dice_activate dice_activate = null!;
    protected hand_animatio hand_animatio = null!;
    protected same_postition_size same_postition_size = null!;
    protected move_back move_back = null!;
    protected point_animation? point_animation;

    // The end-of-match effect and the four score labels.
    public Effect final = null!;
    public Label Rscore = null!, Gscore = null!, Yscore = null!, Bscore = null!;

    public override void Start()
    {
        Record.rank = ["", "", "", ""];
        Record.score = new int[4];
        path = Find<pathParent_controller>();
        sound = Find<sound>();
        time = Find<time>();
        dice_c = Find<Turns.dice>();
        dice_activate = Find<dice_activate>();
        hand_animatio = Find<hand_animatio>();
        same_postition_size = Find<same_postition_size>();
        move_back = Find<move_back>();
        point_animation = TryFind<point_animation>();
        // The board component itself (not a mover) starts the match from a clean board.
        if (GetType() == typeof(parent_pot)) ResetBoard();
    }

    private void ResetBoard()
    {
        Record.finisher = 0;
        final.Stop();
        foreach (var l in new[] { Rscore, Gscore, Yscore, Bscore }) l.Text = "0";
    }

    public Label ScoreLabel(int seat) => seat switch { 1 => Rscore, 2 => Gscore, 3 => Yscore, _ => Bscore };

    // ---- the landing of a move ----

    /// <summary>Shows where a move landed: a safe square chimes, a captured token starts its walk back.</summary>
    public void pot_bit(in MatchOutcome o)
    {
        var m = o.Move;
        if (m.Captured != LudoRules.NoToken) move_back.move_back2(LudoRules.TokenId(m.Captured), o.WalkBack);
        if (!m.SafeLanding) return;
        if (point_animation != null) point_animation.pa5(dice_c.Token(m.Token));
        else sound.bsix();
    }

    // ---- the end of a move ----

    /// <summary>The end of every move the board has shown: the match ends, the same seat rolls again,
    /// or the turn passes, as the match said.</summary>
    public void clear_steps(in MatchOutcome o)
    {
        Record.Steps = 0;
        if (o.GameOver)
        {
            Record.finisher = Record.Board.Finisher;
            Record.player_win = Record.finisher == 4 ? 1 : 0;
            ScoreLabel(Record.finisher).Text = Record.Points(Record.finisher).ToString();
            point_animation?.pa500(Record.finisher);
            StartSequence(Animation(), "parent_pot.Animation");
            return;
        }
        Record.score = [Record.pr, Record.pg, Record.py, Record.pb];
        if (!o.ExtraRoll)
        {
            dice_activate.dice_act1();
            return;
        }
        var k = dice_activate.startnumber;
        time.pot_act_call(k);
        var kind = player_status.type[k - 1];
        if (kind == SeatKind.human)
        {
            hand_animatio.animation_on(k);
            dice_c.ShowBlank(Record.dice);
            if (Record.dice != null) Record.dice.Interactable = true;
        }
        else if (player_status.Remote(k))
        {
            // The other side's extra roll comes as a room event.
            if (Record.dice != null) Record.dice.Interactable = false;
            dice_activate.remote_turn = true;
        }
        else if (kind == SeatKind.sbot)
        {
            StartSequence(ait22(), "parent_pot.ait22");
            if (Record.dice != null) Record.dice.Interactable = false;
        }
        else if (kind == SeatKind.bot)
        {
            StartSequence(ait(), "parent_pot.ait");
            if (Record.dice != null) Record.dice.Interactable = false;
        }
    }

    /// <summary>A computer seat's extra roll, after a short breath.</summary>
    public IEnumerator ait()
    {
        yield return Wait.Seconds(1.35);
        dice_c.roll_normal_bot();
    }

    public IEnumerator ait22()
    {
        yield return Wait.Seconds(1.35);
        dice_c.roll_special_bot();
    }

    /// <summary>The remote player's roll, when its number has arrived.</summary>
    public void pvt_bot_control() => dice_c.roll_normal_bot();

    // ---- the end of the match ----

    public IEnumerator Animation()
    {
        Record.win_safe = 0;
        time.pot_dact_call();
        hand_animatio.anition_offf();
        dice_activate.dice_clear();
        final.Play();
        sound.bwin();
        Results();
        yield return Wait.Seconds(4);
        if (player_status.RoomPlayed)
        {
            // Online the service's match decides (an equal score goes to the side that finished).
            var until = App.Time + Online.Net.gameplay_net.ResultWait;
            yield return Wait.Until(() => OnlineMatchInfo.HasResult || App.Time >= until);
            Online.Net.gameplay_net.TakeServiceResult(App);
        }
        SwitchTo(result.ScreenName);
    }

    /// <summary>The result screen's rows: four seats by points, two seats winner first.</summary>
    private void Results()
    {
        Record.score = [Record.pr, Record.pg, Record.py, Record.pb];
        if (player_status.num_of_player == 4)
        {
            var bySeat = LudoRules.RankAscending(Record.score);
            Array.Sort(Record.score);
            for (var i = 0; i < 4; i++)
            {
                Record.rank_seat[i] = bySeat[i];
                Record.rank[i] = player_status.name1[bySeat[i] - 1];
            }
            return;
        }
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        var winner = LudoRules.TwoSeatWinner(Record.Points(own), Record.Points(opp)) == 4 ? own : opp;
        var loser = winner == own ? opp : own;
        Record.player_win = winner == own ? 1 : 0;
        Record.rt1 = Record.Points(winner); Record.t1 = player_status.name1[winner - 1]; Record.seat_t1 = winner;
        Record.rt2 = Record.Points(loser); Record.t2 = player_status.name1[loser - 1]; Record.seat_t2 = loser;
    }

    /// <summary>The opponent left or gave up: this device's player wins at once, on the last booked points.</summary>
    public void gameover_win()
    {
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        Record.Play(MatchInput.Leave(opp));
        Record.rt1 = Record.Points(own); Record.t1 = player_status.name1[own - 1]; Record.seat_t1 = own;
        Record.rt2 = Record.Points(opp); Record.t2 = player_status.name1[opp - 1]; Record.seat_t2 = opp;
        Record.finisher = own;
        Record.win_safe = 0;
        Record.player_win = 1;
        SwitchTo(result.ScreenName);
    }

}
