namespace Kavro.Protocol.Rules;

/// <summary>What one input did to a match, for the board to animate and the room service to check.</summary>
/// <remarks>Kept small (a simulation makes millions): the flags and small numbers are packed.</remarks>
public readonly struct MatchOutcome : IEquatable<MatchOutcome>
{
    private const byte ExtraRollFlag = 1, AutoMovedFlag = 2, RollForFlag = 4, GameOverFlag = 8, SafeFlag = 16, HomeFlag = 32;

    private readonly int _points;
    private readonly short _movePoints;
    private readonly byte _kind, _refusal, _seat, _die, _movable, _next, _skips, _flags;
    // The move: token, from (+1, so the base is 0), to, squares, captured token (+1, 0 none), extra rolls.
    private readonly byte _token, _from, _to, _steps, _captured, _extra;

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public MatchOutcome(OutcomeKind kind, int seat, int die = 0, int movable = 0, in MoveOutcome move = default, int points = 0,
                        bool extraRoll = false, int nextSeat = 0, int skips = 0, bool autoMoved = false, bool rollFor = false,
                        bool gameOver = false, Refusal refusal = Refusal.None)
    {
        _kind = (byte)kind;
        _refusal = (byte)refusal;
        _seat = (byte)seat;
        _die = (byte)die;
        _movable = (byte)movable;
        _points = points;
        _next = (byte)nextSeat;
        _skips = (byte)skips;
        _flags = (byte)((extraRoll ? ExtraRollFlag : 0) | (autoMoved ? AutoMovedFlag : 0) | (rollFor ? RollForFlag : 0) | (gameOver ? GameOverFlag : 0)
                        | (move.SafeLanding ? SafeFlag : 0) | (move.ReachesHome ? HomeFlag : 0));
        _token = (byte)move.Token;
        _from = (byte)(move.From + 1);
        _to = (byte)move.To;
        _steps = (byte)move.Steps;
        _captured = (byte)(move.Captured + 1);
        _extra = (byte)move.ExtraRolls;
        _movePoints = (short)move.Points;
    }

    public OutcomeKind Kind => (OutcomeKind)_kind;
    public Refusal Refusal => (Refusal)_refusal;
    /// <summary>The seat the input was for.</summary>
    public int Seat => _seat;
    /// <summary>The die value the roll showed or the move used.</summary>
    public int Die => _die;
    /// <summary>Bit k - 1 for token number k of the seat (1..4) that can use the die, after a roll.</summary>
    public int Movable => _movable;
    /// <summary>The move, when <see cref="Kind"/> is <see cref="OutcomeKind.Moved"/>.</summary>
    public MoveOutcome Move => Kind == OutcomeKind.Moved
        ? new(_token, LudoRules.SeatOf(_token), _die, _from - 1, _to, _steps, _captured - 1,
              (_flags & SafeFlag) != 0, (_flags & HomeFlag) != 0, _movePoints, _extra)
        : default;
    /// <summary>Points the seat gained: the move's points (squares and bonuses), a no-move six's 10,
    /// and the finishing bonus when this move finished.</summary>
    public int Points => _points;
    /// <summary>The finishing bonus of this input (500 when the seat brought its fourth token home).</summary>
    public int FinishBonus => Kind == OutcomeKind.Moved && GameOver ? LudoRules.PointsFinish : 0;
    /// <summary>The same seat rolls again.</summary>
    public bool ExtraRoll => (_flags & ExtraRollFlag) != 0;
    /// <summary>The seat to move after this input (0 when the match is over).</summary>
    public int NextSeat => _next;
    /// <summary>The seat's count of missed turns after this input.</summary>
    public int Skips => _skips;
    /// <summary>A timeout of the blue seat while a choice was due: its furthest-along movable token moved, not counted.</summary>
    public bool AutoMoved => (_flags & AutoMovedFlag) != 0;
    /// <summary>A counted timeout of the blue seat while it had to roll: the die is rolled for it next.</summary>
    public bool RollFor => (_flags & RollForFlag) != 0;
    public bool GameOver => (_flags & GameOverFlag) != 0;

    public bool Equals(MatchOutcome other) =>
        Move == other.Move && _points == other._points && _kind == other._kind && _refusal == other._refusal && _seat == other._seat
        && _die == other._die && _movable == other._movable && _next == other._next && _skips == other._skips && _flags == other._flags;

    public override bool Equals(object? obj) => obj is MatchOutcome o && Equals(o);
    public override int GetHashCode() => HashCode.Combine(Move, _points, _kind, _seat, _die, _movable, _next, _flags);
    public static bool operator ==(MatchOutcome a, MatchOutcome b) => a.Equals(b);
    public static bool operator !=(MatchOutcome a, MatchOutcome b) => !a.Equals(b);

    public bool Accepted => Kind != OutcomeKind.Refused;

    public int MovableCount => System.Numerics.BitOperations.PopCount((uint)Movable);

    /// <summary>Whether token number <paramref name="k"/> (1..4) of the seat may be chosen.</summary>
    public bool CanChoose(int k) => (Movable & (1 << (k - 1))) != 0;

    /// <summary>The squares the moving token enters, one by one, ending on <see cref="MoveOutcome.To"/>.</summary>
    public TokenWalk Walk => Kind == OutcomeKind.Moved ? TokenWalk.Forward(Move.Seat, Move.From, Move.Steps) : default;

    /// <summary>The squares a captured token walks back through (from the capture square to its start
    /// square); it then stands in its base.</summary>
    public TokenWalk WalkBack => Kind == OutcomeKind.Moved && Move.Captured != LudoRules.NoToken
        ? TokenWalk.Back(LudoRules.SeatOf(Move.Captured), Move.To)
        : default;

    /// <summary>Why the input was refused, in words.</summary>
    public string Reason => Describe(Refusal);

    public static string Describe(Refusal refusal) => refusal switch
    {
        Refusal.None => "",
        Refusal.MatchOver => "The match is over.",
        Refusal.NotYourTurn => "It is not this seat's turn.",
        Refusal.RollDue => "The die has to be rolled first.",
        Refusal.ChoiceDue => "A token has to be chosen first.",
        Refusal.DieOutOfRange => "A die shows 1 to 6.",
        Refusal.NotYourToken => "That token is not this seat's.",
        Refusal.CannotMove => "That token cannot use this number.",
        Refusal.NotASeat => "That seat is not in this match.",
        _ => "That is not something a match can do.",
    };

    internal static MatchOutcome Refuse(Refusal why, int seat) => new(OutcomeKind.Refused, seat, refusal: why);
}
