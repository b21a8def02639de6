namespace Kavro.Game.Friends;

/// <summary>The friend whose match the watch screen follows.</summary>
public sealed record WatchRequest(string PlayerId, string Name);
