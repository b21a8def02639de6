namespace Kavro.Server.Ratings;

/// <summary>
/// Whose ratings make a player's friends board. The friends feature registers its own list; until it does,
/// <see cref="NoFriendList"/> serves and the board holds the player alone.
/// </summary>
public interface IFriendList
{
    Task<IReadOnlyList<long>> FriendsOfAsync(long userId, CancellationToken ct = default);
}
