using Kavro.Game.Platform;

namespace Kavro.Desktop.Services;

/// <summary>The desktop's clipboard, through the window.</summary>
public sealed class SystemClipboard : IClipboard
{
    public void SetText(string text) => Raylib_cs.Raylib.SetClipboardText(text);
}
