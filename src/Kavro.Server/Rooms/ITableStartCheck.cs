namespace Kavro.Server.Rooms;

/// <summary>
/// A look at a table of people the moment before its match begins and the seats' fees are taken for
/// it (at a two-seat table and at a table of three or four alike). Registered as services; the first
/// that answers a reason holds the start, and nothing is booked.
/// </summary>
public interface ITableStartCheck
{
    /// <summary>Null to let the match begin; else why not, in the game's words (the creator hears it).</summary>
    Task<string?> BeforeStartAsync(RoomData room, IReadOnlyList<MemberData> people);
}
