namespace Kavro.Game.Platform;

/// <summary>Hands text to another app. On the desktop the text goes to the clipboard and the player is told.</summary>
public interface IShare
{
    /// <summary>Shares the text; returns what to tell the player (null when the platform showed its own sheet).</summary>
    string? Share(string subject, string text, string chooserTitle);
}
