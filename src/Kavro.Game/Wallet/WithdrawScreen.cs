/*
 * Lays out the withdrawal screen and connects it to Withdrawal, which decides what is visible.
 * Build creates the prompt, the amount card and both payout panels together, in overlapping
 * places, and relies on the component's Start to hide all but the prompt. Node names tie the two
 * classes together: most are bound through NodeName attributes, and the method buttons are looked
 * up by name. Captions given here are defaults that the wallet settings may replace.
 */
using Kavro.Engine;

namespace Kavro.Game.Wallet;

public static class WithdrawScreen
{
    [Screen(ScreenNames.Withdrawal)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new Withdrawal());
        Kit.Header(s, "Withdraw", c.Back);
        var head = Kit.Card(s.Root, "win_card", Kit.W / 2, 320, 980, 190);
        head.Add(new Picture("win_icon", Pictures.Trophy, 100, 95, 120, 120));
        Kit.Text(head, "balance", "", 580, 70, 760, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        Kit.Text(head, "minimum", "", 580, 130, 760, 50, Theme.SmallSize - 4, Theme.CardMuted, Align.Left);

        // Withdrawal.Chosen finds these buttons as "coin_out" plus 1 or 2, so the numbers must
        // match the method. The names "b1" and "b2" belong to the captions, which the settings
        // rewrite.
        Method(s, "coin_out1", "b1", "UPI", 285, c.ChooseFirstMethod);
        Method(s, "coin_out2", "b2", "Bank Transfer", 795, c.ChooseSecondMethod);

        // Covers 750 to 1050 and so overlaps the amount card (655 to 885) and both panels; the
        // component hides it once a method is chosen.
        var choose = s.Add(new Node("choose_txt", Kit.W / 2, 900, 960, 300));
        Kit.Paragraph(choose, "choose_line", "Choose how you want to be paid. Your win coins are held as soon as the request is sent and paid out by our team.", 480, 150, 880, 240, Theme.BodySize - 2, Theme.TextMuted, Align.Center);

        var amount = Kit.Card(s.Root, "coin_value1", Kit.W / 2, 770, 920, 230);
        var coin = Kit.LabeledField(amount, "coin", "Win coins to withdraw", "Amount", 135);
        coin.DigitsOnly = true;
        // Nine digits allow at most 999999999, well inside the 18 digits that WalletRequests.Whole
        // accepts.
        coin.MaxLength = 9;

        var one = Kit.Card(s.Root, "out1", Kit.W / 2, 1160, 920, 460);
        one.Add(new Label("t1", "UPI ID", 460, 55, 780, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Bold = true, Align = Align.Left });
        Kit.Field(one, "out_1", "", 460, 145, 780).MaxLength = 100;
        Kit.Primary(one, "done1", "Request withdrawal", 460, 340, c.SubmitFirstMethod, 780);

        // Shares its space with "out1" (900 to 1760 against 930 to 1390), so the two must not be
        // visible together.
        var two = Kit.Card(s.Root, "out2", Kit.W / 2, 1330, 920, 860);
        (string label, string field, string caption, float y)[] rows =
        [
            ("t21", "out_2_1", "Account Number", 55), ("t22", "out_2_2", "IFSC Code", 215), ("t23", "out_2_3", "Account Holder Name", 375), ("t24", "out_2_4", "Bank Name", 535),
        ];
        // Each row takes 160: with y = 55 the field is centred at 135 and ends at 190, where the
        // next label, centred at 215, begins. A taller field needs a larger step.
        foreach (var (label, field, caption, y) in rows)
        {
            two.Add(new Label(label, caption, 460, y, 780, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Bold = true, Align = Align.Left });
            Kit.Field(two, field, "", 460, y + 80, 780, 110).MaxLength = 100;
        }
        // Below the last field (down to 670), not on it.
        Kit.Primary(two, "done2", "Request withdrawal", 460, 765, c.SubmitSecondMethod, 780, 120);

        var success = Kit.Modal(s, "suc", 900, 580, "Request sent", order: 850);
        var sc = Kit.ModalCard(success);
        sc.Add(new Picture("suc_icon", Pictures.Check, 450, -10, 140, 140) { Tint = Theme.Accent });
        Kit.Paragraph(sc, "suc_text", "", 450, 270, 780, 200, Theme.BodySize, Theme.CardText, Align.Center);
        success.Dismiss = Kit.Primary(sc, "close", "Back to wallet", 450, 480, c.Close, 740);

        var old = Kit.Modal(s, "version_pop", 900, 580, "Update needed", order: 860);
        var oc = Kit.ModalCard(old);
        oc.Add(new Picture("version_icon", Pictures.IconInfo, 450, -10, 140, 140) { Tint = Theme.Primary });
        Kit.Paragraph(oc, "version_pop_txt", "", 450, 270, 780, 200, Theme.BodySize, Theme.CardText, Align.Center);
        // Leaves for the wallet instead of just hiding the modal, which would uncover the form for
        // an app that is too old.
        Kit.Primary(oc, "cross_pop_v", "Back to wallet", 450, 480, c.CloseVersionPopUp, 740);

        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.CrossPopUp;
    }

    /// <summary>
    /// Here caption is the label's node name and text is what it shows. The tint and outline equal
    /// the unselected colours in Withdrawal.Chosen; change them in both places.
    /// </summary>
    private static void Method(Screen s, string name, string caption, string text, float x, Action tap)
    {
        var b = s.Add(new Button(name, "", x, 530, 470, 170) { Tint = Rgba.White.WithAlpha(0.14f), Corner = Theme.Corner, Outline = 4, OutlineColor = Rgba.White.WithAlpha(0.4f), OnTap = tap, Operation = name });
        b.Add(new Picture(name + "_icon", Pictures.IconWallet, 80, 85, 70, 70) { Tint = Theme.Primary });
        b.Add(new Label(caption, text, 295, 85, 310, 70) { FontSize = Theme.BodySize, Bold = true, Align = Align.Left });
    }
}
