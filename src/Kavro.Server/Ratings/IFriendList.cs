namespace Kavro.Server.Ratings;

/// <summary>Whose ratings make a player's friends board (the friends book's accepted friends).</summary>
public interface IFriendList
{
    Task<IReadOnlyList<long>> FriendsOfAsync(long userId, CancellationToken ct = default);
}
