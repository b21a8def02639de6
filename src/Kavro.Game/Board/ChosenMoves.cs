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

    private int? Landing(int seat, int position)
    {
        // The one track square a colour never stands on has no route onwards.
        if (LudoRules.IsOnTrack(position) && (position - LudoRules.StartSquare(seat) + 52) % 52 > LudoRules.LastTrackTravel) return null;
        var to = LudoRules.Destination(seat, position, Record.StepsOfMove);
        return to == LudoRules.NoMove ? null : to;
    }

    /// <summary>Moving a token of seat <paramref name="seat"/> from <paramref name="position"/> captures.</summary>
    public bool Captures(int position, int seat)
    {
        if (seat is < 1 or > 4 || Landing(seat, position) is not { } to) return false;
        var positions = Record.Positions();
        return LudoRules.CaptureTarget(positions, seat, to) != LudoRules.NoToken;
    }

    public bool LandsSafe(int position) => Landing(Seat, position) is { } to && LudoRules.IsSafe(to);
    public bool LandsHome(int position) => Landing(Seat, position) == LudoRules.Home;
    public bool LeavesBase(int position) => position == LudoRules.Base && Record.StepsOfMove == 6;
    public bool StandsUnsafe(int position) => !LudoRules.IsSafe(position);
    public bool EntersRedColumn(int position) => EntersColumn(1, position);
    public bool EntersGreenColumn(int position) => EntersColumn(2, position);
    public bool EntersYellowColumn(int position) => EntersColumn(3, position);
    public bool EntersBlueColumn(int position) => EntersColumn(4, position);

    private bool EntersColumn(int seat, int position) =>
        LudoRules.IsOnTrack(position) && Landing(seat, position) is >= LudoRules.ColumnFirst;
}
