using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Rules;
using Kavro.Game.Shell;

namespace Kavro.Game.Turns;

/// <summary>
/// The die: rolls for people and computer seats (every roll a fair draw from 1 to 6), then offers
/// the movable tokens, hands them to the computer's choice, or passes the turn when nothing moves.
/// </summary>
public sealed class dice : Component
{
    public const double RollSeconds = 0.58;
    public const double NoMovePause = 0.6;

    // Picture names of the die.
    public readonly string d_null = Pictures.Die, d_start = Pictures.Die;
    public static string Face(int n) => Pictures.DieFace(n);

    public int number;
    /// <summary>Bounds of a computer roll: uniform from start_number to range - 1.</summary>
    public int start_number = 1, range = 7;
    public bool reactive_dice;
    public bool cooldown;
    /// <summary>The computer die showing the current computer roll.</summary>
    [Optional] public Button? c_dice;
    /// <summary>Always false: no roll is ever forced.</summary>
    public static bool special_bot_dice;
    /// <summary>The number the other phone's player rolled, put here before its roll is replayed.</summary>
    public static int pvt_number;

    [ProcessStart]
    internal static void ProcessStart()
    {
        special_bot_dice = false;
        pvt_number = 0;
    }

    public Animator rolling1 = null!, rolling2 = null!, rolling3 = null!, rolling4 = null!;
    public Button r1 = null!, r2 = null!, r3 = null!, r4 = null!, g1 = null!, g2 = null!, g3 = null!, g4 = null!,
        y1 = null!, y2 = null!, y3 = null!, y4 = null!, b1 = null!, b2 = null!, b3 = null!, b4 = null!;
    public Label Rscore = null!, Gscore = null!, Yscore = null!, Bscore = null!;

    private sound _sound = null!;
    private time _time = null!;
    private dice_activate _turns = null!;
    private hand_animatio _hands = null!;
    private pot_control _control = null!;
    private point_animation? _points;
    private token_shadows? _shadows;
    private Button[] _tokens = null!;
    [Optional] private Button? _tumbling;
    private static readonly int[] Tumble = [3, 6, 2, 5, 1, 4];

    /// <summary>The human die's animator: that of the seat to move.</summary>
    public Animator rolling => Rolling(_turns.startnumber);

    public override void Start()
    {
        _sound = Find<sound>();
        _time = Find<time>();
        _turns = Find<dice_activate>();
        _hands = Find<hand_animatio>();
        _control = Find<pot_control>();
        _points = TryFind<point_animation>();
        _shadows = TryFind<token_shadows>();
        _tokens = [r1, r2, r3, r4, g1, g2, g3, g4, y1, y2, y3, y4, b1, b2, b3, b4];
        cooldown = false;
        reactive_dice = false;
    }

    public Animator Rolling(int seat) => seat switch { 1 => rolling1, 2 => rolling2, 3 => rolling3, _ => rolling4 };

    /// <summary>The computer dice dp1..dp4 are the seats' own dice.</summary>
    public Button dp(int seat) => _turns.Die(seat);

    public Button Token(int index) => _tokens[index];

    public void ShowBlank(Button? die)
    {
        if (die != null) die.Image = d_null;
    }

    public override void Update(float dt)
    {
        // The die tumbles through its faces while it rolls; the number itself is drawn once, at the end.
        if (_tumbling == null) return;
        _tumbling.Image = Face(Tumble[App.FrameCount / 3 % 6]);
    }

    // ---- rolls ----

    /// <summary>A tap on the die of the seat to move: a person who taps is there, so that seat's
    /// count of missed turns starts again (the blue seat's, in every match but pass-and-play).</summary>
    public void roll()
    {
        time.skip_count[_turns.startnumber - 1] = 0;
        roll1();
    }

    /// <summary>A person's roll without touching the skip count (the timer rolls for a blue player who waits too long).</summary>
    public void roll1()
    {
        var die = parent_pot.dice;
        if (die == null) return;
        _sound.brool();
        reactive_dice = false;
        die.Image = d_null;
        die.Interactable = false;
        _time.pot_dact_call();
        StartSequence(HumanRoll(die), "dice.roll");
    }

    private IEnumerator HumanRoll(Button die)
    {
        var seat = _turns.startnumber;
        _hands.animation_off(seat);
        Rolling(seat).Trigger("roll");
        _tumbling = die;
        yield return Wait.Seconds(RollSeconds);
        _tumbling = null;
        number = App.Random.Next(1, 7);
        Land(die, seat);
        if (player_status.game_play_type == GameType.pvt) App.TryGet<IRoomEvents>()?.Raise(IRoomEvents.DieRolled, number.ToString());
        parent_pot.nmber_of_step = number;
        pot_act();
    }

    /// <summary>A computer seat's roll: a fair die (in a "pvt" match, the number the other phone rolled).</summary>
    public void roll_normal_bot()
    {
        start_number = 1;
        range = 7;
        ComputerRoll();
    }

    /// <summary>The expert computer player rolls the same fair die; it is stronger only in its choices.</summary>
    public void roll_special_bot()
    {
        special_bot_dice = false;
        roll_normal_bot();
    }

    private void ComputerRoll()
    {
        _sound.brool();
        var seat = _turns.startnumber;
        var die = dp(seat);
        reactive_dice = false;
        die.Image = d_null;
        die.Interactable = false;
        c_dice = die;
        StartSequence(ComputerRolling(die, seat), "dice.roll_bot");
    }

    private IEnumerator ComputerRolling(Button die, int seat)
    {
        _time.pot_dact_call();
        Rolling(seat).Trigger("roll");
        _tumbling = die;
        yield return Wait.Seconds(RollSeconds);
        _tumbling = null;
        number = player_status.game_play_type == GameType.pvt ? pvt_number : App.Random.Next(start_number, range);
        Land(die, seat);
        parent_pot.nmber_of_step = number;
        pot_act();
    }

    private void Land(Button die, int seat)
    {
        die.Image = Face(number);
        if (number != 6) return;
        if (_points != null) _points.pa10(die);
        else if (player_status.type[seat - 1] == SeatKind.human) _sound.bsix();
        parent_pot.chance += 1;
        parent_pot.special_dice += LudoRules.PointsSix;
    }

    // ---- movable tokens ----

    public bool pot_check_commonpath(int a) => a == LudoRules.Base ? number == 6 : LudoRules.IsOnTrack(a);
    public bool pot_check_personalpath(int a) => a >= LudoRules.ColumnFirst && LudoRules.CanMove(a, number);

    private bool Movable(int a) => pot_check_commonpath(a) || pot_check_personalpath(a);

    /// <summary>After every roll: offer the movable tokens, let the computer choose, or pass the turn.</summary>
    public void pot_act()
    {
        var k = _turns.startnumber;
        _time.pot_act_call(k);
        parent_pot.potTime = true;
        var kind = player_status.type[k - 1];
        var first = LudoRules.FirstToken(k);
        if (kind == SeatKind.human)
        {
            pot_control.pot_number = 0;
            for (var t = first; t < first + 4; t++)
            {
                if (!Movable(parent_pot.Position(t))) continue;
                Offer(_tokens[t], true);
                reactive_dice = true;
                if (k == 4) pot_control.pot_list[pot_control.pot_number++] = LudoRules.TokenId(t);
            }
            // The blue player's only choice moves by itself.
            if (k == 4 && pot_control.pot_number == 1)
            {
                var only = _tokens[LudoRules.TokenIndex(pot_control.pot_list[0])];
                for (var t = first; t < first + 4; t++) _tokens[t].Interactable = false;
                Screen.All<Blue_pot>().First(m => m.Node == only).move_step();
            }
        }
        else
        {
            pot_control.pot_number = 0;
            for (var t = first; t < first + 4; t++)
            {
                if (!Movable(parent_pot.Position(t))) continue;
                _tokens[t].Interactable = false;
                pot_control.pot_list[pot_control.pot_number++] = LudoRules.TokenId(t);
                reactive_dice = true;
            }
            if (reactive_dice && !(k == 2 && player_status.game_play_type == GameType.pvt))
            {
                switch (k)
                {
                    case 1: _control.pot_choose1(); break;
                    case 2: _control.pot_choose2(); break;
                    case 3: _control.pot_choose3(); break;
                    default: _control.pot_choose4(); break;
                }
            }
        }
        if (reactive_dice) return;
        App.Log($"no move {k} {number}");
        if (number == 6)
        {
            parent_pot.AddPoints(k, LudoRules.NoMovePoints(6));
            ScoreLabel(k).Text = parent_pot.Points(k).ToString();
        }
        _time.pot_dact_call();
        StartSequence(wait(), "dice.wait");
    }

    private Label ScoreLabel(int seat) => seat switch { 1 => Rscore, 2 => Gscore, 3 => Yscore, _ => Bscore };

    /// <summary>Makes a token tappable and marks it with a glowing ring (or neither).</summary>
    private void Offer(Button token, bool on)
    {
        token.Interactable = on;
        _shadows?.Mark(token, on);
    }

    /// <summary>Nothing could move: the turn passes after a short pause.</summary>
    public IEnumerator wait()
    {
        parent_pot.special_dice = 0;
        yield return Wait.Seconds(NoMovePause);
        _turns.dice_act1();
    }

    /// <summary>Every token untappable and unmarked.</summary>
    public void clear_pot()
    {
        foreach (var t in _tokens) t.Interactable = false;
        foreach (var t in _tokens) Offer(t, false);
    }

    /// <summary>The blue player let the time run out with a choice pending: the furthest-along movable token moves.</summary>
    public void AutoMove()
    {
        Span<int> sorted = [parent_pot.b1, parent_pot.b2, parent_pot.b3, parent_pot.b4];
        sorted.Sort();
        for (var i = 3; i >= 0; i--)
        {
            for (var k = 0; k < 4; k++)
            {
                if (parent_pot.Position(12 + k) != sorted[i]) continue;
                App.Log($"b{k + 1} {sorted[i]}");
                var token = _tokens[12 + k];
                if (token.Interactable)
                {
                    Screen.All<Blue_pot>().First(m => m.Node == token).move_step();
                    return;
                }
                break;
            }
        }
    }
}
