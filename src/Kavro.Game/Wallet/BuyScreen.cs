/*
 * Builds the coin purchase screen: an amount form, a panel shown while payment goes on in the
 * browser, and a message pop-up. CoinPurchase handles the form and PaymentPage the panel's
 * buttons; both are attached first because their methods are wired in as handlers.
 */
using Kavro.Engine;

namespace Kavro.Game.Wallet;

public static class BuyScreen
{
    public static readonly int[] Picks = [100, 200, 500, 1000];

    [Screen(ScreenNames.CoinPurchase)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var view = s.Attach(new PaymentPage());
        var c = s.Attach(new CoinPurchase());
        // Passing a back action also attaches a BackKey, so Escape can press this button.
        Kit.Header(s, "Buy coins", c.Back);
        s.Add(new Picture("coins_art", Pictures.Coin, Kit.W / 2, 400, 240, 240));
        Kit.Text(s.Root, "subtitle", "Coins you buy are added as soon as the payment is made.", Kit.W / 2, 600, 960, 60, Theme.BodySize - 4, Theme.TextMuted);

        var card = Kit.Card(s.Root, "form", Kit.W / 2, 1000, 920, 620);
        var amount = Kit.LabeledField(card, "coin", "Coins to buy", "Amount", 150);
        amount.DigitsOnly = true;
        amount.MaxLength = 7;
        amount.OnSubmit = c.Done;
        for (var i = 0; i < Picks.Length; i++)
        {
            // A copy for each pass: the lambda would otherwise share i, which has reached
            // Picks.Length by the time of a tap.
            var value = Picks[i];
            // Centres fall at 145, 355, 565 and 775; at 190 wide, chips sit 20 apart and end at
            // 870 on the 920 card.
            var chip = Kit.CardSecondary(card, "pick" + value, WalletRequests.N(value), 145 + i * 210, 300, () => c.Pick(value), 190, 100);
            chip.FontSize = Theme.BodySize;
        }
        Kit.Text(card, "hint", "", 460, 400, 800, 50, Theme.SmallSize - 4, Theme.CardMuted);
        Kit.Primary(card, "done", "Pay on the payment page", 460, 520, c.Done, 780);
        Kit.Paragraph(s.Root, "safe_note", "The payment page opens in your browser. Nothing is charged until you pay there.", Kit.W / 2, 1400, 900, 120, Theme.SmallSize - 2, Theme.TextMuted, Align.Center);

        // Order 850 lies below the pop-up's 900, so a message can cover this panel.
        var panel = Kit.Modal(s, "close", 900, 800, "Finish in your browser", order: 850);
        var pc = Kit.ModalCard(panel);
        pc.Add(new Picture("close_icon", Pictures.IconWallet, 450, -10, 130, 130) { Tint = Theme.Primary });
        Kit.Paragraph(pc, "close_text", WalletMessages.PaymentPageOpen, 450, 270, 780, 170, Theme.BodySize, Theme.CardText, Align.Center);
        var finish = Kit.Primary(pc, "web_close", "Close when done", 450, 500, view.Close, 740);
        // Replaces the operation name Kit.Primary took from the button's name.
        finish.Operation = "webview.close";
        // Escape is the panel's close, as the web view's close button is.
        panel.Dismiss = finish;
        Kit.CardSecondary(pc, "reopen", "Open the page again", 450, 670, view.Reopen, 740, 130).Operation = "webview.reopen";

        var popup = Kit.Popup(s, closeName: "cross_pop");
        // Holds until Popup.Show is called, which installs its own handler.
        popup.Close.OnTap = c.CrossPopUp;
    }
}
