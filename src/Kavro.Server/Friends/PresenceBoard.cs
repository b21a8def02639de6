/*
 * Keeps presence, current matches and invitations in dictionaries keyed by player id, all guarded
 * by one lock. The public synchronous methods do the work, and the explicit interface methods wrap
 * their results in completed tasks, so callers can use this or a shared store alike. Watcher calls
 * pass to Spectators, which has a lock of its own. Nothing here is written to disk, so a restart
 * starts empty.
 */
using Kavro.Protocol.Friends;

namespace Kavro.Server.Friends;

/// <summary>
/// Who is online (an app with its friends connection open) and who is in a match, in this process: the
/// presence of a server alone (servers sharing Redis keep it there, <see cref="IPresenceStore"/>).
/// </summary>
public sealed class PresenceBoard(Spectators watchers) : IPresenceStore
{
    readonly Lock _gate = new();
    /// <summary>
    /// A player has an entry only while at least one connection is open; StateOf relies on that.
    /// </summary>
    readonly Dictionary<string, HashSet<string>> _online = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _matches = new(StringComparer.Ordinal);
    /// <summary>
    /// By invited player, then by table, with the inviter as the value.
    /// </summary>
    readonly Dictionary<string, Dictionary<string, string>> _invites = new(StringComparer.Ordinal);

    /// <summary>Counts a connection; true when it is the player's first (they just came online).</summary>
    public bool Connected(string player, string connection)
    {
        lock (_gate)
        {
            if (!_online.TryGetValue(player, out var set)) _online[player] = set = [];
            // True needs both a new connection and a set of one: "a" gives true, then "b" gives
            // false, and "a" again gives false.
            return set.Add(connection) && set.Count == 1;
        }
    }

    /// <summary>Forgets a connection; true when it was the player's last.</summary>
    public bool Disconnected(string player, string connection)
    {
        lock (_gate)
        {
            if (!_online.TryGetValue(player, out var set) || !set.Remove(connection)) return false;
            if (set.Count > 0) return false;
            // An empty set must not stay behind, or StateOf would go on showing the player as
            // online.
            _online.Remove(player);
            return true;
        }
    }

    /// <summary>
    /// A player has one match at a time here; a later start replaces the room.
    /// </summary>
    public void MatchStarted(string player, string room) { lock (_gate) _matches[player] = room; }

    public void MatchEnded(string player, string room)
    {
        // The room must match, so a late end cannot clear a newer match: start A, start B, end A
        // leaves the player in B.
        lock (_gate) if (_matches.TryGetValue(player, out var r) && r == room) _matches.Remove(player);
    }

    /// <summary>The room of the player's match under way, or null.</summary>
    public string? RoomOf(string player) { lock (_gate) return _matches.GetValueOrDefault(player); }

    /// <summary>
    /// A match outranks a connection, so a player whose connection dropped mid-match still shows as
    /// in a match.
    /// </summary>
    public string StateOf(string player)
    {
        lock (_gate)
            return _matches.ContainsKey(player) ? FriendPresence.InMatch : _online.ContainsKey(player) ? FriendPresence.Online : FriendPresence.Offline;
    }

    /// <summary>
    /// The server name goes unused, since the connections counted here all belong to this process.
    /// </summary>
    Task<bool> IPresenceStore.ConnectedAsync(string player, string connection, string server) => Task.FromResult(Connected(player, connection));
    Task<bool> IPresenceStore.DisconnectedAsync(string player, string connection) => Task.FromResult(Disconnected(player, connection));
    Task IPresenceStore.MatchStartedAsync(string player, string room) { MatchStarted(player, room); return Task.CompletedTask; }
    Task IPresenceStore.MatchEndedAsync(string player, string room) { MatchEnded(player, room); return Task.CompletedTask; }
    Task<string?> IPresenceStore.RoomOfAsync(string player) => Task.FromResult(RoomOf(player));
    Task<string> IPresenceStore.StateOfAsync(string player) => Task.FromResult(StateOf(player));
    Task<int> IPresenceStore.AddWatcherAsync(string room, string connection) => Task.FromResult(watchers.Add(room, connection));
    Task<int> IPresenceStore.RemoveWatcherAsync(string room, string connection) => Task.FromResult(watchers.Remove(room, connection));
    Task<int> IPresenceStore.WatchersAsync(string room) => Task.FromResult(watchers.Count(room));

    public Task InvitedAsync(string player, string from, string table)
    {
        lock (_gate)
        {
            if (!_invites.TryGetValue(player, out var tables)) _invites[player] = tables = new(StringComparer.Ordinal);
            // A second invitation to the same table replaces the inviter instead of adding an
            // entry.
            tables[table] = from;
        }
        return Task.CompletedTask;
    }

    public Task<IReadOnlyList<(string From, string Table)>> InvitesAsync(string player)
    {
        // The pairs are copied into a new list under the lock, so the caller can walk it while
        // invitations change.
        lock (_gate)
            return Task.FromResult<IReadOnlyList<(string, string)>>(
                _invites.TryGetValue(player, out var tables) ? [.. tables.Select(t => (t.Value, t.Key))] : []);
    }

    public Task UninviteAsync(string player, string table)
    {
        lock (_gate)
            if (_invites.TryGetValue(player, out var tables) && tables.Remove(table) && tables.Count == 0) _invites.Remove(player);
        return Task.CompletedTask;
    }
}
