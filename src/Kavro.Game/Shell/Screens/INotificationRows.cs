namespace Kavro.Game.Shell.Screens;

/// <summary>Rows of the player's own news (friends' requests, invitations) shown above the server's notifications.</summary>
public interface INotificationRows
{
    /// <summary>Newest first.</summary>
    IReadOnlyList<string> Rows { get; }
}
