namespace Kavro.Game.Platform;

/// <summary>Hands text to another app. On the desktop the text goes to the clipboard and the player is told.</summary>
public interface IShare
{
    /// <summary>Shares the text; returns what to tell the player (null when the platform showed its own sheet).</summary>
    string? Share(string subject, string text, string chooserTitle);
}

public sealed class MemoryClipboardShare : IShare
{
    public string? Clipboard { get; private set; }
    public string? Share(string subject, string text, string chooserTitle)
    {
        Clipboard = text;
        return "Invitation copied. Paste it into any chat to share.";
    }
}
