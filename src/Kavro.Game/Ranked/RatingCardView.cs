/*
 * Fills four labels on the profile with the player's rating card. Build adds the empty labels to
 * the profile screen and attaches the component. Start writes placeholders, then passes Show the
 * card held by the session or, failing that, a fetched one. Counted is also used by the
 * leaderboard's rows.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Protocol.Players;

namespace Kavro.Game.Ranked;

/// <summary>The profile's rating: the rating with its "±", games, wins, the best streak, "Provisional" until ten games, badges.</summary>
public sealed class RatingCardView : Component
{
    [NodeName("rating_value")] public Label Value = null!;
    [NodeName("rating_state")] public Label State = null!;
    [NodeName("rating_record")] public Label Record = null!;
    [NodeName("rating_badges")] public Label Badges = null!;

    public override void Start()
    {
        // Placeholders come before the sign-in check, so a signed-out player sees a dash and no
        // request is sent.
        Value.Text = "–";
        State.Text = "";
        Record.Text = "";
        Badges.Text = "";
        if (!RatingRequests.SignedIn(App)) return;
        if (RatingSession.Of(App).CardOf(App) is { } known) Show(known);
        else StartSequence(RatingSession.Fetch(this, card =>
        {
            // A null card means the fetch brought nothing; the dash stays and only the state line
            // explains.
            if (card != null) Show(card);
            else State.Text = "The rating could not be loaded";
        }), "rating_card.fetch");
    }

    public void Show(RatingCard card)
    {
        Value.Text = card.Rating.ToString(CultureInfo.InvariantCulture) + " ±" + card.Deviation.ToString(CultureInfo.InvariantCulture);
        // The card's own flag decides, not a comparison of counts here; the game count only fills
        // in the progress text.
        State.Text = card.Provisional
            ? string.Create(CultureInfo.InvariantCulture, $"Provisional · {card.Games} of {RatingCard.ProvisionalGames} games")
            : "Rating";
        Record.Text = Counted(card.Games, "game") + " · " + Counted(card.Wins, "win") + " · best streak " + card.BestStreak.ToString(CultureInfo.InvariantCulture);
        Badges.Text = card.Badges;
    }

    /// <summary>"1 game", "12 games".</summary>
    public static string Counted(int n, string word) => n.ToString(CultureInfo.InvariantCulture) + " " + (n == 1 ? word : word + "s");

    /// <summary>The rating beside the avatar (moved to the left for it), over the profile's cards.</summary>
    [ScreenPart(ScreenNames.Profile)]
    public static void Build(Screen s)
    {
        const float x = 650, y = 380;
        // The avatar is moved only if the profile has one; the labels are added either way.
        if (s.Root.Find("avatar") is { } avatar)
        {
            avatar.Position = new System.Numerics.Vector2(210, y);
            avatar.Size = new System.Numerics.Vector2(240, 240);
        }
        // The four lines are centred at heights 310, 380, 435 and 485, all offset from y, so
        // changing y moves them together with the avatar.
        Kit.Text(s.Root, "rating_value", "", x, y - 70, 560, 80, Theme.TitleSize - 8, Theme.Primary, Align.Left, bold: true);
        Kit.Text(s.Root, "rating_state", "", x, y, 560, 50, Theme.SmallSize, Theme.Text, Align.Left, bold: true);
        Kit.Text(s.Root, "rating_record", "", x, y + 55, 560, 50, Theme.SmallSize - 4, Theme.TextMuted, Align.Left);
        Kit.Text(s.Root, "rating_badges", "", x, y + 105, 560, 44, Theme.SmallSize - 6, Theme.Primary, Align.Left);
        s.Attach(new RatingCardView());
    }
}
