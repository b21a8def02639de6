/*
 * Plays one in-app promotion as a rewarded video, for a single showing per instance. Load marks it
 * ready on a posted callback, Show draws the panel and starts Play, and Play counts down and
 * raises Completed when the time is up. The panel field doubles as the running flag: Close and
 * Release set it to null, which ends the countdown before a reward can be earned. Events are
 * posted through the app and dropped if the screen has ended by then.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>A promotion drawn over the screen it was made for; events come on the next frame, as a network's would.</summary>
public sealed class PromotionVideo : IRewardedVideo
{
    public const string PanelName = "promo";
    private readonly Screen _screen;
    private readonly double _seconds;
    private Picture? _panel;
    private bool _released, _shown, _earned;

    internal PromotionVideo(Screen screen, double seconds)
    {
        _screen = screen;
        _seconds = seconds;
        Id = "promo-" + Guid.NewGuid().ToString("N");
    }

    public string Id { get; }
    public bool IsLoaded { get; private set; }
    public event Action? Loaded;
    public event Action<string>? FailedToLoad;
    public event Action? ImpressionLogged;
    public event Action? Clicked;
    public event Action? Completed;
    public event Action<string>? Failed;
    public event Action? Closed;

    private bool Gone => _released || _screen.Ended;

    /// <summary>
    /// Checks the screen when the post runs, since it may end in between. Callers pass a lambda
    /// such as () =&gt; Closed?.Invoke(), so subscribers are looked up at delivery, not when Raise
    /// is called.
    /// </summary>
    private void Raise(Action? handler)
    {
        _screen.App.Post(() => { if (!_screen.Ended) handler?.Invoke(); });
    }

    /// <summary>
    /// A video already released is ignored silently; one released between this call and the posted
    /// callback reports FailedToLoad instead.
    /// </summary>
    public void Load()
    {
        if (Gone) return;
        _screen.App.Post(() =>
        {
            if (_screen.Ended) return;
            if (_released) { FailedToLoad?.Invoke("released"); return; }
            IsLoaded = true;
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        if (Gone || !IsLoaded || _shown)
        {
            // A released video reports "not loaded", because Release clears IsLoaded; one loaded
            // again after its showing reports "already shown".
            var why = !IsLoaded ? "not loaded" : "already shown";
            _screen.App.Post(() => { if (!_screen.Ended) Failed?.Invoke(why); });
            return;
        }
        _shown = true;
        IsLoaded = false;
        var promotion = PromotionVideos.All[_screen.App.Random.Next(PromotionVideos.All.Length)];
        // Must come before Play starts, which reads its nodes from _panel.
        _panel = Build(promotion);
        Raise(() => ImpressionLogged?.Invoke());
        _screen.StartSequence(Play(), "promotion.play");
    }

    /// <summary>
    /// Takes the panel away without raising Closed; a running Play stops at its next loop check.
    /// </summary>
    public void Release()
    {
        _released = true;
        IsLoaded = false;
        if (_panel != null) { _panel.Parent?.Remove(_panel); _panel = null; }
    }

    private IEnumerator Play()
    {
        var started = _screen.App.Time;
        var bar = (Picture)_panel!.Find("promo_card/promo_track/promo_progress")!;
        var count = (Label)_panel.Find("promo_card/promo_countdown")!;
        var full = bar.Parent!.Width;
        while (_panel != null)
        {
            var left = _seconds - (_screen.App.Time - started);
            // With 15 seconds and 6 gone, left is 9 and done is 0.4, so the bar is 304 of the
            // track's 760 wide.
            var done = Math.Clamp(1 - left / _seconds, 0, 1);
            bar.Width = (float)(full * done);
            // X is the bar's centre, so half the width keeps its left edge fixed while it grows.
            bar.X = bar.Width / 2;
            if (left > 0)
            {
                // Rounded up, so 0.2 seconds left still reads 1 and the text never shows 0.
                count.Text = "Reward in " + Math.Ceiling(left).ToString(CultureInfo.InvariantCulture) + " s";
                yield return null;
                continue;
            }
            if (!_earned)
            {
                _earned = true;
                count.Text = "Reward earned: one bonus coin!";
                count.Color = Theme.Accent;
                _panel.Find("promo_card/promo_hint")!.Hide();
                _panel.Find("promo_card/promo_cta")!.Show();
                Raise(() => Completed?.Invoke());
            }
            yield break;
        }
    }

    /// <summary>
    /// Closing early raises Closed with no Completed before it; the null check keeps a second close
    /// silent.
    /// </summary>
    private void Close()
    {
        if (_panel == null) return;
        _panel.Parent?.Remove(_panel);
        _panel = null;
        Raise(() => Closed?.Invoke());
    }

    private void Try(string screen)
    {
        Raise(() => Clicked?.Invoke());
        Close();
        // Posted after Clicked and Closed, because Raise drops events once the screen has ended.
        _screen.App.Post(() => { if (!_screen.Ended) _screen.App.SwitchTo(screen); });
    }

    private Picture Build(PromotionVideos.Promotion p)
    {
        var root = _screen.Add(new Picture(PanelName, Pictures.Panel, Kit.W / 2, Kit.H / 2, Kit.W, Kit.H) { Tint = Rgba.Black.WithAlpha(0.8f), BlocksInput = true, Order = 990 });
        var card = Kit.Card(root, "promo_card", Kit.W / 2, Kit.H / 2, 920, 1240);
        var top = card.Add(new Picture("promo_banner", Pictures.Gradient, 460, 300, 920, 600) { Tint = Theme.Sky, Corner = Theme.Corner });
        top.Add(new Label("promo_tag", "KAVRO LUDO PROMOTION", 300, 60, 520, 50) { FontSize = Theme.SmallSize - 6, Color = Theme.TextMuted, Bold = true, Align = Align.Left });
        // Line icons and the robot take the theme's colour; other pictures get a white tint.
        var lineIcon = p.Picture.StartsWith("icon_", StringComparison.Ordinal) || p.Picture == Pictures.Robot;
        top.Add(new Picture("promo_picture", p.Picture, 460, 300, 300, 300) { Tint = lineIcon ? Theme.Primary : Rgba.White });
        var close = Kit.IconButton(card, "promo_close", Pictures.IconClose, 840, 70, Close, 100, Rgba.Black.WithAlpha(0.35f));
        close.Order = 5;
        Kit.Text(card, "promo_title", p.Title, 460, 680, 840, 80, Theme.HeadingSize, Theme.CardText, bold: true);
        Kit.Paragraph(card, "promo_text", p.Text, 460, 790, 800, 130, Theme.BodySize - 4, Theme.CardMuted, Align.Center);
        var track = card.Add(new Picture("promo_track", Pictures.Panel, 460, 930, 760, 24) { Tint = Theme.CardLine, Corner = 12 });
        track.Add(new Picture("promo_progress", Pictures.Panel, 0, 12, 0, 24) { Tint = Theme.Primary, Corner = 12 });
        Kit.Text(card, "promo_countdown", "Reward in " + Math.Ceiling(_seconds).ToString(CultureInfo.InvariantCulture) + " s", 460, 1000, 840, 60, Theme.BodySize, Theme.CardText, bold: true);
        Kit.Text(card, "promo_hint", "Closing before the end earns nothing.", 460, 1120, 840, 50, Theme.SmallSize - 4, Theme.CardMuted);
        var cta = Kit.Primary(card, "promo_cta", p.Action, 460, 1120, () => Try(p.Screen), 600, 120);
        // Shares its place with the hint, so it stays hidden until Play swaps them at the end.
        cta.Hide();
        return root;
    }
}
