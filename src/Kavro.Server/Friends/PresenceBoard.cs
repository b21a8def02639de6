using Kavro.Protocol.Friends;

namespace Kavro.Server.Friends;

/// <summary>
/// Who is online (an app with its friends connection open) and who is in a match, in this process.
/// Several servers behind one Redis each know only their own connections.
/// </summary>
public sealed class PresenceBoard
{
    readonly Lock _gate = new();
    readonly Dictionary<long, HashSet<string>> _online = [];
    readonly Dictionary<long, string> _matches = [];

    /// <summary>Counts a connection; true when it is the player's first (they just came online).</summary>
    public bool Connected(long user, string connection)
    {
        lock (_gate)
        {
            if (!_online.TryGetValue(user, out var set)) _online[user] = set = [];
            return set.Add(connection) && set.Count == 1;
        }
    }

    /// <summary>Forgets a connection; true when it was the player's last.</summary>
    public bool Disconnected(long user, string connection)
    {
        lock (_gate)
        {
            if (!_online.TryGetValue(user, out var set) || !set.Remove(connection)) return false;
            if (set.Count > 0) return false;
            _online.Remove(user);
            return true;
        }
    }

    public void MatchStarted(long user, string room) { lock (_gate) _matches[user] = room; }

    public void MatchEnded(long user, string room)
    {
        lock (_gate) if (_matches.TryGetValue(user, out var r) && r == room) _matches.Remove(user);
    }

    /// <summary>The room of the player's match under way, or null.</summary>
    public string? RoomOf(long user) { lock (_gate) return _matches.GetValueOrDefault(user); }

    public string StateOf(long user)
    {
        lock (_gate)
            return _matches.ContainsKey(user) ? FriendPresence.InMatch : _online.ContainsKey(user) ? FriendPresence.Online : FriendPresence.Offline;
    }
}
