/*
 * Lays out the wallet screen and connects it to WalletButtons, which does the work. Build creates
 * the nodes with placeholder text, and the component later fills in balances, the button caption
 * and the mode hint. The two sides meet through node names: the strings given here must equal
 * those in the component's NodeName attributes. Positions are centres, counted within the parent
 * node.
 */
using Kavro.Engine;

namespace Kavro.Game.Wallet;

/// <summary>The wallet "pkt": the three balances, adding coins, withdrawing and the two histories.</summary>
public static class WalletScreen
{
    [Screen(ScreenNames.Wallet)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        // Attached first because the controls below take this instance's methods as their tap
        // handlers.
        var c = s.Attach(new WalletButtons());
        Kit.Header(s, "Wallet", c.Back);

        var card = Kit.Card(s.Root, "balances", Kit.W / 2, 520, 980, 520);
        Kit.Text(card, "balances_title", "Your balance", 490, 70, 900, 60, Theme.HeadingSize - 10, Theme.CardText, bold: true);
        // The first argument names the label that shows the number, so it must stay spelled as in
        // WalletButtons, "bouns_coin" included. Columns 320 apart with labels 300 wide leave gaps
        // of 20.
        Balance(card, "coin", "Coins", "bought", Pictures.Coin, 170);
        Balance(card, "bouns_coin", "Bonus", "from rewards", Pictures.Gem, 490);
        Balance(card, "winCoin", "Win coins", "can be withdrawn", Pictures.Trophy, 810);
        Kit.Text(card, "balances_note", "Only win coins can be withdrawn.", 490, 460, 900, 50, Theme.SmallSize - 6, Theme.CardMuted);

        // The button's own text is empty; its caption is the child label "btn_coin", which the
        // component replaces with the settings' wording. Buy then picks the purchase screen or a
        // video by the payment mode.
        var add = s.Add(new Button("buy", "", Kit.W / 2, 920, Theme.ButtonWidth + 140, Theme.ButtonHeight)
        {
            Tint = Theme.Primary, Corner = Theme.ButtonHeight / 2, OnTap = c.Buy, Operation = "buy",
        });
        add.Add(new Picture("buy_icon", Pictures.Coin, 130, Theme.ButtonHeight / 2, 90, 90));
        add.Add(new Label("btn_coin", "Add Coins", (Theme.ButtonWidth + 140) / 2 + 30, Theme.ButtonHeight / 2, Theme.ButtonWidth - 60, 80)
        {
            FontSize = Theme.ButtonTextSize, Bold = true, Color = Theme.PrimaryText,
        });
        // Stays empty until the settings reply tells which payment mode applies.
        Kit.Text(s.Root, "mode_hint", "", Kit.W / 2, 1030, 960, 50, Theme.SmallSize - 2, Theme.TextMuted);
        Kit.Secondary(s.Root, "snd", "Withdraw win coins", Kit.W / 2, 1160, c.OpenWithdrawal, Theme.ButtonWidth + 140).Icon = Pictures.IconWallet;

        var history = Kit.Card(s.Root, "histories", Kit.W / 2, 1490, 980, 380);
        Kit.Text(history, "histories_title", "Histories", 490, 60, 900, 60, Theme.BodySize, Theme.CardText, bold: true);
        // Rows 130 high centred at 170 and 310 cover 105 to 235 and 245 to 375, which just fits
        // the card's height of 380.
        Kit.RowButton(history, "buy_coin_his", "Purchase history", "The coins you bought", Pictures.IconHistory, 490, 170, c.OpenPurchaseHistory, 900, 130);
        Kit.RowButton(history, "coin_out_his", "Withdrawal history", "Your payout requests and their status", Pictures.IconHistory, 490, 310, c.OpenWithdrawalHistory, 900, 130);
        Kit.Text(s.Root, "footer", "Balances come fresh from the server each time the wallet opens.", Kit.W / 2, 1790, 960, 50, Theme.SmallSize - 6, Theme.TextMuted);

        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        // Closing must go through CrossPopUp, because it also runs the action kept for after the
        // message, such as moving to the sign-in when login failed.
        popup.Close.OnTap = c.CrossPopUp;
    }

    /// <summary>
    /// Only the number label gets the bare name; the suffixes keep the other three nodes from being
    /// taken for it.
    /// </summary>
    private static void Balance(Node card, string name, string caption, string detail, string icon, float x)
    {
        card.Add(new Picture(name + "_icon", icon, x, 175, 110, 110));
        card.Add(new Label(name, "0", x, 285, 300, 80) { FontSize = Theme.TitleSize - 8, Bold = true, Color = Theme.CardText });
        card.Add(new Label(name + "_caption", caption, x, 350, 300, 50) { FontSize = Theme.SmallSize, Bold = true, Color = Theme.CardMuted });
        card.Add(new Label(name + "_detail", detail, x, 395, 300, 40) { FontSize = Theme.SmallSize - 8, Color = Theme.CardMuted });
    }
}
