namespace Kavro.Game.Platform;

/// <summary>The app's version text, compared with the lowest version that may withdraw.</summary>
public sealed class AppVersion(string text)
{
    public const string Current = "1.0";
    public string Text { get; } = text;
}
