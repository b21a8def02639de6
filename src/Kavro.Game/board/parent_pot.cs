using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Shell;
using Kavro.Game.Match;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The board state of the match (process-wide, read by the result screen after the match) and the
/// board component's steps: the landing check, the end of every move and the end of the match.
/// The token movers derive from it.
/// </summary>
public class parent_pot : Component
{
    // Token positions: -1 base, 0..51 common track, 52..56 own home column, 57 home.
    public static int r1, r2, r3, r4, g1, g2, g3, g4, y1, y2, y3, y4, b1, b2, b3, b4;
    public static int nmber_of_step;
    public static int chance;
    public static int hr, hg, hy, hb;
    public static int special_dice;
    /// <summary>The die of the seat whose turn it is.</summary>
    public static Button? dice;
    public static int dice_number;
    public static int pr, pg, py, pb;
    public static int rt1, rt2;
    public static string t1 = "", t2 = "";
    public static int player_win;
    public static int win_safe;
    public static int safe;
    public static string[] rank = ["", "", "", ""];
    public static int[] score = new int[4];
    public static bool potTime;

    // Beside the names: the seats behind the result rows, so the result screen can badge computer seats.
    public static int[] rank_seat = new int[4];
    public static int seat_t1, seat_t2;
    /// <summary>The seat that brought its fourth token home (0 while none has): match entry sets the
    /// winner's player id from it.</summary>
    public static int finisher;

    [ProcessStart]
    internal static void ProcessStart()
    {
        SetAllPositions(LudoRules.Base);
        nmber_of_step = chance = hr = hg = hy = hb = special_dice = 0;
        dice = null;
        dice_number = 0;
        pr = pg = py = pb = 0;
        rt1 = rt2 = 0;
        t1 = t2 = "";
        player_win = win_safe = safe = 0;
        rank = ["", "", "", ""];
        score = new int[4];
        potTime = false;
        rank_seat = new int[4];
        seat_t1 = seat_t2 = 0;
        finisher = 0;
    }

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
        safe = 0;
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
        SetAllPositions(LudoRules.Base);
        pr = pg = py = pb = 0;
        nmber_of_step = chance = 0;
        hr = hg = hy = hb = 0;
        special_dice = 0;
        finisher = 0;
        final.Stop();
        foreach (var l in new[] { Rscore, Gscore, Yscore, Bscore }) l.Text = "0";
    }

    // ---- positions by token index (0..15 = r1..r4, g1..g4, y1..y4, b1..b4) ----

    public static int Position(int token) => token switch
    {
        0 => r1, 1 => r2, 2 => r3, 3 => r4, 4 => g1, 5 => g2, 6 => g3, 7 => g4,
        8 => y1, 9 => y2, 10 => y3, 11 => y4, 12 => b1, 13 => b2, 14 => b3, 15 => b4,
        _ => throw new ArgumentOutOfRangeException(nameof(token)),
    };

    public static int Position(string id) => Position(LudoRules.TokenIndex(id));

    public static void SetPosition(int token, int value)
    {
        switch (token)
        {
            case 0: r1 = value; break; case 1: r2 = value; break; case 2: r3 = value; break; case 3: r4 = value; break;
            case 4: g1 = value; break; case 5: g2 = value; break; case 6: g3 = value; break; case 7: g4 = value; break;
            case 8: y1 = value; break; case 9: y2 = value; break; case 10: y3 = value; break; case 11: y4 = value; break;
            case 12: b1 = value; break; case 13: b2 = value; break; case 14: b3 = value; break; case 15: b4 = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(token));
        }
    }

    public static void SetPosition(string id, int value) => SetPosition(LudoRules.TokenIndex(id), value);

    private static void SetAllPositions(int value)
    {
        for (var t = 0; t < 16; t++) SetPosition(t, value);
    }

    /// <summary>The sixteen stored positions, in token index order.</summary>
    public static TokenPositions Positions()
    {
        var p = new TokenPositions();
        for (var t = 0; t < 16; t++) p[t] = Position(t);
        return p;
    }

    public static int Points(int seat) => seat switch { 1 => pr, 2 => pg, 3 => py, 4 => pb, _ => 0 };

    public static void AddPoints(int seat, int points)
    {
        switch (seat) { case 1: pr += points; break; case 2: pg += points; break; case 3: py += points; break; case 4: pb += points; break; }
    }

    public static int Homes(int seat) => seat switch { 1 => hr, 2 => hg, 3 => hy, 4 => hb, _ => 0 };

    public static void AddHome(int seat)
    {
        switch (seat) { case 1: hr++; break; case 2: hg++; break; case 3: hy++; break; case 4: hb++; break; }
    }

    /// <summary>The board as the rules see it, for a computer player's judgement.</summary>
    public static MatchState State(int seat)
    {
        var s = MatchState.New(player_status.num_of_player == 2 ? 2 : 4, seat);
        s.Positions = Positions();
        for (var k = 1; k <= 4; k++)
        {
            s.Points[k - 1] = Points(k);
            s.Homes[k - 1] = Homes(k);
        }
        s.Chance = chance;
        return s;
    }

    public Label ScoreLabel(int seat) => seat switch { 1 => Rscore, 2 => Gscore, 3 => Yscore, _ => Bscore };

    // ---- the landing check ----

    /// <summary>Landing check for a move of seat <paramref name="b"/> ending on <paramref name="a"/>, run
    /// before the new position is stored: marks a safe landing and captures a lone opponent.</summary>
    public void pot_bit(int a, int b)
    {
        if (LudoRules.IsSafe(a)) safe = 1;
        var positions = Positions();
        foreach (var t in move_back.walking) positions[t] = LudoRules.Base;
        var victim = LudoRules.CaptureTarget(positions, b, a);
        if (victim != LudoRules.NoToken) move_back.move_back2(LudoRules.TokenId(victim));
    }

    // ---- the end of a move ----

    public void clear_steps()
    {
        if (hr == 4 || hb == 4 || hy == 4 || hg == 4)
        {
            // Tested red, blue, yellow, green: the seat that finished gets the finishing bonus.
            foreach (var seat in (ReadOnlySpan<int>)[1, 4, 3, 2])
            {
                if (Homes(seat) != 4) continue;
                AddPoints(seat, LudoRules.PointsFinish);
                player_win = seat == 4 ? 1 : 0;
                finisher = seat;
                ScoreLabel(seat).Text = Points(seat).ToString();
            }
            point_animation?.pa500(finisher);
            StartSequence(Animation(), "parent_pot.Animation");
            return;
        }
        score = [pr, pg, py, pb];
        if (chance <= 0)
        {
            special_dice = 0;
            nmber_of_step = 0;
            dice_activate.dice_act1();
            return;
        }
        var k = dice_activate.startnumber;
        time.pot_act_call(k);
        nmber_of_step = 0;
        special_dice = 0;
        var kind = player_status.type[dice_number];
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
        chance -= 1;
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
        }
        else
        {
            int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
            var winner = LudoRules.TwoSeatWinner(Points(own), Points(opp)) == 4 ? own : opp;
            var loser = winner == own ? opp : own;
            player_win = winner == own ? 1 : 0;
            rt1 = Points(winner); t1 = player_status.name1[winner - 1]; seat_t1 = winner;
            rt2 = Points(loser); t2 = player_status.name1[loser - 1]; seat_t2 = loser;
        }
        yield return Wait.Seconds(4);
        SwitchTo(result.ScreenName);
    }

    /// <summary>The opponent left or gave up: this device's player wins at once, on the last booked points.</summary>
    public void gameover_win()
    {
        int own = player_status.position_of_player[1], opp = player_status.position_of_player[0];
        rt1 = score[own - 1]; t1 = player_status.name1[own - 1]; seat_t1 = own;
        rt2 = score[opp - 1]; t2 = player_status.name1[opp - 1]; seat_t2 = opp;
        finisher = own;
        win_safe = 0;
        player_win = 1;
        SwitchTo(result.ScreenName);
    }
}
