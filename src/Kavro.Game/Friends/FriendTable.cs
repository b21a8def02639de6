namespace Kavro.Game.Friends;

/// <summary>
/// What the private table screen is opened for from the friends list: to invite <see cref="FriendId"/> once the
/// table is made, or to join the table <see cref="Code"/> a friend invited this player to.
/// </summary>
public sealed record FriendTable(string FriendId, string FriendName, string Code = "")
{
    public bool Joining => Code.Length > 0;
}
