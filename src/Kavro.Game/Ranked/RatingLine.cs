using Kavro.Engine;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>
/// The result screen's line of a rated online match: how the service moved the player's rating
/// ("Rating 1512 → 1527, +15"). The service's result may come after the screen opened, so it waits for it.
/// </summary>
public sealed class RatingLine : Component
{
    public const float Top = 1440;

    [NodeName("rating_change")] public Label Change = null!;
    private bool _shown;

    public override void Start()
    {
        Change.Hide();
        _shown = false;
    }

    public override void Update(float dt)
    {
        if (_shown) return;
        var info = App.Get<OnlineMatchInfo>();
        if (!info.HasResult) return;
        _shown = true;
        var mine = info.Result!.Ratings.FirstOrDefault(r => r.PlayerId == App.Get<Account.PlayerProfile>().PlayerId);
        if (mine is null) return;
        Change.Text = TextOf(mine);
        Change.Show();
    }

    public static string TextOf(Protocol.Rooms.RatingChange change) =>
        "Rating " + change.Line + (change.Games < RatingCard.ProvisionalGames ? " · Provisional" : "");

    [ScreenPart(ScreenNames.Result)]
    public static void Build(Screen s)
    {
        Kit.Text(s.Root, "rating_change", "", Kit.W / 2, Top, 900, 64, Theme.BodySize, Theme.Text, bold: true);
        s.Attach(new RatingLine());
    }
}
