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
    private MatchRecord.SetUp Seats => App.Get<MatchRecord>().Seats;
    private MatchRecord Record => App.Get<MatchRecord>();
    public string ChosenToken { get => Record.ChosenToken; set => Record.ChosenToken = value; }
    public string[] MovableTokens { get => Record.MovableTokens; set => Record.MovableTokens = value; }
    public int MovableCount { get => Record.MovableCount; set => Record.MovableCount = value; }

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
    public IEnumerator MoveAfterPause(int seat) { yield return Wait.Seconds(ChoiceDelay); Controller(seat).MoveChosen(); }

    /// <summary>The other side moved token <paramref name="tokenId"/> ("g1".."g4" from the other player's game, any seat's id from a service computer).</summary>
    /// <remarks>The other side has chosen and already walks it: no pause for a choice here, or this board falls a second behind.</remarks>
    public void MoveRemoteChoice(string tokenId)
    {
        ChosenToken = tokenId;
        var seat = tokenId[0] switch { 'r' => 1, 'y' => 3, _ => 2 };
        Controller(seat).MoveChosen();
    }

    /// <summary>A computer seat chooses its token for the roll; the move is walked after a pause.</summary>
    public void Choose(int seat)
    {
        ChosenToken = "none";
        var kind = Seats.Kinds[seat - 1];
        var match = Record.Match;
        var (id, level) = Chooser.Choose(kind, match.Board, match.Die, App.Random);
        if (id == "none") return;
        ChosenToken = id;
        if (seat is 1 or 4) App.Debug($"{level}::{id}");
        StartSequence(MoveAfterPause(seat), "pot_control.move_" + PathTable.Colour(seat));
    }

    /// <summary>The token choice of computer seats: the app's service when one is set, else the
    /// computer players' own.</summary>
    private ITokenChooser Chooser => App.TryGet<ITokenChooser>() ?? new ComputerChoice(Record.Seats);

    // ---- what a move would do, for the seat to move and the number rolled ----

    private int Seat => _turns.SeatToMove;

    private int? Landing(int seat, int a)
    {
        // The one track square a colour never stands on has no route onwards.
        if (LudoRules.IsOnTrack(a) && (a - LudoRules.StartSquare(seat) + 52) % 52 > LudoRules.LastTrackTravel) return null;
        var to = LudoRules.Destination(seat, a, Record.StepsOfMove);
        return to == LudoRules.NoMove ? null : to;
    }

    /// <summary>Moving a token of seat <paramref name="b"/> from <paramref name="a"/> captures.</summary>
    public bool Captures(int a, int b)
    {
        if (b is < 1 or > 4 || Landing(b, a) is not { } to) return false;
        var positions = Record.Positions();
        return LudoRules.CaptureTarget(positions, b, to) != LudoRules.NoToken;
    }

    public bool LandsSafe(int a) => Landing(Seat, a) is { } to && LudoRules.IsSafe(to);
    public bool LandsHome(int a) => Landing(Seat, a) == LudoRules.Home;
    public bool LeavesBase(int a) => a == LudoRules.Base && Record.StepsOfMove == 6;
    public bool StandsUnsafe(int a) => !LudoRules.IsSafe(a);
    public bool EntersRedColumn(int a) => EntersColumn(1, a);
    public bool EntersGreenColumn(int a) => EntersColumn(2, a);
    public bool EntersYellowColumn(int a) => EntersColumn(3, a);
    public bool EntersBlueColumn(int a) => EntersColumn(4, a);

    private bool EntersColumn(int seat, int a) =>
        LudoRules.IsOnTrack(a) && Landing(seat, a) is >= LudoRules.ColumnFirst;
}
