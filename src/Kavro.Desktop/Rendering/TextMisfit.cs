namespace Kavro.Desktop.Rendering;

/// <summary>A text that does not fit its node's box as the renderer would draw it.</summary>
public sealed record TextMisfit(string Path, string Text, string Why)
{
    public override string ToString() => $"{Path} \"{Text}\": {Why}";
}
