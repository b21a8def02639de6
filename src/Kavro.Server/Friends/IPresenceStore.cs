namespace Kavro.Server.Friends;

/// <summary>
/// Who is online (an app with its friends connection open), who is in a match, and who watches which room:
/// in this process for a server alone, in Redis for servers sharing it, so a friend on another server shows right.
/// Players by their player id (the one each deployment's accounts give out, where row numbers would repeat).
/// </summary>
public interface IPresenceStore
{
    /// <summary>Counts a connection; true when it is the player's first (they just came online).</summary>
    Task<bool> ConnectedAsync(string player, string connection, string server);
    /// <summary>Forgets a connection; true when it was the player's last.</summary>
    Task<bool> DisconnectedAsync(string player, string connection);
    Task MatchStartedAsync(string player, string room);
    Task MatchEndedAsync(string player, string room);
    /// <summary>The room of the player's match under way, or null.</summary>
    Task<string?> RoomOfAsync(string player);
    Task<string> StateOfAsync(string player);

    /// <summary>Adds a watcher; the room's count after it.</summary>
    Task<int> AddWatcherAsync(string room, string connection);
    /// <summary>Takes a watcher away; the room's count after it, or -1 when it was not watching there.</summary>
    Task<int> RemoveWatcherAsync(string room, string connection);
    Task<int> WatchersAsync(string room);

    /// <summary>Notes an invitation to a private table, kept while the table may still be open.</summary>
    Task InvitedAsync(string player, string from, string table);
    /// <summary>The player's invitations noted, as (inviter, table).</summary>
    Task<IReadOnlyList<(string From, string Table)>> InvitesAsync(string player);
    Task UninviteAsync(string player, string table);
}
