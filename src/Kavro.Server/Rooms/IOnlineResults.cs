namespace Kavro.Server.Rooms;

/// <summary>What the game records consult: the room service's result of a player's online match.</summary>
public interface IOnlineResults
{
    /// <summary>The player's latest online match (<see cref="OnlineResult.EndedAt"/> 0 while it goes on), or null.</summary>
    Task<OnlineResult?> LatestAsync(string playerId);
}
