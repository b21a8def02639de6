/*
 * Shows the current watcher count by polling FriendNews in each Update and touching the nodes only
 * when the number changes. Add builds the badge hidden, then attaches the component that holds its
 * picture and label.
 */
using System.Globalization;
using Kavro.Engine;

namespace Kavro.Game.Friends;

/// <summary>On the online board: how many friends watch this match (hidden while nobody does).</summary>
public sealed class WatcherBadge : Component
{
    public const string NodeName = "watchers";
    private Picture Badge { get; init; } = null!;
    private Label Text { get; init; } = null!;
    /// <summary>
    /// Starts at -1 so that a first count of 0 still differs and sets the text and visibility once.
    /// </summary>
    private int _shown = -1;

    public static void Add(Screen s)
    {
        var badge = s.Add(new Picture(NodeName, Pictures.Panel, 190, 255, 300, 64) { Tint = Rgba.Black.WithAlpha(0.35f), Corner = 32, Order = 60 });
        badge.Add(new Picture("watchers_icon", Pictures.IconPeople, 40, 32, 44, 44) { Tint = Rgba.White });
        badge.Add(new Label("watchers_text", "", 170, 32, 220, 50) { FontSize = Theme.SmallSize - 6, Bold = true, Align = Align.Left });
        badge.Hide();
        s.Attach(new WatcherBadge { Badge = badge, Text = (Label)badge.Find("watchers_text")! });
    }

    public static string Words(int count) => count == 1 ? "1 watching" : count.ToString(CultureInfo.InvariantCulture) + " watching";

    public override void Update(float dt)
    {
        // Looked up anew each time, so news installed after the screen opened is picked up; until
        // then the count is 0.
        var count = App.TryGet<FriendNews>()?.Watchers ?? 0;
        if (count == _shown) return;
        _shown = count;
        Text.Text = Words(count);
        Badge.SetActive(count > 0);
    }
}
