using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

/// <summary>On the desktop sharing puts the text on the clipboard and tells the player so.</summary>
public sealed class ClipboardShare : IShare
{
    public const string Told = "Invitation copied. Paste it into any chat to share.";

    public string? Share(string subject, string text, string chooserTitle)
    {
        Raylib_cs.Raylib.SetClipboardText(text);
        return Told;
    }
}
