using Kavro.Engine;

namespace Kavro.Game.Platform;

/// <summary>
/// A rewarded-video network: initialized once, then one video object per placement and screen.
/// Its events are raised on the frame thread.
/// </summary>
public interface IRewardedAds
{
    void Initialize();
    /// <summary>A video for the placement, registered with the screen: it ends when the screen ends.</summary>
    IRewardedVideo Create(string placement, Screen screen);
}

/// <summary>One rewarded video: load, show, release, and what happened to it.</summary>
public interface IRewardedVideo
{
    /// <summary>This video's own id, the same for every event it raises.</summary>
    string Id { get; }
    event Action? Loaded;
    event Action<string>? FailedToLoad;
    event Action? ImpressionLogged;
    event Action? Clicked;
    /// <summary>Watched to the end: the reward is earned.</summary>
    event Action? Completed;
    event Action<string>? Failed;
    event Action? Closed;
    bool IsLoaded { get; }
    void Load();
    void Show();
    void Release();
}

/// <summary>The app's version text, compared with the lowest version that may withdraw.</summary>
public sealed class AppVersion(string text)
{
    public const string Current = "1.0";
    public string Text { get; } = text;
}
