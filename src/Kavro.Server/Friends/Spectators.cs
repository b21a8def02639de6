namespace Kavro.Server.Friends;

/// <summary>The connections watching each room's match, in this process.</summary>
public sealed class Spectators
{
    readonly Lock _gate = new();
    readonly Dictionary<string, HashSet<string>> _rooms = [];

    /// <summary>Adds a watcher; the room's count after it.</summary>
    public int Add(string room, string connection)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(room, out var set)) _rooms[room] = set = [];
            set.Add(connection);
            return set.Count;
        }
    }

    /// <summary>Takes a watcher away; the room's count after it, or -1 when it was not watching there.</summary>
    public int Remove(string room, string connection)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(room, out var set) || !set.Remove(connection)) return -1;
            if (set.Count == 0) _rooms.Remove(room);
            return set.Count;
        }
    }

    public int Count(string room) { lock (_gate) return _rooms.TryGetValue(room, out var set) ? set.Count : 0; }
}
