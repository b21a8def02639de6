using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Shell;
using Kavro.Game.Match;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The board state of the match, as views of the one match the process keeps (<see cref="MatchRecord"/>),
/// and the board component's steps: showing a move's landing, the end of every move (another roll,
/// or the next seat, as the match function said) and the end of the match. The token movers derive from it.
/// </summary>
public class parent_pot : Component
{
    private static MatchRecord Record => MatchRecord.Current;
    private static MatchState Board => Record.Shown.Board;
    private static MatchRecord.Outcome End => Record.End;

    // Token positions as the board shows them: -1 base, 0..51 common track, 52..56 own home column, 57 home.
    public static int r1 => Position(0);
    public static int r2 => Position(1);
    public static int r3 => Position(2);
    public static int r4 => Position(3);
    public static int g1 => Position(4);
    public static int g2 => Position(5);
    public static int g3 => Position(6);
    public static int g4 => Position(7);
    public static int y1 => Position(8);
    public static int y2 => Position(9);
    public static int y3 => Position(10);
    public static int y4 => Position(11);
    public static int b1 => Position(12);
    public static int b2 => Position(13);
    public static int b3 => Position(14);
    public static int b4 => Position(15);
    /// <summary>Squares of the move in progress: the die while it waits for a choice, 1 for a move out
    /// of the base, 0 between moves.</summary>
    public static int nmber_of_step => Record.Steps != 0 ? Record.Steps : Record.Shown.Die;
    /// <summary>Extra rolls the seat to move is owed (a six waiting for its move counts once it is played).</summary>
    public static int chance => Board.Chance;
    public static int hr => Board.HomesOf(1);
    public static int hg => Board.HomesOf(2);
    public static int hy => Board.HomesOf(3);
    public static int hb => Board.HomesOf(4);
    /// <summary>Bonus points the move in progress has gathered so far: a six's 10 while it waits for its move.</summary>
    public static int special_dice => Record.Shown.Phase == MatchPhase.ToChoose && Record.Shown.Die == 6 ? LudoRules.PointsSix : 0;
    /// <summary>The die of the seat whose turn it is.</summary>
    public static Button? dice { get => Record.Die; set => Record.Die = value; }
    public static int dice_number => Board.Seat - 1;
    public static int pr => Board.PointsOf(1);
    public static int pg => Board.PointsOf(2);
    public static int py => Board.PointsOf(3);
    public static int pb => Board.PointsOf(4);
    /// <summary>The seat to move has rolled and has a token to choose.</summary>
    public static bool potTime => Record.Shown.Phase == MatchPhase.ToChoose;

    // The hand-over to the result screen, kept until the next match ends.
    public static int rt1 { get => End.rt1; set => End.rt1 = value; }
    public static int rt2 { get => End.rt2; set => End.rt2 = value; }
    public static string t1 { get => End.t1; set => End.t1 = value; }
    public static string t2 { get => End.t2; set => End.t2 = value; }
    public static int player_win { get => End.player_win; set => End.player_win = value; }
    public static int win_safe { get => End.win_safe; set => End.win_safe = value; }
    public static string[] rank { get => End.rank; set => End.rank = value; }
    public static int[] score { get => End.score; set => End.score = value; }
    // Beside the names: the seats behind the result rows, so the result screen can badge computer seats.
    public static int[] rank_seat { get => End.rank_seat; set => End.rank_seat = value; }
    public static int seat_t1 { get => End.seat_t1; set => End.seat_t1 = value; }
    public static int seat_t2 { get => End.seat_t2; set => End.seat_t2 = value; }
    /// <summary>The seat that brought its fourth token home (0 while none has): match entry sets the
    /// winner's player id from it.</summary>
    public static int finisher { get => End.finisher; set => End.finisher = value; }

    /// <summary>The match as played so far (its inputs, and the state they lead to).</summary>
    public static MatchLog match => Record.Log;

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
        rank = ["", "", "", ""];
        score = new int[4];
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
        finisher = 0;
        final.Stop();
        foreach (var l in new[] { Rscore, Gscore, Yscore, Bscore }) l.Text = "0";
    }

    /// <summary>The match begins: a new board, seat <paramref name="firstSeat"/> to roll.</summary>
    public static void Begin(int firstSeat) => Record.Begin(player_status.num_of_player == 2 ? 2 : 4, firstSeat);

    /// <summary>Hands an input to the match and returns what it did; a roll is shown once the die has
    /// landed (<see cref="ShowAll"/>), a move once its walk is booked.</summary>
    public static MatchOutcome Play(MatchInput input) => Record.Play(input);

    /// <summary>The board has shown everything the match did.</summary>
    public static void ShowAll() => Record.ShowAll();

    /// <summary>The match goes on from a board set up by hand (tests and tools).</summary>
    public static void Arrange(LudoMatch state) => Record.Arrange(state);

    /// <summary>The match as it stands (what the board shows catches up when a walk is booked).</summary>
    public static LudoMatch Match => Record.Log.Current;

    // ---- positions by token index (0..15 = r1..r4, g1..g4, y1..y4, b1..b4) ----

    public static int Position(int token) =>
        (uint)token < 16 ? Record.Position(token) : throw new ArgumentOutOfRangeException(nameof(token));

    public static int Position(string id) => Position(LudoRules.TokenIndex(id));

    /// <summary>The sixteen positions the board shows, in token index order.</summary>
    public static TokenPositions Positions()
    {
        var p = new TokenPositions();
        for (var t = 0; t < 16; t++) p[t] = Position(t);
        return p;
    }

    public static int Points(int seat) => seat is >= 1 and <= 4 ? Board.PointsOf(seat) : 0;

    public static int Homes(int seat) => seat is >= 1 and <= 4 ? Board.HomesOf(seat) : 0;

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
            finisher = Board.Finisher;
            player_win = finisher == 4 ? 1 : 0;
            ScoreLabel(finisher).Text = Points(finisher).ToString();
            point_animation?.pa500(finisher);
            StartSequence(Animation(), "parent_pot.Animation");
            return;
        }
        score = [pr, pg, py, pb];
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
            dice_c.ShowBlank(dice);
            if (dice != null) dice.Interactable = true;
        }
        else if (kind == SeatKind.sbot)
        {
            StartSequence(ait22(), "parent_pot.ait22");
            if (dice != null) dice.Interactable = false;
        }
        else if (kind == SeatKind.bot && player_status.game_play_type != GameType.pvt)
        {
            StartSequence(ait(), "parent_pot.ait");
            if (dice != null) dice.Interactable = false;
        }
        else if (kind == SeatKind.bot)
        {
            // The other phone's extra roll comes as a room event.
            if (dice != null) dice.Interactable = false;
            dice_activate.remote_turn = true;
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
        win_safe = 0;
        time.pot_dact_call();
        hand_animatio.anition_offf();
        dice_activate.dice_clear();
        final.Play();
        sound.bwin();
        Results();
        yield return Wait.Seconds(4);
        if (player_status.game_play_type == GameType.pvt)
        {
            // Online the service's match decides (an equal score goes to the side that finished).
            var until = App.Time + Online.Net.gameplay_net.ResultWait;
            yield return Wait.Until(() => Online.Rooms.OnlineMatchInfo.HasResult || App.Time >= until);
            Online.Net.gameplay_net.TakeServiceResult();
        }
        SwitchTo(result.ScreenName);
    }

    /// <summary>The result screen's rows: four seats by points, two seats winner first.</summary>
    private static void Results()
    {
        score = [pr, pg, py, pb];
        if (player_status.num_of_player == 4)
        {
            var bySeat = LudoRules.RankAscending(score);
            Array.Sort(score);
            for (var i = 0; i < 4; i++)
            {
                rank_seat[i] = bySeat[i];
                rank[i] = player_status.name1[bySeat[i] - 1];
            }
            return;
        }
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        var winner = LudoRules.TwoSeatWinner(Points(own), Points(opp)) == 4 ? own : opp;
        var loser = winner == own ? opp : own;
        player_win = winner == own ? 1 : 0;
        rt1 = Points(winner); t1 = player_status.name1[winner - 1]; seat_t1 = winner;
        rt2 = Points(loser); t2 = player_status.name1[loser - 1]; seat_t2 = loser;
    }

    /// <summary>The opponent left or gave up: this device's player wins at once, on the last booked points.</summary>
    public void gameover_win()
    {
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        Record.Play(MatchInput.Leave(opp));
        rt1 = Points(own); t1 = player_status.name1[own - 1]; seat_t1 = own;
        rt2 = Points(opp); t2 = player_status.name1[opp - 1]; seat_t2 = opp;
        finisher = own;
        win_safe = 0;
        player_win = 1;
        SwitchTo(result.ScreenName);
    }

    /// <summary>This device's player left the match or was away too long: the match ends as theirs lost.</summary>
    public static void Leave()
    {
        Record.Play(MatchInput.Leave(4));
        win_safe = 1;
        player_win = 0;
    }
}
