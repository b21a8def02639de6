/*
 * Checks the order of events raised by the game's own promotion videos. Loaded builds a small app
 * with an empty wallet screen and a video whose handlers append to one shared list, so a test can
 * compare the whole sequence. A showing needs a Load and a frame before it, and each showing uses
 * that load up.
 */
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Wallet;

namespace Kavro.Game.Tests.Wallet;

/// <summary>The game's own promotions raise the events an ad network raises, in its order.</summary>
public class PromotionVideoTests
{
    /// <summary>
    /// Despite its name this returns a video on which Load has not been called; each test does that
    /// itself.
    /// </summary>
    private static (HeadlessHost Host, IRewardedVideo Video, List<string> Events) Loaded()
    {
        var app = new App();
        app.Register("wallet", _ => { });
        var host = new HeadlessHost(app).Start("wallet");
        // Start has to run first, because Create takes the current screen. The length of 10
        // seconds is what the waits in the tests are measured against.
        var video = new PromotionVideos { Seconds = 10 }.Create("placement", app.Current!);
        var events = new List<string>();
        video.Loaded += () => events.Add("loaded");
        video.FailedToLoad += _ => events.Add("failed to load");
        video.ImpressionLogged += () => events.Add("impression");
        video.Clicked += () => events.Add("clicked");
        video.Completed += () => events.Add("completed");
        video.Failed += _ => events.Add("failed");
        video.Closed += () => events.Add("closed");
        return (host, video, events);
    }

    [Fact]
    public void Closed_before_the_end_it_earns_nothing_and_shown_again_it_fails()
    {
        var (host, video, events) = Loaded();
        video.Show();
        host.Frame();
        Assert.Equal(["failed"], events);
        video.Load();
        host.Frame();
        Assert.True(video.IsLoaded);
        video.Show();
        // Nine of the ten seconds is short of the end, so closing now must give "closed" without
        // "completed".
        host.Advance(9);
        host.Tap("promo_close");
        host.Frame();
        video.Show();
        host.Frame();
        Assert.Equal(["failed", "loaded", "impression", "closed", "failed"], events);
        Assert.False(host.Exists("promo"));
    }

    [Fact]
    public void Watched_to_the_end_it_completes_once_and_its_offer_leads_to_the_feature()
    {
        var (host, video, events) = Loaded();
        // The test does not fix which feature the offer opens. It registers empty screens as
        // possible targets and checks only that the wallet was left.
        host.App.Register(ScreenNames.TournamentMenu, _ => { });
        host.App.Register(ScreenNames.ReferAndEarn, _ => { });
        host.App.Register(ScreenNames.Instructions, _ => { });
        host.App.Register(ScreenNames.Lobby, _ => { });
        video.Load();
        host.Frame();
        video.Show();
        Assert.False(host.Visible("promo_cta"));
        host.Advance(10.5);
        Assert.True(host.Visible("promo_cta"));
        // Five more seconds past the end must not raise "completed" a second time.
        host.Advance(5);
        host.Tap("promo_cta");
        host.Frame();
        Assert.Equal(["loaded", "impression", "completed", "clicked", "closed"], events);
        Assert.NotEqual("wallet", host.ScreenName);
    }
}
