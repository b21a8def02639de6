/*
 * Shows one tournament from the shared tournament_details catalogue, chosen by the index passed as
 * the screen's argument. Build lays out the card with empty value labels, and Start then writes
 * the chosen record into them once. Nothing is requested from the server here, so the catalogue
 * must already be filled.
 */
using Kavro.Engine;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Tournament;

/// <summary>Every detail of the tournament whose card was opened.</summary>
public sealed class view_more : Component
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    /// <summary>The catalogue index of the card whose details show (handed over with the switch).</summary>
    public int code => Screen.Argument is int i ? i : 0;

    /// <summary>
    /// Build creates a label of the same name for each of these fields, and Start writes through
    /// them, so they must be set before Start runs.
    /// </summary>
    public Label name = null!, total_prize = null!, coin = null!, last_date = null!, start_date = null!, close_date = null!;
    public Label team_size = null!, no_of_match = null!, type = null!, details = null!;

    public override void Start()
    {
        // Keeps the index inside the columns: -1 becomes 0 and 100 becomes 99. The limit is the
        // column size, not count, so a slot that no list has filled shows empty texts and zeros.
        var i = Math.Clamp(code, 0, TournamentCatalogue.Size - 1);
        name.Text = tournament_details.name[i];
        total_prize.Text = tournament_details.total_prize[i];
        coin.Text = tournament_details.Text(tournament_details.coin[i]) + " coins";
        last_date.Text = tournament_details.last_date[i];
        start_date.Text = tournament_details.start_date[i];
        close_date.Text = tournament_details.close_date[i];
        team_size.Text = tournament_details.Text(tournament_details.team_size[i]);
        no_of_match.Text = tournament_details.Text(tournament_details.no_of_match[i]);
        type.Text = tournament_details.type[i];
        details.Text = tournament_details.details[i];
    }

    public void view_more_back() => SwitchTo(ScreenNames.active_tournament);

    [Screen(ScreenNames.view_more)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new view_more());
        Kit.Header(s, "Tournament details", c.view_more_back, "view_more_back");
        var card = Kit.Card(s.Root, "details_card", Kit.W / 2, 1000, 960, 1480);
        // Equals the card's width above, since positions inside the card are relative to it: its
        // middle is w / 2 = 480, not Kit.W / 2.
        const float w = 960;
        card.Add(new Picture("trophy", Pictures.Trophy, w / 2, 110, 150, 150));
        Kit.Text(card, "name", "", w / 2, 240, w - 80, 80, Theme.HeadingSize, Theme.CardText, bold: true);
        card.Add(new Picture("prize_chip", Pictures.Panel, w / 2, 340, w - 120, 100) { Tint = Rgba.Hex("#fff4da"), Corner = 50 });
        // Positions here are relative to the chip, which is w - 120 = 840 wide and 100 high, hence
        // the 50 for the vertical middle.
        card.Get<Picture>("prize_chip").Add(new Label("prize_caption", "Total prize", 180, 50, 300, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Align = Align.Left });
        card.Get<Picture>("prize_chip").Add(new Label("total_prize", "", 560, 50, 460, 60) { FontSize = Theme.BodySize + 2, Bold = true, Color = Theme.PrimaryText, Align = Align.Right });
        (string field, string caption)[] rows =
        [
            ("coin", "Entry fee"), ("last_date", "Joining last date"), ("start_date", "Starts"), ("close_date", "Closes"),
            ("team_size", "Team size"), ("no_of_match", "Matches"), ("type", "Type"),
        ];
        for (var k = 0; k < rows.Length; k++)
        {
            // Rows are 96 apart, from 460 for the first to 1036 for the seventh. An eighth would
            // land at 1132, on top of the "About" caption at 1150. The dividing line sits 48
            // higher, halfway to the row before, so the first row has none.
            var y = 460 + k * 96;
            if (k > 0) card.Add(new Picture(rows[k].field + "_line", Pictures.Panel, w / 2, y - 48, w - 120, 2) { Tint = Theme.CardLine });
            Kit.Text(card, rows[k].field + "_caption", rows[k].caption, 260, y, 400, 60, Theme.BodySize - 4, Theme.CardMuted, Align.Left);
            Kit.Text(card, rows[k].field, "", 660, y, 480, 60, Theme.BodySize - 2, Theme.CardText, Align.Right, bold: true);
        }
        Kit.Text(card, "details_caption", "About", w / 2, 1150, w - 120, 50, Theme.SmallSize, Theme.CardMuted, Align.Left, bold: true);
        Kit.Paragraph(card, "details", "", w / 2, 1310, w - 120, 260, Theme.BodySize - 6, Theme.CardText);
    }
}
