namespace Kavro.Game.Platform;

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
