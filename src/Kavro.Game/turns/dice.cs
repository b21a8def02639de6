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
    private MatchRecord pot_control => App.Get<MatchRecord>();
    private MatchRecord parent_pot => App.Get<MatchRecord>();
    private MatchRecord.SetUp player_status => App.Get<MatchRecord>().Seats;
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
    public static bool special_bot_dice => false;
    /// <summary>The number the other phone's player rolled, put here before its roll is replayed.</summary>
    public int pvt_number { get => Record.RemoteNumber; set => Record.RemoteNumber = value; }
    private MatchRecord Record => App.Get<MatchRecord>();
    /// <summary>What the last roll did: the tokens it offers, or that nothing could move.</summary>
    public MatchOutcome rolled;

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
    public void roll() => Roll(auto: false);

    /// <summary>A person's roll without touching the skip count (the timer rolls for a blue player who waits too long).</summary>
    public void roll1() => Roll(auto: true);

    private void Roll(bool auto)
    {
        var die = parent_pot.dice;
        if (die == null) return;
        var seat = _turns.startnumber;
        if (player_status.RoomPlayed)
        {
            // Online the service draws the die; it comes back as event 7 to both phones.
            if (own_roll_asked) return;
            own_roll_asked = true;
            own_roll_auto = auto;
            die.Interactable = false;
            _hands.animation_off(seat);
            _time.pot_dact_call();
            App.TryGet<IRoomEvents>()?.RequestRoll();
            return;
        }
        if (!Draw(seat, App.Random.Next(1, 7), auto)) return;
        _sound.brool();
        reactive_dice = false;
        die.Image = d_null;
        die.Interactable = false;
        _time.pot_dact_call();
        StartSequence(HumanRoll(die, seat), "dice.roll");
    }

    /// <summary>The number goes to the match as the die starts to roll; it shows when the die lands.</summary>
    private bool Draw(int seat, int n, bool auto)
    {
        number = n;
        rolled = parent_pot.Play(MatchInput.Roll(seat, n, auto));
        if (rolled.Accepted) return true;
        App.Log($"roll refused: {rolled.Reason}");
        return false;
    }

    /// <summary>This phone asked the service for its die and waits for it.</summary>
    public bool own_roll_asked;
    private bool own_roll_auto;

    /// <summary>The service's die for this phone's own roll: it rolls as a tapped die does.</summary>
    public bool OwnRolled(int n)
    {
        var die = parent_pot.dice;
        var seat = _turns.startnumber;
        if (!own_roll_asked || die == null || seat != 4) return false;
        own_roll_asked = false;
        if (!Draw(seat, n, own_roll_auto)) return false;
        _sound.brool();
        reactive_dice = false;
        die.Image = d_null;
        die.Interactable = false;
        StartSequence(HumanRoll(die, seat), "dice.roll");
        return true;
    }

    /// <summary>The service would not roll now: the die can be tapped again.</summary>
    public void RollRefused()
    {
        if (!own_roll_asked) return;
        own_roll_asked = false;
        if (parent_pot.dice is { } die && _turns.startnumber == 4)
        {
            die.Interactable = true;
            _hands.animation_on(4);
            _time.pot_act_call(4);
        }
    }

    private IEnumerator HumanRoll(Button die, int seat)
    {
        App.Debug($"roll {seat} {number}");
        _hands.animation_off(seat);
        Rolling(seat).Trigger("roll");
        _tumbling = die;
        yield return Wait.Seconds(RollSeconds);
        _tumbling = null;
        Land(die, seat);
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
    public void roll_special_bot() => roll_normal_bot();

    private void ComputerRoll()
    {
        var seat = _turns.startnumber;
        var n = player_status.Remote(seat) ? pvt_number : App.Random.Next(start_number, range);
        if (!Draw(seat, n, auto: false)) return;
        _sound.brool();
        var die = dp(seat);
        reactive_dice = false;
        die.Image = d_null;
        die.Interactable = false;
        c_dice = die;
        StartSequence(ComputerRolling(die, seat), "dice.roll_bot");
    }

    private IEnumerator ComputerRolling(Button die, int seat)
    {
        App.Debug($"roll {seat} {number}");
        _time.pot_dact_call();
        Rolling(seat).Trigger("roll");
        _tumbling = die;
        yield return Wait.Seconds(RollSeconds);
        _tumbling = null;
        Land(die, seat);
        pot_act();
    }

    private void Land(Button die, int seat)
    {
        parent_pot.ShowAll();
        die.Image = Face(number);
        if (number != 6) return;
        if (_points != null) _points.pa10(die);
        else if (player_status.type[seat - 1] == SeatKind.human) _sound.bsix();
    }

    // ---- movable tokens ----

    public bool pot_check_commonpath(int a) => a == LudoRules.Base ? number == 6 : LudoRules.IsOnTrack(a);
    public bool pot_check_personalpath(int a) => a >= LudoRules.ColumnFirst && LudoRules.CanMove(a, number);

    private bool Movable(int a) => pot_check_commonpath(a) || pot_check_personalpath(a);

    /// <summary>After every roll: offer the movable tokens, let the computer choose, or pass the turn.</summary>
    public void pot_act()
    {
        var k = _turns.startnumber;
        var o = rolled;
        _time.pot_act_call(k);
        var kind = player_status.type[k - 1];
        var first = LudoRules.FirstToken(k);
        reactive_dice = o.Kind == OutcomeKind.Rolled;
        pot_control.PotNumber = 0;
        for (var n = 1; n <= 4; n++)
        {
            if (!o.CanChoose(n)) continue;
            var t = first + n - 1;
            // A computer's tokens are never offered to a tap.
            if (kind == SeatKind.human) Offer(_tokens[t], true);
            else _tokens[t].Interactable = false;
            if (kind != SeatKind.human || k == 4) pot_control.PotList[pot_control.PotNumber++] = LudoRules.TokenId(t);
        }
        if (reactive_dice)
        {
            if (kind == SeatKind.human)
            {
                // The blue player's only choice moves by itself.
                if (k == 4 && pot_control.PotNumber == 1)
                {
                    var only = _tokens[LudoRules.TokenIndex(pot_control.PotList[0])];
                    for (var t = first; t < first + 4; t++) _tokens[t].Interactable = false;
                    Screen.All<Blue_pot>().First(m => m.Node == only).MoveOwn(auto: true);
                }
            }
            else if (player_status.Remote(k)) remote_choice = true;
            else
            {
                switch (k)
                {
                    case 1: _control.pot_choose1(); break;
                    case 2: _control.pot_choose2(); break;
                    case 3: _control.pot_choose3(); break;
                    default: _control.pot_choose4(); break;
                }
            }
            return;
        }
        App.Debug($"no move {k} {number}");
        if (o.Points != 0) ScoreLabel(k).Text = parent_pot.Points(k).ToString();
        _time.pot_dact_call();
        StartSequence(wait(), "dice.wait");
    }

    /// <summary>The other phone's player has rolled on this board and its move may be shown.</summary>
    public bool remote_choice;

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
        yield return Wait.Seconds(NoMovePause);
        _turns.dice_act1();
    }

    /// <summary>Every token untappable and unmarked.</summary>
    public void clear_pot()
    {
        foreach (var t in _tokens) t.Interactable = false;
        foreach (var t in _tokens) Offer(t, false);
    }

    /// <summary>The blue player let the time run out with a choice pending: the match moves the
    /// furthest-along movable token for them, and that is not a missed turn.</summary>
    public void AutoMove()
    {
        var o = parent_pot.Play(MatchInput.Timeout(4));
        if (!o.Accepted) return;
        var token = _tokens[o.Move.Token];
        App.Debug($"{token.Name} {o.Move.From}");
        Screen.All<Blue_pot>().First(m => m.Node == token).Show(o, touch: true);
    }
}
