namespace Kavro.Server.Ratings;

/// <summary>The friend list of a server without the friends feature: nobody.</summary>
public sealed class NoFriendList : IFriendList
{
    public Task<IReadOnlyList<long>> FriendsOfAsync(long userId, CancellationToken ct = default) => Task.FromResult<IReadOnlyList<long>>([]);
}
