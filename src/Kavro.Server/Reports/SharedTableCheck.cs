using Kavro.Server.Rooms;

namespace Kavro.Server.Reports;

/// <summary>
/// Before a table's match begins (a table of several, a rematch): its people who share an address or a device
/// are marked to the table and the table is listed for the operators, as at entry. It never holds the start.
/// </summary>
public sealed class SharedTableCheck(RoomService rooms) : ITableStartCheck
{
    public async Task<string?> BeforeStartAsync(RoomData room, IReadOnlyList<MemberData> people)
    {
        await rooms.MarkSharedAtStartAsync(room, people);
        return null;
    }
}
