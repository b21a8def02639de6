using Kavro.Protocol.Rooms;
using Microsoft.AspNetCore.SignalR;

namespace Kavro.Server.Rooms;

/// <summary>
/// Servers sharing Redis look after each other's seats: a member whose server died takes no note of
/// its drop, so a surviving server starts (or finishes) its grace; and a message Redis dropped while
/// it came back is handed again to this server's own connections.
/// </summary>
public sealed partial class RoomService
{
    /// <summary>This process among the servers sharing the rooms.</summary>
    public string ServerId { get; } = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8));

    /// <summary>
    /// The seats in this room held by a server that is gone: each is a dropped connection from now
    /// (or keeps what was left of its grace), timed here.
    /// </summary>
    public async Task TakeOverAsync(string name, IReadOnlySet<string> deadServers)
    {
        var graces = new List<(int Actor, long Stamp, TimeSpan Wait)>();
        var (held, room) = await store.LockRoomAsync(name);
        await using (held)
        {
            if (room is null) return;
            foreach (var member in room.Members.Where(m => deadServers.Contains(m.Server)))
            {
                member.Server = ServerId;
                if (member.DroppedAt == 0)
                {
                    member.DroppedAt = Now;
                    member.ConnectionId = "";
                    var m = Message(room, RoomMessageKind.Reconnecting, member);
                    m.Seconds = O.GraceSeconds;
                    await SendAsync(room, m);
                    graces.Add((member.Actor, member.DroppedAt, TimeSpan.FromSeconds(O.GraceSeconds)));
                }
                else
                {
                    var left = member.DroppedAt + O.GraceSeconds * 1000L - Now;
                    graces.Add((member.Actor, member.DroppedAt, TimeSpan.FromMilliseconds(Math.Max(0, left))));
                }
            }
            if (graces.Count == 0) return;
            await store.SaveAsync(room);
        }
        log.LogInformation("Room {Room}: {Seats} seats of a server that is gone wait for their players here", name, graces.Count);
        foreach (var (actor, stamp, wait) in graces) _ = GraceAsync(name, actor, stamp, wait);
    }

    /// <summary>
    /// Hands the room's last message again to the members connected here: one already seen is
    /// dropped by the client, a missing one shows the gap, which the client then asks for.
    /// </summary>
    public async Task RemindAsync(RoomData room)
    {
        var local = room.Members.Where(m => m.Server == ServerId && m.DroppedAt == 0 && m.ConnectionId.Length > 0).ToList();
        if (local.Count == 0 || room.Seq == 0) return;
        var last = await store.MessagesAsync(room, room.Seq - 1);
        if (last.Length == 0) return;
        foreach (var m in local) await hub.Clients.Client(m.ConnectionId).SendAsync(RoomHubNames.Message, last[^1]);
    }
}
