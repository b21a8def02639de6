namespace Kavro.Server.Friends;

/// <summary>"Kavro:Friends" in the configuration.</summary>
public sealed class FriendOptions
{
    public const string Section = "Kavro:Friends";

    /// <summary>How late a watcher sees a match, so watching cannot coach a player in a coin match.</summary>
    public int WatchDelaySeconds { get; set; } = 5;
}
