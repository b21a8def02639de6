using Kavro.Protocol;
using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Audio;

namespace Kavro.Game.Turns;

/// <summary>
/// The die: rolls for people and computer seats (every roll a fair draw from 1 to 6), then offers
/// the movable tokens, hands them to the computer's choice, or passes the turn when nothing moves.
/// </summary>
public sealed class DiceRoller : Component
{
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    public const double RollSeconds = 0.58;
    public const double NoMovePause = 0.6;

    // Picture names of the die.
    public readonly string BlankFace = Pictures.Die, StartFace = Pictures.Die;
    public static string Face(int n) => Pictures.DieFace(n);

    public int RolledFace;
    /// <summary>Bounds of a computer roll: uniform from <see cref="LowestFace"/> to <see cref="FaceBound"/> - 1.</summary>
    public int LowestFace = 1, FaceBound = 7;
    public bool TokenChoiceOpen;
    /// <summary>The computer die showing the current computer roll.</summary>
    [Optional] [NodeName("c_dice")] public Button? ComputerDie;
    /// <summary>The number the other player rolled, put here before its roll is replayed.</summary>
    public int RemoteFace { get => Record.RemoteNumber; set => Record.RemoteNumber = value; }
    private MatchRecord Record => App.Get<MatchRecord>();
    /// <summary>What the last roll did: the tokens it offers, or that nothing could move.</summary>
    public MatchOutcome Rolled;

    [NodeName("rolling1")] public Animator Rolling1 = null!;
    [NodeName("rolling2")] public Animator Rolling2 = null!;
    [NodeName("rolling3")] public Animator Rolling3 = null!;
    [NodeName("rolling4")] public Animator Rolling4 = null!;
    [NodeName("r1")] public Button R1 = null!;
    [NodeName("r2")] public Button R2 = null!;
    [NodeName("r3")] public Button R3 = null!;
    [NodeName("r4")] public Button R4 = null!;
    [NodeName("g1")] public Button G1 = null!;
    [NodeName("g2")] public Button G2 = null!;
    [NodeName("g3")] public Button G3 = null!;
    [NodeName("g4")] public Button G4 = null!;
    [NodeName("y1")] public Button Y1 = null!;
    [NodeName("y2")] public Button Y2 = null!;
    [NodeName("y3")] public Button Y3 = null!;
    [NodeName("y4")] public Button Y4 = null!;
    [NodeName("b1")] public Button B1 = null!;
    [NodeName("b2")] public Button B2 = null!;
    [NodeName("b3")] public Button B3 = null!;
    [NodeName("b4")] public Button B4 = null!;
    [NodeName("Rscore")] public Label RedScore = null!;
    [NodeName("Gscore")] public Label GreenScore = null!;
    [NodeName("Yscore")] public Label YellowScore = null!;
    [NodeName("Bscore")] public Label BlueScore = null!;

    private SoundEffects _sound = null!;
    private TurnTimer _time = null!;
    private TurnOrder _turns = null!;
    private PointingHand _hands = null!;
    /// <summary>The board this die rolls on: its markers, token rings, token movers and the computer's choice.</summary>
    public required IBoardMoves Moves { get; init; }
    private Button[] _tokens = null!;
    [Optional] private Button? _tumbling;
    private static readonly int[] Tumble = [3, 6, 2, 5, 1, 4];

    /// <summary>The human die's animator: that of the seat to move.</summary>
    public Animator RollingOfSeatToMove => Rolling(_turns.SeatToMove);

    public override void Start()
    {
        _sound = Find<SoundEffects>();
        _time = Find<TurnTimer>();
        _turns = Find<TurnOrder>();
        _hands = Find<PointingHand>();
        _tokens = [R1, R2, R3, R4, G1, G2, G3, G4, Y1, Y2, Y3, Y4, B1, B2, B3, B4];
        TokenChoiceOpen = false;
    }

    public Animator Rolling(int seat) => seat switch { 1 => Rolling1, 2 => Rolling2, 3 => Rolling3, _ => Rolling4 };

    /// <summary>The computer dice dp1..dp4 are the seats' own dice.</summary>
    public Button DieOf(int seat) => _turns.Die(seat);

    public Button Token(int index) => _tokens[index];

    public void ShowBlank(Button? die)
    {
        if (die != null) die.Image = BlankFace;
    }

    public override void Update(float dt)
    {
        // The die tumbles through its faces while it rolls; the number itself is drawn once, at the end.
        if (_tumbling == null) return;
        _tumbling.Image = Face(Tumble[App.FrameCount / 3 % 6]);
    }

    // ---- rolls ----

    /// <summary>A click on the die of the seat to move: a person who clicks is there, so that seat's
    /// count of missed turns starts again (the blue seat's, in every match but pass-and-play).</summary>
    public void Roll() => Roll(auto: false);

    /// <summary>A person's roll without touching the skip count (the timer rolls for a blue player who waits too long).</summary>
    public void RollByTimeout() => Roll(auto: true);

    private void Roll(bool auto)
    {
        var die = Record.Dice;
        if (die == null) return;
        var seat = _turns.SeatToMove;
        if (Seats.RoomPlayed)
        {
            // Online the service draws the die; it comes back as event 7 to both apps.
            if (OwnRollAsked) return;
            OwnRollAsked = true;
            _ownRollAuto = auto;
            die.Interactable = false;
            _hands.AnimationOff(seat);
            _time.StopTimer();
            App.TryGet<IRoomEvents>()?.RequestRoll();
            return;
        }
        if (!Draw(seat, App.Random.Next(1, 7), auto)) return;
        _sound.PlayRoll();
        TokenChoiceOpen = false;
        die.Image = BlankFace;
        die.Interactable = false;
        _time.StopTimer();
        StartSequence(RollAndLand(die, seat, person: true), "dice.roll");
    }

    /// <summary>The number goes to the match as the die starts to roll; it shows when the die lands.</summary>
    private bool Draw(int seat, int n, bool auto)
    {
        RolledFace = n;
        Rolled = Record.Play(MatchInput.Roll(seat, n, auto));
        if (Rolled.Accepted) return true;
        App.Log($"roll refused: {Rolled.Reason}");
        return false;
    }

    /// <summary>This app asked the service for its die and waits for it.</summary>
    public bool OwnRollAsked;
    private bool _ownRollAuto;

    /// <summary>The service's die for this app's own roll: it rolls as a clicked die does.</summary>
    public bool OwnRolled(int n)
    {
        var die = Record.Dice;
        var seat = _turns.SeatToMove;
        if (!OwnRollAsked || die == null || seat != 4) return false;
        OwnRollAsked = false;
        if (!Draw(seat, n, _ownRollAuto)) return false;
        _sound.PlayRoll();
        TokenChoiceOpen = false;
        die.Image = BlankFace;
        die.Interactable = false;
        StartSequence(RollAndLand(die, seat, person: true), "dice.roll");
        return true;
    }

    /// <summary>The service would not roll now: the die can be clicked again.</summary>
    public void RollRefused()
    {
        if (!OwnRollAsked) return;
        OwnRollAsked = false;
        if (Record.Dice is { } die && _turns.SeatToMove == 4)
        {
            die.Interactable = true;
            _hands.AnimationOn(4);
            _time.StartTimer(4);
        }
    }

    /// <summary>The die tumbles and lands; a person's roll puts the pointing hand away, a computer's stops the turn timer.</summary>
    private IEnumerator RollAndLand(Button die, int seat, bool person)
    {
        App.Debug($"roll {seat} {RolledFace}");
        if (person) _hands.AnimationOff(seat);
        else _time.StopTimer();
        Rolling(seat).Trigger("roll");
        _tumbling = die;
        yield return Wait.Seconds(RollSeconds);
        _tumbling = null;
        Land(die, seat);
        AfterRoll();
    }

    /// <summary>A computer seat's roll: a fair die (in a "pvt" match, the number the other player rolled).</summary>
    public void RollForComputer()
    {
        LowestFace = 1;
        FaceBound = 7;
        ComputerRoll();
    }

    /// <summary>The expert computer player rolls the same fair die; it is stronger only in its choices.</summary>
    public void RollForExpert() => RollForComputer();

    private void ComputerRoll()
    {
        var seat = _turns.SeatToMove;
        var n = Seats.Remote(seat) ? RemoteFace : App.Random.Next(LowestFace, FaceBound);
        if (!Draw(seat, n, auto: false)) return;
        _sound.PlayRoll();
        var die = DieOf(seat);
        TokenChoiceOpen = false;
        die.Image = BlankFace;
        die.Interactable = false;
        ComputerDie = die;
        StartSequence(RollAndLand(die, seat, person: false), "dice.roll_bot");
    }

    private void Land(Button die, int seat)
    {
        Record.ShowAll();
        die.Image = Face(RolledFace);
        if (RolledFace != 6) return;
        if (!Moves.ShowSixBonus(die) && Seats.Kinds[seat - 1] == SeatKind.Human) _sound.PlaySix();
    }

    // ---- movable tokens ----

    public bool CanMoveOnTrack(int position) => position == LudoRules.Base ? RolledFace == 6 : LudoRules.IsOnTrack(position);
    public bool CanMoveInColumn(int position) => position >= LudoRules.ColumnFirst && LudoRules.CanMove(position, RolledFace);

    private bool Movable(int position) => CanMoveOnTrack(position) || CanMoveInColumn(position);

    /// <summary>After every roll: offer the movable tokens, let the computer choose, or pass the turn.</summary>
    public void AfterRoll()
    {
        var k = _turns.SeatToMove;
        var o = Rolled;
        _time.StartTimer(k);
        var kind = Seats.Kinds[k - 1];
        var first = LudoRules.FirstToken(k);
        TokenChoiceOpen = o.Kind == OutcomeKind.Rolled;
        Record.MovableCount = 0;
        for (var n = 1; n <= 4; n++)
        {
            if (!o.CanChoose(n)) continue;
            var t = first + n - 1;
            // A computer's tokens are never offered to a click.
            if (kind == SeatKind.Human) Offer(_tokens[t], true);
            else _tokens[t].Interactable = false;
            if (kind != SeatKind.Human || k == 4) Record.MovableTokens[Record.MovableCount++] = LudoRules.TokenId(t);
        }
        if (TokenChoiceOpen)
        {
            if (kind == SeatKind.Human)
            {
                // The blue player's only choice moves by itself.
                if (k == 4 && Record.MovableCount == 1)
                {
                    var only = _tokens[LudoRules.TokenIndex(Record.MovableTokens[0])];
                    for (var t = first; t < first + 4; t++) _tokens[t].Interactable = false;
                    Moves.MoveOwn(only);
                }
            }
            else if (Seats.Remote(k)) RemoteChoice = true;
            else Moves.Choose(k);
            return;
        }
        App.Debug($"no move {k} {RolledFace}");
        if (o.Points != 0) ScoreLabel(k).Text = Record.Points(k).ToString();
        _time.StopTimer();
        StartSequence(PassAfterPause(), "dice.wait");
    }

    /// <summary>The other player has rolled on this board and its move may be shown.</summary>
    public bool RemoteChoice;

    private Label ScoreLabel(int seat) => seat switch { 1 => RedScore, 2 => GreenScore, 3 => YellowScore, _ => BlueScore };

    /// <summary>Makes a token clickable and marks it with a glowing ring (or neither).</summary>
    private void Offer(Button token, bool on)
    {
        token.Interactable = on;
        Moves.Mark(token, on);
    }

    /// <summary>Nothing could move: the turn passes after a short pause.</summary>
    public IEnumerator PassAfterPause()
    {
        yield return Wait.Seconds(NoMovePause);
        _turns.PassTurn();
    }

    /// <summary>Every token untappable and unmarked.</summary>
    public void LockTokens()
    {
        foreach (var t in _tokens) t.Interactable = false;
        foreach (var t in _tokens) Offer(t, false);
    }

    /// <summary>The blue player let the time run out with a choice pending: the match moves the
    /// furthest-along movable token for them, and that is not a missed turn.</summary>
    public void AutoMove()
    {
        var o = Record.Play(MatchInput.Timeout(4));
        if (!o.Accepted) return;
        var token = _tokens[o.Move.Token];
        App.Debug($"{token.Name} {o.Move.From}");
        Moves.Show(token, o);
    }
}
