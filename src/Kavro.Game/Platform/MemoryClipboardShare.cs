/*
 * Keeps the last shared text in memory and returns a sentence to show the player.
 */
namespace Kavro.Game.Platform;

public sealed class MemoryClipboardShare : IShare
{
    public string? Clipboard { get; private set; }
    public string? Share(string subject, string text, string chooserTitle)
    {
        Clipboard = text;
        return "Invitation copied. Paste it into any chat to share.";
    }
}
