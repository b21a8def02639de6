using System.Collections;
using Kavro.Engine;
using Kavro.Protocol.Rules;
using Kavro.Game.Turns;

namespace Kavro.Game.Board;

/// <summary>
/// The computer's (and the remote player's) moves: the list of movable tokens, the choice of one,
/// and the colour's controlling mover that walks it a second later.
/// </summary>
public sealed class ChosenMoves : Component
{
    private MatchRecord.SetUp PlayerStatus => App.Get<MatchRecord>().Seats;
    private MatchRecord Record => App.Get<MatchRecord>();
    public string PotFinal { get => Record.PotFinal; set => Record.PotFinal = value; }
    public string[] PotList { get => Record.PotList; set => Record.PotList = value; }
    public int PotNumber { get => Record.PotNumber; set => Record.PotNumber = value; }

    public const double ChoiceDelay = 1.0;

    /// <summary>Each seat's controlling mover (its first token's), by seat - 1.</summary>
    private readonly TokenMover[] _controllers = new TokenMover[4];
    private TurnOrder _turns = null!;

    public override void Start()
    {
        for (var seat = 1; seat <= 4; seat++) _controllers[seat - 1] = Screen.All<TokenMover>().First(m => m.Seat == seat && m.IsController);
        _turns = Find<TurnOrder>();
    }

    public TokenMover Controller(int seat) => _controllers[seat is >= 1 and <= 3 ? seat - 1 : 3];

    /// <summary>The seat's chosen move, walked after the choice's pause.</summary>
    public IEnumerator MoveAfterChoice(int seat) { yield return Wait.Seconds(ChoiceDelay); Controller(seat).MoveBot(); }

    /// <summary>The other side moved token <paramref name="pot"/> ("g1".."g4" from the other player's game, any seat's id from a service computer).</summary>
    /// <remarks>The other side has chosen and already walks it: no pause for a choice here, or this board falls a second behind.</remarks>
    public void PrivateMove(string pot)
    {
        PotFinal = pot;
        var seat = pot[0] switch { 'r' => 1, 'y' => 3, _ => 2 };
        Controller(seat).MoveBot();
    }

    /// <summary>A computer seat chooses its token for the roll; the move is walked after a pause.</summary>
    public void Choose(int seat)
    {
        PotFinal = "none";
        var kind = PlayerStatus.Type[seat - 1];
        var match = Record.Match;
        var (id, level) = Chooser.Choose(kind, match.Board, match.Die, App.Random);
        if (id == "none") return;
        PotFinal = id;
        if (seat is 1 or 4) App.Debug($"{level}::{id}");
        StartSequence(MoveAfterChoice(seat), "pot_control.move_" + PathTable.Colour(seat));
    }

    /// <summary>The token choice of computer seats: the app's service when one is set, else the
    /// computer players' own.</summary>
    private ITokenChooser Chooser => App.TryGet<ITokenChooser>() ?? new ComputerChoice(Record.Seats);

    // ---- what a move would do, for the seat to move and the number rolled ----

    private int Seat => _turns.StartNumber;

    private int? Landing(int seat, int a)
    {
        // The one track square a colour never stands on has no route onwards.
        if (LudoRules.IsOnTrack(a) && (a - LudoRules.StartSquare(seat) + 52) % 52 > LudoRules.LastTrackTravel) return null;
        var to = LudoRules.Destination(seat, a, Record.NumberOfStep);
        return to == LudoRules.NoMove ? null : to;
    }

    /// <summary>Moving a token of seat <paramref name="b"/> from <paramref name="a"/> captures.</summary>
    public bool PotCut(int a, int b)
    {
        if (b is < 1 or > 4 || Landing(b, a) is not { } to) return false;
        var positions = Record.Positions();
        return LudoRules.CaptureTarget(positions, b, to) != LudoRules.NoToken;
    }

    public bool PotSafe(int a) => Landing(Seat, a) is { } to && LudoRules.IsSafe(to);
    public bool PotHome(int a) => Landing(Seat, a) == LudoRules.Home;
    public bool PotStart(int a) => a == LudoRules.Base && Record.NumberOfStep == 6;
    public bool PotUnsafe(int a) => !LudoRules.IsSafe(a);
    public bool PotSafePathR(int a) => EntersColumn(1, a);
    public bool PotSafePathG(int a) => EntersColumn(2, a);
    public bool PotSafePathY(int a) => EntersColumn(3, a);
    public bool PotSafePathB(int a) => EntersColumn(4, a);

    private bool EntersColumn(int seat, int a) =>
        LudoRules.IsOnTrack(a) && Landing(seat, a) is >= LudoRules.ColumnFirst;
}
