/*
 * Keeps rooms, their opening order and each player's latest result in process memory, so a restart
 * loses them. Callers take LockAsync for a key, load, change and save, then dispose the handle,
 * which frees the gate and gives up its user count. LoadAsync hands out the stored object itself,
 * so changes to it are visible even before SaveAsync, which also keeps the open list in step.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Server.Rooms;

/// <summary>Rooms in this process's memory.</summary>
public sealed class MemoryRoomStore : IRoomStore
{
    // A lock lives while someone holds or waits for it.
    readonly Dictionary<string, (SemaphoreSlim Gate, int Users)> _locks = new(StringComparer.Ordinal);
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, RoomData> _rooms = new(StringComparer.Ordinal);
    // Open rooms in the order they opened; read and changed under the lobby lock.
    readonly List<string> _open = [];
    readonly System.Collections.Concurrent.ConcurrentDictionary<string, OnlineResult> _results = new(StringComparer.Ordinal);

    public async Task<IAsyncDisposable> LockAsync(string key, CancellationToken ct = default)
    {
        SemaphoreSlim gate;
        lock (_locks)
        {
            gate = _locks.TryGetValue(key, out var entry) ? entry.Gate : new SemaphoreSlim(1, 1);
            // A missing key leaves entry at its default, so the count starts at 1. Counting before
            // the wait keeps the gate listed; otherwise a newcomer could create a second gate and
            // enter alongside the holder.
            _locks[key] = (gate, entry.Users + 1);
        }
        try { await gate.WaitAsync(ct); }
        catch
        {
            // A cancelled wait never got the gate, so only the count is undone.
            Done(key);
            throw;
        }
        return new Held(this, key, gate);
    }

    void Done(string key)
    {
        lock (_locks)
        {
            var (gate, users) = _locks[key];
            if (users <= 1) _locks.Remove(key);
            else _locks[key] = (gate, users - 1);
        }
    }

    public Task<RoomData?> LoadAsync(string name) => Task.FromResult(_rooms.GetValueOrDefault(name));

    public Task SaveAsync(RoomData room)
    {
        _rooms[room.Name] = room;
        lock (_open)
        {
            // A room already listed keeps its place; one that closed and reopens goes to the end.
            var at = _open.IndexOf(room.Name);
            if (room.Open && at < 0) _open.Add(room.Name);
            else if (!room.Open && at >= 0) _open.RemoveAt(at);
        }
        return Task.CompletedTask;
    }

    public Task DeleteAsync(string name)
    {
        _rooms.TryRemove(name, out _);
        lock (_open) _open.Remove(name);
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<string>> OpenRoomsAsync()
    {
        lock (_open) return Task.FromResult<IReadOnlyList<string>>([.. _open]);
    }

    public Task AppendAsync(RoomData room, RoomMessage message, int keep)
    {
        room.Log.Add(message);
        // Drops the oldest beyond keep: 12 messages with keep 10 lose the first 2.
        if (room.Log.Count > keep) room.Log.RemoveRange(0, room.Log.Count - keep);
        return Task.CompletedTask;
    }

    public Task<RoomMessage[]> MessagesAsync(RoomData room, long afterSeq) => Task.FromResult(room.Log.Where(m => m.Seq > afterSeq).ToArray());

    public Task SaveResultAsync(OnlineResult result)
    {
        _results[result.PlayerId] = result;
        return Task.CompletedTask;
    }

    public Task<OnlineResult?> LatestResultAsync(string playerId) => Task.FromResult(_results.GetValueOrDefault(playerId));

    /// <summary>Rooms held now (for the benchmark's memory figure and tests).</summary>
    public int Count => _rooms.Count;

    sealed class Held(MemoryRoomStore store, string key, SemaphoreSlim gate) : IAsyncDisposable
    {
        int _done;
        public ValueTask DisposeAsync()
        {
            // Only the first dispose releases; a second could free a gate someone else now holds.
            if (Interlocked.Exchange(ref _done, 1) != 0) return ValueTask.CompletedTask;
            gate.Release();
            store.Done(key);
            return ValueTask.CompletedTask;
        }
    }
}
