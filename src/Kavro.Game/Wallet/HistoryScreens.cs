/*
 * Builds the node trees of the history screens, each under the name in its Screen attribute. The
 * purchase, withdrawal and game lists share one layout in List, which attaches the component and
 * adds the list, its template row and the popup. Components find these nodes by name, so
 * "row_template" and "mRect" must match their NodeName attributes. Rows are requested and filled
 * later, from the component's Start.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>The purchase, withdrawal, game and referral histories, and the game-history menu.</summary>
public static class HistoryScreens
{
    [Screen(ScreenNames.PurchaseHistory)]
    public static void Purchases(Screen s) => List(s, new PurchaseHistory(), "Purchase history", "Every coin purchase and whether it was paid.", Pictures.Coin);

    [Screen(ScreenNames.WithdrawalHistory)]
    public static void Withdrawals(Screen s) => List(s, new WithdrawalHistory(), "Withdrawal history", "Your payout requests, newest first.", Pictures.IconWallet);

    [Screen(ScreenNames.TwoPlayerGames)]
    public static void TwoPlayers(Screen s) => List(s, new TwoPlayerGames(), "2 player games", "Your two-player games, newest first.", Pictures.Board);

    [Screen(ScreenNames.FourPlayerGames)]
    public static void FourPlayers(Screen s) => List(s, new FourPlayerGames(), "4 player games", "Your four-player games, newest first.", Pictures.Board);

    [Screen(ScreenNames.TournamentGames)]
    public static void Tournaments(Screen s)
    {
        var c = new TournamentGames();
        List(s, c, "Tournament games", "Your tournaments, their scores and matches.", Pictures.Trophy);
        // The component's Start hides its Replays node, bound by the name "replays", so this
        // screen needs the modal as well as the list.
        TournamentGames.BuildChooser(s, c);
    }

    private static void List(Screen s, HistoryList c, string title, string line, string icon)
    {
        Kit.Background(s);
        s.Attach(c);
        Kit.Header(s, title, c.Back);
        Kit.Text(s.Root, "subtitle", line, Kit.W / 2, 250, 980, 60, Theme.SmallSize, Theme.TextMuted);
        var list = Kit.List(s.Root, "mRect", Kit.W / 2, 1100, 980, 1620);
        // The template sits at index 0 and later takes record 1; record 2 goes to index 1, just
        // below. Copies use the component's own Icon, so a different icon here would show on the
        // first row only.
        HistoryList.Row(list, "row_template", 0, icon);
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        // CrossPopUp hides the popup and also leaves the screen, so closing the empty-list message
        // takes the player back.
        popup.Close.OnTap = c.CrossPopUp;
    }

    [Screen(ScreenNames.GameHistory)]
    public static void Menu(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new GameHistoryMenu());
        Kit.Header(s, "Game history", c.Back);
        s.Add(new Picture("history_art", Pictures.IconHistory, Kit.W / 2, 420, 220, 220) { Tint = Theme.Primary });
        Kit.Text(s.Root, "subtitle", "Every game you played: on the server, and on this machine.", Kit.W / 2, 620, 980, 60, Theme.BodySize - 4, Theme.TextMuted);
        // Row centres are 180 apart and rows 160 high, so the four fill 40 to 740 of the card's
        // 780; a fifth needs a taller card.
        var card = Kit.Card(s.Root, "menu", Kit.W / 2, 1090, 940, 780);
        Kit.RowButton(card, "two_player_his", "2 player games", "Coin and free games for two seats", Pictures.IconPeople, 470, 120, c.TwoPlayerHistory, 860, 160);
        Kit.RowButton(card, "four_player_his", "4 player games", "Coin and free games for four seats", Pictures.IconPeople, 470, 300, c.FourPlayerHistory, 860, 160);
        Kit.RowButton(card, "tournament_his", "Tournament games", "Your tournaments and their scores", Pictures.Trophy, 470, 480, c.TournamentHistory, 860, 160);
        Kit.RowButton(card, "local_matches", "On this machine", "Every match played here, offline too, to replay", Pictures.IconHistory, 470, 660, c.LocalMatches, 860, 160);
    }

    [Screen(ScreenNames.ReferralHistory)]
    public static void Referrals(Screen s)
    {
        // ReferralHistory is not a HistoryList, so List cannot build this screen. The subtitle
        // takes the referral code once, as the screen is built.
        var playerProfile = s.App.Get<PlayerProfile>();
        Kit.Background(s);
        var c = s.Attach(new ReferralHistory());
        Kit.Header(s, "Referral history", c.Back);
        Kit.Paragraph(s.Root, "subtitle", "Your own referral, and every friend who joined with your code " + playerProfile.ReferId + ".", Kit.W / 2, 260, 960, 100, Theme.SmallSize, Theme.TextMuted, Align.Center);
        var list = Kit.List(s.Root, "mRect", Kit.W / 2, 1110, 980, 1600);
        // Borrows the shared row because ReferralHistory looks up the same title, detail and chip
        // nodes. It holds the player's own entry or, without one, the first friend.
        HistoryList.Row(list, "row_template", 0, Pictures.IconGift);
        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.CrossPopUp;
    }
}
