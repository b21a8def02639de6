/*
 * Builds the tournament menu and handles its buttons. Build attaches a tournament_page first,
 * because the header and both rows take its methods as their tap handlers, and each handler only
 * switches to another screen. When the page starts, it resets the shared tournament_details, so
 * the lists opened from here do not begin with old records.
 */
using Kavro.Engine;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Tournament;

/// <summary>The tournament menu: the active list to join from, and the tournaments already joined.</summary>
public sealed class tournament_page : Component
{
    private Tournament.tournament_details tournament_details => App.Get<Tournament.tournament_details>();
    /// <summary>
    /// Clear swaps in a new catalogue with empty columns and a count of 0, but carries over code,
    /// coin_temp, p_id, total_avl_match, score and match; only match_no returns to 0. An array read
    /// from tournament_details before this still holds the old records.
    /// </summary>
    public override void Start() => tournament_details.Clear();

    public void active_tournament() => SwitchTo(ScreenNames.active_tournament);
    public void joined_tournament() => SwitchTo(ScreenNames.joined_tournament);
    public void back() => SwitchTo(ScreenNames.prize_open);
}

public static class TournamentMenu
{
    [Screen(ScreenNames.tournament)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new tournament_page());
        Kit.Header(s, "Tournaments", c.back);
        s.Add(new Picture("trophy", Pictures.Trophy, Kit.W / 2, 470, 300, 300));
        Kit.Text(s.Root, "headline", "Play the series, climb the board", Kit.W / 2, 700, 980, 90, Theme.HeadingSize, bold: true);
        Kit.Paragraph(s.Root, "explain", "Join a tournament once with its entry fee, then play its matches against computer players. Every point you score in a match adds to your tournament score.",
            Kit.W / 2, 840, 900, 180, Theme.BodySize - 4, Theme.TextMuted, Align.Center);
        var card = Kit.Card(s.Root, "entries", Kit.W / 2, 1230, 940, 420);
        // The row's name also names its icon, looked up below as "active_tournament_icon", so
        // rename both together.
        var active = Kit.RowButton(card, "active_tournament", "Active tournaments", "See what is open and join", Pictures.Trophy, 470, 120, c.active_tournament, 860, 170);
        active.Operation = "tournament_page.active_tournament";
        active.Get<Picture>("active_tournament_icon").Tint = Rgba.White;   // the trophy keeps its own colours
        Kit.RowButton(card, "joined_tournament", "Joined tournaments", "Play your matches and see the scores", Pictures.IconPeople, 470, 310, c.joined_tournament, 860, 170)
            .Operation = "tournament_page.joined_tournament";
    }
}
