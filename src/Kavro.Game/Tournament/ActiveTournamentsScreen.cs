/*
 * Builds the list of active tournaments with its join dialog, popup and spinner.
 * ActiveTournamentList fills the first card made here and adds more when the answer holds more
 * tournaments.
 */
using Kavro.Engine;

namespace Kavro.Game.Tournament;

public static class ActiveTournamentsScreen
{
    [Screen(ScreenNames.ActiveTournaments)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new ActiveTournamentList());
        Kit.Header(s, "Active tournaments", c.Back);
        var list = Kit.List(s.Root, "list", Kit.W / 2, 1060, 980, 1700);
        // Card 0 must exist before the dialog is wired, because First below throws when the screen
        // has no TournamentJoin yet.
        TournamentCards.Active(s, list, 0);

        var dialog = Kit.Modal(s, "join", 860, 640, "Join tournament");
        var card = Kit.ModalCard(dialog);
        card.Add(new Picture("join_icon", Pictures.Coin, 430, 230, 120, 120));
        Kit.Text(card, "join_text", "", 430, 360, 760, 100, Theme.BodySize, Theme.CardText, bold: true).Wrap = true;
        // The dialog's buttons serve whichever card opened it.
        var first = s.All<TournamentJoin>().First();
        dialog.Dismiss = Kit.CardSecondary(card, "cross", "Cancel", 225, 530, first.Cross, 330, 120);
        dialog.Dismiss.Operation = "act_join.cross";
        // Buy coins and Join take the same place in the dialog, so only one of them should be
        // visible at a time.
        Kit.Primary(card, "buy_coin", "Buy coins", 625, 530, first.BuyCoinOpen, 370, 120).Operation = "act_join.buy_coin";
        Kit.Primary(card, "joined_btn", "Join", 625, 530, first.Joined, 370, 120).Operation = "act_join.joined";

        var popUp = Kit.Popup(s, closeName: "cross_pop");
        // Closing leaves for the tournament menu only while no cards are shown; after a join
        // message the list stays open.
        popUp.Close.OnTap = c.CrossPopUp;
        popUp.Close.Operation = "btn_tournament.cross_pop";
        Kit.Spinner(s);
    }
}
