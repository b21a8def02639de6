using Kavro.Engine;
using Kavro.Game.Board;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>
/// The result screen's line of a rated online match: how the service moved the player's rating
/// ("Rating 1512 → 1527, +15"). The service's result may come after the screen opened, so it waits for it.
/// </summary>
public sealed class RatingLine : Component
{
    public const float RowTop = 790, RowStep = 170, RowHalf = 75;

    [NodeName("rating_pill")] public Node Pill = null!;
    [NodeName("rating_change")] public Label Change = null!;
    private bool _shown;

    public override void Start()
    {
        Pill.Hide();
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
        RatingSession.Of(App).Forget();
        Change.Text = TextOf(mine);
        // Just under the last result row shown.
        var rows = Enumerable.Range(1, 4).Count(k => Screen.Root.Find("i" + k) is { Active: true });
        Pill.Position = new System.Numerics.Vector2(Pill.Position.X, RowTop + (Math.Max(rows, 1) - 1) * RowStep + RowHalf + 70);
        Pill.Show();
    }

    public static string TextOf(Protocol.Rooms.RatingChange change) =>
        "Rating " + change.Line + (change.Games < RatingCard.ProvisionalGames ? " · Provisional" : "");

    [ScreenPart(ScreenNames.Result)]
    public static void Build(Screen s)
    {
        var pill = s.Add(new Picture("rating_pill", Pictures.Panel, Kit.W / 2, RowTop + RowStep + RowHalf + 70, 900, 90) { Tint = Theme.Sky, Corner = 45 });
        pill.Add(new Label("rating_change", "", 450, 45, 860, 70) { FontSize = Theme.BodySize, Bold = true, Color = Rgba.White });
        s.Attach(new RatingLine());
    }
}
