namespace Kavro.Server.Friends;

public enum FriendAddOutcome
{
    /// <summary>The request waits for the other's answer (also what a blocked sender is told: the request is dropped).</summary>
    Sent,
    /// <summary>The other had asked first: now friends.</summary>
    Accepted,
    /// <summary>Already friends, or already asked.</summary>
    Already,
    /// <summary>One's own code.</summary>
    Self,
    /// <summary>Dropped for a block; the sender hears <see cref="Sent"/>.</summary>
    Dropped,
}
