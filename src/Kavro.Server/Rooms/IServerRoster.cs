namespace Kavro.Server.Rooms;

/// <summary>What servers sharing a room store know of each other: who is alive, and which rooms have members.</summary>
public interface IServerRoster
{
    /// <summary>Counts one more beat of this server.</summary>
    Task BeatAsync(string server);
    /// <summary>The beat counts of these servers (0 for one never heard or long gone).</summary>
    Task<long[]> BeatsAsync(IReadOnlyList<string> servers);
    /// <summary>The rooms saved with members (some may be gone since).</summary>
    Task<IReadOnlyList<string>> RoomsAsync();
    Task ForgetAsync(string room);
}
