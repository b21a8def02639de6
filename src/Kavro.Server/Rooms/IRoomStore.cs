using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>
/// Where rooms live: this process's memory, or Redis shared by several server processes. A room is
/// read, changed and saved only while its lock is held; matchmaking over the open rooms also holds
/// the lobby lock (always taken before a room's), so it is one step over all rooms.
/// </summary>
public interface IRoomStore
{
    public const string Lobby = "\u0001lobby";

    Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default);
    Task<RoomData?> LoadAsync(string name);

    /// <summary>Takes a room's lock and reads the room (null when there is none).</summary>
    async Task<(IAsyncDisposable Lock, RoomData? Room)> LockRoomAsync(string name, CancellationToken ct = default)
    {
        var held = await LockAsync(name, ct);
        return (held, await LoadAsync(name));
    }
    Task SaveAsync(RoomData room);
    Task DeleteAsync(string name);
    /// <summary>Rooms taking players, oldest first (read under the lobby lock).</summary>
    Task<IReadOnlyList<string>> OpenRoomsAsync();
    /// <summary>Keeps a sent message for members that come back, at most <paramref name="keep"/> per room.</summary>
    Task AppendAsync(RoomData room, RoomMessage message, int keep);
    /// <summary>The kept messages numbered after <paramref name="afterSeq"/>, in order.</summary>
    Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq);
    Task SaveResultAsync(OnlineResult result);
    /// <summary>The player's latest online match.</summary>
    Task<OnlineResult?> LatestResultAsync(string playerId);
}
