namespace Kavro.Game.Platform;

/// <summary>A clipboard in memory (tests, hosts without one).</summary>
public sealed class MemoryClipboard : IClipboard
{
    public string? Text { get; private set; }
    public void SetText(string text) => Text = text;
}
