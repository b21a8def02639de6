using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Friends;

/// <summary>
/// A watched online match rebuilt from the room's numbered messages through the match function, as the
/// service plays it: the creator on seat 4 moves first, the joiner sits on seat 2, a token "gN" in a
/// mover's event names the mover's own token N. Messages are taken once each, in number order.
/// </summary>
public sealed class WatchedMatch(string creatorId, string joinerId)
{
    public const int CreatorSeat = 4, JoinerSeat = 2;

    public LudoMatch State { get; private set; } = LudoMatch.New(2, CreatorSeat);
    public long LastSeq { get; private set; }
    public bool Started { get; private set; }
    public MatchResult? Result { get; private set; }
    /// <summary>The last die rolled, and the seat that rolled it (0 before the first roll).</summary>
    public int LastDie { get; private set; }
    public int LastDieSeat { get; private set; }
    /// <summary>Inputs taken, for a "what just happened" line.</summary>
    public int Inputs { get; private set; }

    public int SeatOf(string playerId) => playerId == creatorId ? CreatorSeat : playerId == joinerId ? JoinerSeat : 0;

    /// <summary>Takes the next message; an old or repeated number is skipped. True when the board changed.</summary>
    public bool Apply(RoomMessage m)
    {
        if (m.Seq <= LastSeq) return false;
        LastSeq = m.Seq;
        switch (m.Kind)
        {
            case RoomMessageKind.MatchStarted:
                Started = true;
                State = LudoMatch.New(2, CreatorSeat);
                return true;
            case RoomMessageKind.MatchEnded:
                Result = m.Result;
                return true;
            case RoomMessageKind.Event when Started:
                return Play(m);
            case RoomMessageKind.Left when Started && !State.IsOver && SeatOf(m.SenderId) is var seat and not 0:
                // A player gone past the grace mid-match: the other takes it, as the service decides.
                return Take(MatchInput.Leave(seat));
            default:
                return false;
        }
    }

    bool Play(RoomMessage m)
    {
        var seat = SeatOf(m.SenderId);
        if (seat == 0) return false;
        switch (m.Code)
        {
            case RoomEvents.DieRolled when m.Payload is [var text, ..] && int.TryParse(text, out var die):
                LastDie = die;
                LastDieSeat = seat;
                return Take(MatchInput.Roll(seat, die));
            case RoomEvents.TokenMoved when m.Payload is [var token, ..]:
                return Take(MatchInput.Move(seat, LudoRules.FirstToken(seat) + RoomEvents.TokenNumber(token) - 1));
            case RoomEvents.PassTurn when m.Payload is ["1", ..] && State.Seat == seat:
                // The service's pass: the rest of the turn given up, a rolled die unplayed is lost.
                var s = State;
                s.Phase = MatchPhase.ToRoll;
                s.Die = 0;
                s.Board.PassTurn();
                State = s;
                Inputs++;
                return true;
            case RoomEvents.PlayerOut when m.Payload is ["1", ..]:
                return Take(MatchInput.Leave(seat));
            default:
                return false;
        }
    }

    bool Take(MatchInput input)
    {
        var step = LudoMatch.Play(State, input);
        if (!step.Outcome.Accepted) return false;
        State = step.State;
        Inputs++;
        return true;
    }
}
