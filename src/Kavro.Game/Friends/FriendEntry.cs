using Kavro.Protocol.Friends;

namespace Kavro.Game.Friends;

/// <summary>One row of the friends list as the server answers it: "code|name|kind|presence".</summary>
public sealed record FriendEntry(string PlayerId, string Name, string Kind, string Presence)
{
    public static FriendEntry? Parse(string row) =>
        row.Split('|') is [var id, var name, var kind, var presence, ..] && id.Length > 0 ? new FriendEntry(id, name, kind, presence) : null;

    /// <summary>The row's second line: where the friend is, or where the request stands.</summary>
    public string Status => Kind switch
    {
        FriendKinds.Incoming => "Wants to be your friend",
        FriendKinds.Outgoing => "Request sent · waiting for an answer",
        FriendKinds.Blocked => "Blocked · their chat is hidden and you are never matched",
        _ => Presence switch
        {
            FriendPresence.InMatch => "In a match now",
            FriendPresence.Online => "Online now",
            _ => "Offline",
        },
    };
}
