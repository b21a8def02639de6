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
