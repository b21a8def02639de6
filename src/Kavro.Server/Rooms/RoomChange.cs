namespace Kavro.Server.Rooms;

/// <summary>
/// What one message changed of its room's match, kept beside the message in the rooms file: the rules'
/// state, the pending die and the rolls added since the one numbered <see cref="From"/>. The room's number
/// is the message's own; anything else a message changes goes in as the whole room.
/// </summary>
public sealed class RoomChange
{
    public int[] State { get; set; } = [];
    public int PendingDie { get; set; }
    public int From { get; set; }
    public int[] Rolls { get; set; } = [];
    public int FromSeat { get; set; }
    public int[] RollSeats { get; set; } = [];

    /// <summary>Plays this change onto the room as the file held it before the message.</summary>
    public void ApplyTo(RoomData room)
    {
        if (room.Match is not { } m) return;
        m.State = State;
        m.PendingDie = PendingDie;
        if (m.Rolls.Count > From) m.Rolls.RemoveRange(From, m.Rolls.Count - From);
        m.Rolls.AddRange(Rolls);
        if (m.RollSeats.Count > FromSeat) m.RollSeats.RemoveRange(FromSeat, m.RollSeats.Count - FromSeat);
        m.RollSeats.AddRange(RollSeats);
    }
}
