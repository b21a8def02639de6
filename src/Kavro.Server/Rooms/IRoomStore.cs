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

/// <summary>Rooms in this process's memory.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    // A lock lives while someone holds or waits for it.
    readonly Dictionary<string, (SemaphoreSlim Gate, int Users)> locks = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, RoomData> rooms = new(StringComparer.Ordinal);
    // Open rooms in the order they opened; read and changed under the lobby lock.
    readonly List<string> open = [];
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, OnlineResult> results = new(StringComparer.Ordinal);

    public async Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default)
    {
        SemaphoreSlim gate;
        lock (locks)
        {
            gate = locks.TryGetValue(key, out var entry) ? entry.Gate : new SemaphoreSlim(1, 1);
            locks[key] = (gate, entry.Users + 1);
        }
        try { await gate.WaitAsync(ct); }
        catch
        {
            Done(key);
            throw;
        }
        return new Held(this, key, gate);
    }

    void Done(string key)
    {
        lock (locks)
        {
            var (gate, users) = locks[key];
            if (users <= 1) locks.Remove(key);
            else locks[key] = (gate, users - 1);
        }
    }

    public Task<RoomData?> LoadAsync(string name) => Task.FromResult(rooms.GetValueOrDefault(name));

    public Task SaveAsync(RoomData room)
    {
        rooms[room.Name] = room;
        lock (open)
        {
            var at = open.IndexOf(room.Name);
            if (room.Open && at < 0) open.Add(room.Name);
            else if (!room.Open && at >= 0) open.RemoveAt(at);
        }
        return Task.CompletedTask;
    }

    public Task DeleteAsync(string name)
    {
        rooms.TryRemove(name, out _);
        lock (open) open.Remove(name);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync()
    {
        lock (open) return Task.FromResult<IReadOnlyList<string>>([.. open]);
    }

    public Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        room.Log.Add(message);
        if (room.Log.Count > keep) room.Log.RemoveRange(0, room.Log.Count - keep);
        return Task.CompletedTask;
    }

    public Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq) => Task.FromResult(room.Log.Where(m => m.Seq > afterSeq).ToArray());

    public Task SaveResultAsync(OnlineResult result)
    {
        results[result.PlayerId] = result;
        return Task.CompletedTask;
    }

    public Task<OnlineResult?> LatestResultAsync(string playerId) => Task.FromResult(results.GetValueOrDefault(playerId));

    /// <summary>Rooms held now (for the benchmark's memory figure and tests).</summary>
    public int Count => rooms.Count;

    sealed class Held(MemoryRoomStore store, string key, SemaphoreSlim gate) : IAsyncDisposable
    {
        int done;
        public ValueTask DisposeAsync()
        {
            if (Interlocked.Exchange(ref done, 1) != 0) return ValueTask.CompletedTask;
            gate.Release();
            store.Done(key);
            return ValueTask.CompletedTask;
        }
    }
}
