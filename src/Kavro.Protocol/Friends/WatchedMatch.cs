using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Protocol.Friends;

/// <summary>
/// A watched online match rebuilt from the room's numbered messages through the match function, as the
/// service plays it: the creator on seat 4 moves first, the joiner sits on seat 2, a token "gN" in a
/// mover's event names the mover's own token N. At a table of several the service's seating (event 20)
/// names the four seats and the first to roll, each die and move carries its board seat, and a move names
/// the board's token; a person who leaves there hands the seat to a computer player, the match goes on.
/// Messages are taken once each, in number order.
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

    /// <summary>The seating of a table of several, once its event came (null for two people).</summary>
    public TableSeating? Table { get; private set; }

    public int SeatOf(string playerId) => Table is { } t ? t.SeatOf(playerId)
        : playerId == creatorId ? CreatorSeat : playerId == joinerId ? JoinerSeat : 0;

    /// <summary>Whether a computer player plays the seat now (at a table: nobody took it, or its person left).</summary>
    public bool IsComputer(int seat) => Table is { } t && seat is >= 1 and <= TableSeating.Seats && t.Kinds[seat - 1] != SeatKind.Human;

    /// <summary>Takes the next message; an old or repeated number is skipped. True when the board changed.</summary>
    public bool Apply(RoomMessage m)
    {
        if (m.Seq <= LastSeq) return false;
        LastSeq = m.Seq;
        switch (m.Kind)
        {
            case RoomMessageKind.MatchStarted:
                Started = true;
                Table = null;
                State = LudoMatch.New(2, CreatorSeat);
                return true;
            case RoomMessageKind.MatchEnded:
                Result = m.Result;
                return true;
            case RoomMessageKind.Event when m.Code == RoomEvents.Seating && TableSeating.FromPayload(m.Payload) is { } seating:
                Table = seating with { Kinds = [.. seating.Kinds] };
                Started = true;
                State = LudoMatch.New(TableSeating.Seats, seating.FirstSeat);
                return true;
            case RoomMessageKind.Event when Started:
                return Play(m);
            case RoomMessageKind.Left when Table is not null:
                return HandOver(SeatOf(m.SenderId));
            case RoomMessageKind.Left when Started && !State.IsOver && SeatOf(m.SenderId) is var seat and not 0:
                // A player gone past the grace mid-match: the other takes it, as the service decides.
                return Take(MatchInput.Leave(seat));
            default:
                return false;
        }
    }

    bool Play(RoomMessage m)
    {
        if (Table is not null) return PlayAtTable(m);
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
                return PassOn();
            case RoomEvents.PlayerOut when m.Payload is ["1", ..]:
                return Take(MatchInput.Leave(seat));
            default:
                return false;
        }
    }

    bool PlayAtTable(RoomMessage m)
    {
        var seat = m.Seat;
        if (seat is < 1 or > TableSeating.Seats) return false;
        switch (m.Code)
        {
            case RoomEvents.DieRolled when m.Payload is [var text, ..] && int.TryParse(text, out var die):
                LastDie = die;
                LastDieSeat = seat;
                return Take(MatchInput.Roll(seat, die));
            case RoomEvents.TokenMoved when m.Payload is [var token, ..] && LudoRules.TokenIndex(token) is var t and >= 0 && LudoRules.SeatOf(t) == seat:
                return Take(MatchInput.Move(seat, t));
            case RoomEvents.PassTurn when m.Payload is ["1", ..] && State.Seat == seat:
                return PassOn();
            case RoomEvents.PlayerOut when m.Payload is ["1", ..]:
                return HandOver(seat);
            default:
                return false;
        }
    }

    /// <summary>At a table the service gives a person's seat to a computer player: the board stays, the seat's label changes.</summary>
    bool HandOver(int seat)
    {
        if (Table is not { } t || seat is < 1 or > TableSeating.Seats || t.Kinds[seat - 1] != SeatKind.Human) return false;
        t.Kinds[seat - 1] = SeatKind.Computer;
        return true;
    }

    /// <summary>The service's pass: the rest of the turn given up, a rolled die unplayed is lost.</summary>
    bool PassOn()
    {
        var s = State;
        s.Phase = MatchPhase.ToRoll;
        s.Die = 0;
        s.Board.PassTurn();
        State = s;
        Inputs++;
        return true;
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
