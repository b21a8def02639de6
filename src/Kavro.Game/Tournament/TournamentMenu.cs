/*
 * Lays out the tournament menu: a trophy, a short explanation and a card with two buttons, one to
 * the open tournaments and one to those already joined. It holds no state; taps go to the attached
 * TournamentMenuTabs, which switches screens and, on starting, clears the tournament lists kept
 * from before.
 */
using Kavro.Engine;

namespace Kavro.Game.Tournament;

public static class TournamentMenu
{
    [Screen(ScreenNames.TournamentMenu)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Attached before the header and buttons are made, because they take its methods as their
        // tap handlers.
        var c = s.Attach(new TournamentMenuTabs());
        Kit.Header(s, "Tournaments", c.Back);
        s.Add(new Picture("trophy", Pictures.Trophy, Kit.W / 2, 470, 300, 300));
        Kit.Text(s.Root, "headline", "Play the series, climb the board", Kit.W / 2, 700, 980, 90, Theme.HeadingSize, bold: true);
        Kit.Paragraph(s.Root, "explain", "Join a tournament once with its entry fee, then play its matches against computer players. Every point you score in a match adds to your tournament score.",
            Kit.W / 2, 840, 900, 180, Theme.BodySize - 4, Theme.TextMuted, Align.Center);
        var card = Kit.Card(s.Root, "entries", Kit.W / 2, 1230, 940, 420);
        var active = Kit.RowButton(card, "active_tournament", "Active tournaments", "See what is open and join", Pictures.Trophy, 470, 120, c.ActiveTournament, 860, 170);
        active.Operation = "tournament_page.active_tournament";
        active.Get<Picture>("active_tournament_icon").Tint = Rgba.White;   // the trophy keeps its own colours
        Kit.RowButton(card, "joined_tournament", "Joined tournaments", "Play your matches and see the scores", Pictures.IconPeople, 470, 310, c.JoinedTournament, 860, 170)
            .Operation = "tournament_page.joined_tournament";
    }
}
