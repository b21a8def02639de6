/*
 * Shows one tournament in full from data already in the shared Tournaments object, without a
 * request of its own. TournamentDetailsButton passes the card's index as the argument of the
 * screen switch, Code reads it back, and Start copies that record into the labels. Build makes
 * those labels, and their node names must match the NodeName fields.
 */
using Kavro.Engine;

namespace Kavro.Game.Tournament;

/// <summary>Every detail of the tournament whose card was opened.</summary>
public sealed class TournamentDetails : Component
{
    private Tournament.Tournaments Tournaments => App.Get<Tournament.Tournaments>();
    /// <summary>The catalogue index of the card whose details show (handed over with the switch).</summary>
    public int Code => Screen.Argument is int i ? i : 0;

    [NodeName("name")] public Label TournamentNameLabel = null!;
    [NodeName("total_prize")] public Label TotalPrize = null!;
    [NodeName("coin")] public Label Coin = null!;
    [NodeName("last_date")] public Label LastDate = null!;
    [NodeName("start_date")] public Label StartDate = null!;
    [NodeName("close_date")] public Label CloseDate = null!;
    [NodeName("team_size")] public Label TeamSize = null!;
    [NodeName("no_of_match")] public Label MatchCount = null!;
    [NodeName("type")] public Label Type = null!;
    [NodeName("details")] public Label Details = null!;

    public override void Start()
    {
        // An argument that is not an int already counts as 0 in Code; the clamp then keeps the
        // index within the catalogue's 100 slots, so 250 reads slot 99 and -5 reads slot 0.
        var i = Math.Clamp(Code, 0, TournamentCatalogue.Size - 1);
        TournamentNameLabel.Text = Tournaments.Name[i];
        TotalPrize.Text = Tournaments.TotalPrize[i];
        Coin.Text = Tournaments.Text(Tournaments.Coin[i]) + " coins";
        LastDate.Text = Tournaments.LastDate[i];
        StartDate.Text = Tournaments.StartDate[i];
        CloseDate.Text = Tournaments.CloseDate[i];
        TeamSize.Text = Tournaments.Text(Tournaments.TeamSize[i]);
        MatchCount.Text = Tournaments.Text(Tournaments.MatchCount[i]);
        Type.Text = Tournaments.Type[i];
        Details.Text = Tournaments.Details[i];
    }

    public void ViewMoreBack() => SwitchTo(ScreenNames.ActiveTournaments);

    [Screen(ScreenNames.TournamentDetails)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new TournamentDetails());
        Kit.Header(s, "Tournament details", c.ViewMoreBack, "view_more_back");
        var card = Kit.Card(s.Root, "details_card", Kit.W / 2, 1000, 960, 1480);
        // Repeats the card width given to Kit.Card above; the two must change together, or the
        // contents no longer line up with the card.
        const float w = 960;
        card.Add(new Picture("trophy", Pictures.Trophy, w / 2, 110, 150, 150));
        Kit.Text(card, "name", "", w / 2, 240, w - 80, 80, Theme.HeadingSize, Theme.CardText, bold: true);
        card.Add(new Picture("prize_chip", Pictures.Panel, w / 2, 340, w - 120, 100) { Tint = Rgba.Hex("#fff4da"), Corner = 50 });
        // Positions inside the chip count from the chip, not from the card: the caption begins 30
        // from its left edge and the prize ends 50 from its right.
        card.Get<Picture>("prize_chip").Add(new Label("prize_caption", "Total prize", 180, 50, 300, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
        card.Get<Picture>("prize_chip").Add(new Label("total_prize", "", 560, 50, 460, 60) { FontSize = Theme.BodySize + 2, Bold = true, Color = Theme.PrimaryText, Align = Align.Right });
        (string field, string caption)[] rows =
        [
            ("coin", "Entry fee"), ("last_date", "Joining last date"), ("start_date", "Starts"), ("close_date", "Closes"),
            ("team_size", "Team size"), ("no_of_match", "Matches"), ("type", "Type"),
        ];
        // Rows are 96 apart, from 460 down to 1036 for the seventh, with a dividing line halfway
        // between neighbours and none above the first. An eighth row at 1132 would run into the
        // "About" caption at 1150.
        for (var k = 0; k < rows.Length; k++)
        {
            var y = 460 + k * 96;
            if (k > 0) card.Add(new Picture(rows[k].field + "_line", Pictures.Panel, w / 2, y - 48, w - 120, 2) { Tint = Theme.CardLine });
            Kit.Text(card, rows[k].field + "_caption", rows[k].caption, 260, y, 400, 60, Theme.BodySize - 4, Theme.CardMuted, Align.Left);
            Kit.Text(card, rows[k].field, "", 660, y, 480, 60, Theme.BodySize - 2, Theme.CardText, Align.Right, bold: true);
        }
        Kit.Text(card, "details_caption", "About", w / 2, 1150, w - 120, 50, Theme.SmallSize, Theme.CardMuted, Align.Left, bold: true);
        // The text box reaches from 1180 to 1440 on a card 1480 high, so a taller box has only 40
        // to grow into.
        Kit.Paragraph(card, "details", "", w / 2, 1310, w - 120, 260, Theme.BodySize - 6, Theme.CardText);
    }
}
