using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Game.Online.Rooms;

/// <summary>
/// A two-player online match rebuilt from the service's log after a rejoin: the match function replays its
/// dice, moves and passes from this app's side (its own seat 4, the other window's seat 2). A die
/// rolled and not yet played is left out of <see cref="State"/> and shown as it is on the board, so
/// the board offers its choice or waits for the other side's move as it would have.
/// </summary>
public sealed class RejoinedMatch
{
    public LudoMatch State { get; private init; }
    /// <summary>The last die, not played yet (0 when the seat to move must roll), and whose it is.</summary>
    public int PendingDie { get; private init; }
    public bool PendingOwn { get; private init; }
    public string Commitment { get; private init; } = "";
    /// <summary>Every die of the match so far, in order (what the dice proof holds against the service's).</summary>
    public IReadOnlyList<int> Dice { get; private init; } = [];
    /// <summary>The service's result when the match ended while the window was closed.</summary>
    public MatchResult? Ended { get; private init; }
    public RoomPlayer Opponent { get; private init; } = new();
    /// <summary>The board has taken it (a board opens once from it).</summary>
    public bool Used { get; set; }

    /// <param name="creator">This app opened the room: its seat moves first.</param>
    public static RejoinedMatch From(IReadOnlyList<RoomMessage> log, string ownId, bool creator)
    {
        var first = creator ? 4 : 2;
        var state = LudoMatch.New(2, first);
        var before = state;
        var (pending, pendingOwn) = (0, false);
        var commitment = "";
        var dice = new List<int>();
        MatchResult? ended = null;
        var opponent = new RoomPlayer();
        foreach (var m in log)
        {
            if (m.SenderId.Length > 0 && m.SenderId != ownId && m.Kind == RoomMessageKind.Event)
                opponent = new RoomPlayer { Id = m.SenderId, Name = m.SenderName };
            switch (m.Kind)
            {
                case RoomMessageKind.MatchStarted:
                    // The start names the quick game after the players' ids; a start without it is the full game.
                    state = before = LudoMatch.New(2, first, m.Payload is [_, _, _, RoomEvents.QuickStart, ..] ? MatchVariant.Quick : MatchVariant.Full);
                    commitment = m.Payload.FirstOrDefault() ?? "";
                    dice.Clear();
                    pending = 0;
                    continue;
                case RoomMessageKind.MatchEnded:
                    ended = m.Result;
                    continue;
                case not RoomMessageKind.Event:
                    continue;
            }
            if (commitment.Length == 0 || m.Payload is not [var value, ..]) continue;
            var own = m.SenderId == ownId;
            var seat = own ? 4 : 2;
            switch (m.Code)
            {
                case RoomEvents.DieRolled when value is { Length: 1 } && value[0] is >= '1' and <= '6':
                    var die = value[0] - '0';
                    dice.Add(die);
                    var rolled = LudoMatch.Play(state, MatchInput.Roll(seat, die));
                    if (!rolled.Outcome.Accepted) continue;
                    before = state;
                    state = rolled.State;
                    (pending, pendingOwn) = state.Phase == MatchPhase.ToChoose ? (die, own) : (0, false);
                    break;
                case RoomEvents.TokenMoved when RoomEvents.TokenNumber(value) is var n and > 0:
                    var moved = LudoMatch.Play(state, MatchInput.Move(seat, LudoRules.FirstToken(seat) + n - 1));
                    if (moved.Outcome.Accepted) state = moved.State;
                    pending = 0;
                    break;
                case RoomEvents.PassTurn when value == "1":
                    // As the service and the board do: an unplayed die is lost and the turn passes.
                    state.Phase = MatchPhase.ToRoll;
                    state.Die = 0;
                    state.Board.PassTurn();
                    pending = 0;
                    break;
            }
        }
        return new RejoinedMatch
        {
            State = pending != 0 ? before : state, PendingDie = pending, PendingOwn = pendingOwn, Commitment = commitment,
            Dice = dice, Ended = ended, Opponent = opponent,
        };
    }
}
