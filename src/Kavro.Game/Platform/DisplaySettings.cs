namespace Kavro.Game.Platform;

/// <summary>What the app asks of the display: awake while it runs, and the frame rate.</summary>
public sealed class DisplaySettings
{
    public bool KeepScreenOn { get; set; }
    public int TargetFrameRate { get; set; } = 60;
}
