namespace Kavro.Protocol.Friends;

/// <summary>Friends news the room service sends an app at once; the player it is about is filled in by the service.</summary>
public sealed class FriendNotice
{
    public FriendNoticeKind Kind { get; set; }
    public string PlayerId { get; set; } = "";
    public string Name { get; set; } = "";
    /// <summary>One of <see cref="FriendPresence"/>'s words.</summary>
    public string Presence { get; set; } = "";
    /// <summary>The code of the private table an invitation is for.</summary>
    public string Table { get; set; } = "";
    public long Fee { get; set; }
    public int Count { get; set; }
    /// <summary>News still open from before this connection (a request waiting, an invitation to a table still open), sent again when it opens.</summary>
    public bool Again { get; set; }
}
