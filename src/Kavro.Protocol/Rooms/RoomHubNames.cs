namespace Kavro.Protocol.Rooms;

/// <summary>The names of the hub's methods and of its calls to the room clients.</summary>
public static class RoomHubNames
{
    /// <summary>Where the room service listens, beside the API.</summary>
    public const string Path = "/new_ludo_kavro/rooms";
    /// <summary>The service's call to a member: one <see cref="RoomMessage"/>.</summary>
    public const string Message = "Message";
    /// <summary>What a refused resume is called in a listener's refusal: the seat is gone, with the service's words on why.</summary>
    public const string ResumeRefused = "resume";
    /// <summary>The hub's method for "Rematch" and declining it, after a match between people.</summary>
    public const string Rematch = "Rematch";
}
