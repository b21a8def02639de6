/*
 * Takes a player's request to be paid for win coins and builds the screen for it. Build attaches
 * the component first and wires its methods to the buttons; Start then sets what is visible, loads
 * the captions and checks the app version. Picking a payout method opens its card, and that card's
 * button runs through Submit, which checks the input, to Send, which signs and posts it. The
 * balance, the minimum and several messages come from player_data, so the checks here rest on what
 * was last stored there.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Wallet;

/// <summary>
/// Withdrawing win coins: one of two payout methods from the wallet settings, the amount with its
/// minimum, and a signed request that the server holds for an operator to pay.
/// </summary>
public sealed class coin_out : ApiComponent
{
    /// <summary>
    /// These names are also the node names used in Build, and nothing in this class assigns them.
    /// Rename a field and its node together.
    /// </summary>
    public Node out1 = null!, out2 = null!, coin_value1 = null!, suc = null!, choose_txt = null!, version_pop = null!;
    public Label suc_text = null!, version_pop_txt = null!;
    public InputField out_1 = null!, out_2_1 = null!, out_2_2 = null!, out_2_3 = null!, out_2_4 = null!, coin = null!;
    public Label b1 = null!, b2 = null!, t1 = null!, t21 = null!, t22 = null!, t23 = null!, t24 = null!;
    public Label balance = null!, minimum = null!;
    public string url = "", url1 = "";
    public string ret = "", ret1 = "";
    /// <summary>
    /// True from the start of Send until its request has ended; Submit ignores taps meanwhile, so a
    /// double tap starts one request.
    /// </summary>
    private bool _sending;

    /// <summary>
    /// Hiding comes before the last two calls because they show things again: Labels shows the
    /// spinner and VersionCheck may show version_pop. Called earlier, their panels would be hidden
    /// at once.
    /// </summary>
    public override void Start()
    {
        url = Base + WalletPaths.Withdraw;
        url1 = Base + WalletPaths.GameSetting;
        version_pop.Hide();
        out1.Hide();
        out2.Hide();
        loading.Hide();
        pop.Hide();
        coin_value1.Hide();
        suc.Hide();
        choose_txt.Show();
        balance.Text = "Win coins you can withdraw: " + WalletRequests.N(player_data.player_win_coin);
        minimum.Text = player_data.with > 0 ? "Minimum " + WalletRequests.N(player_data.with) + " win coins" : "";
        game_setting();
        VersionCheck();
    }

    public void game_setting() => StartSequence(Labels(), "coin_out.game_setting");

    private IEnumerator Labels()
    {
        loading.Show();
        var request = Get(url1);
        yield return Wait.For(request);
        var answer = Answer(request);
        ret1 = answer.Body;
        var split = ApiAnswer.Star(ret1);
        if (Unreachable(answer, split)) yield break;
        var r = split.Record();
        // Seven fields are needed because r[6] is read below. With fewer, no caption is touched
        // and the ones set in Build stay.
        if (split.Outcome == "0" || r.Length < 7) { ShowPop(Messages.NoInternet); yield break; }
        b1.Text = r[0];
        b2.Text = r[1];
        t1.Text = r[2];
        // The record's order is not the screen's: field 4 goes above out_2_1 and field 3 above
        // out_2_2. Reading them straight through would swap the captions of those two inputs.
        t21.Text = r[4];
        t22.Text = r[3];
        t23.Text = r[5];
        t24.Text = r[6];
    }

    /// <summary>An app older than the lowest version that may withdraw is sent back to the wallet.</summary>
    private void VersionCheck()
    {
        var app = App.TryGet<AppVersion>()?.Text ?? AppVersion.Current;
        // With "2.4" installed and "2.5" required the panel opens; "2.5" against "2.5" passes.
        // "2.4.1" has two points, is no decimal number, and so opens nothing.
        if (IsOlder(app, player_data.version))
        {
            version_pop_txt.Text = player_data.version_msg;
            version_pop.Show();
        }
    }

    /// <summary>Both read as decimal numbers, the first smaller; no check when either is not a number.</summary>
    public static bool IsOlder(string app, string lowest) =>
        decimal.TryParse(app, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var a)
        && decimal.TryParse(lowest, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v)
        && a < v;

    /// <summary>The chosen method's button stands out.</summary>
    private void Chosen(int method)
    {
        // Finds the buttons by the names Build gives them. The one not chosen gets the same 0.14
        // and 0.4 alphas that Method creates it with, so a change of the resting look belongs in
        // both places.
        for (var k = 1; k <= 2; k++)
            if (Screen.Find("coin_out" + k) is Button b)
            {
                b.Tint = k == method ? Theme.Primary.WithAlpha(0.35f) : Rgba.White.WithAlpha(0.14f);
                b.OutlineColor = k == method ? Theme.Primary : Rgba.White.WithAlpha(0.4f);
            }
    }

    public void coin_out1()
    {
        Chosen(1);
        choose_txt.Hide();
        out1.Show();
        out2.Hide();
        coin_value1.Show();
    }

    public void coin_out2()
    {
        Chosen(2);
        choose_txt.Hide();
        out1.Hide();
        out2.Show();
        coin_value1.Show();
    }

    /// <summary>
    /// Only the visible card's fields are checked. Send still posts the fields of both methods, so
    /// the bank fields may be empty here.
    /// </summary>
    public void done1() => Submit(out_1.Text != "");

    public void done2() => Submit(out_2_1.Text != "" && out_2_2.Text != "" && out_2_3.Text != "" && out_2_4.Text != "");

    private void Submit(bool detailsFilled)
    {
        if (_sending) return;
        if (coin.Text == "" || !detailsFilled) { ShowPop(WalletMessages.FillAll); return; }
        // A number too long to be a balance is more than any balance.
        var amount = WalletRequests.Whole(coin.Text) ?? long.MaxValue;
        // Both limits are inclusive. With a balance of 500 and a minimum of 200, 600 stops here,
        // 150 stops at the next line, and 200 and 500 go through. The balance is tested first, so
        // a player holding 50 who asks for 100 hears about the balance, not the minimum.
        if (player_data.player_win_coin < amount) { ShowPop(WalletMessages.NotEnoughWin); return; }
        if (amount < player_data.with) { ShowPop(WalletMessages.MinimumOut + WalletRequests.N(player_data.with)); return; }
        StartSequence(Send(amount), "coin_out.send");
    }

    /// <summary>The signature covers the player id, the win balance and the amount, written one after another.</summary>
    public static string Token(string key, string playerId, int win, string amount) => RequestSignature.Sign(key, playerId, win, amount);

    private IEnumerator Send(long amount)
    {
        _sending = true;
        loading.Show();
        // Read once, since the signed balance and the one posted as previous_wx_value must be the
        // same number. The amount likewise is turned into text once, for both the token and
        // wx_value.
        var win = player_data.player_win_coin;
        var amountText = WalletRequests.N(amount);
        var token = Token(App.Get<AppSettings>().SigningKey, player_data.player_id, win, amountText);
        var request = Post(url,
        [
            ("wx_name", out_2_3.Text), ("user_id", player_data.player_id), ("previous_wx_value", WalletRequests.N(win)),
            ("wx_value", amountText), ("wx_no", out_2_1.Text), ("wx_b_name", out_2_4.Text), ("wx_ic_code", out_2_2.Text),
            ("wx_tm_no", out_1.Text), ("token", token), .. WalletRequests.Credentials(Store),
        ]);
        yield return Wait.For(request);
        // Cleared before the answer is looked at, because the early exit below would otherwise
        // leave it set and block every later attempt.
        _sending = false;
        var answer = Answer(request);
        ret = answer.Body;
        var split = ApiAnswer.Star(ret);
        // The server knows a repeat of the same request and holds the coins once.
        if (Unreachable(answer, split)) yield break;
        // Only "1" counts as received; an outcome that is neither "0" nor "1" is reported as a
        // failed withdrawal.
        switch (split.Outcome)
        {
            case "0": ShowPop(Messages.NoInternet); break;
            case "1":
                pop.Hide();
                suc_text.Text = player_data.withdrawal_msg != "" ? player_data.withdrawal_msg : WalletMessages.WithdrawReceived;
                suc.Show();
                break;
            default: ShowPop(WalletMessages.WithdrawFailed); break;
        }
    }

    public void back() => SwitchTo(ScreenNames.pkt);
    public void close() => SwitchTo(ScreenNames.pkt);
    /// <summary>
    /// Leaves the screen instead of just closing the panel, so this button does not lead an
    /// outdated app back to the form.
    /// </summary>
    public void cross_pop_v() => SwitchTo(ScreenNames.pkt);
}

/// <summary>
/// Nothing is hidden during the build, although out1 and out2 overlap, as do choose_txt and
/// coin_value1. Start and the method buttons decide which are seen.
/// </summary>
public static class WithdrawScreen
{
    [Screen(ScreenNames.coin_out_choose)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var c = s.Attach(new coin_out());
        Kit.Header(s, "Withdraw", c.back);
        var head = Kit.Card(s.Root, "win_card", Kit.W / 2, 320, 980, 190);
        head.Add(new Picture("win_icon", Pictures.Trophy, 100, 95, 120, 120));
        Kit.Text(head, "balance", "", 580, 70, 760, 60, Theme.BodySize, Theme.CardText, Align.Left, bold: true);
        Kit.Text(head, "minimum", "", 580, 130, 760, 50, Theme.SmallSize - 4, Theme.CardMuted, Align.Left);

        Method(s, "coin_out1", "b1", "UPI", 285, c.coin_out1);
        Method(s, "coin_out2", "b2", "Bank Transfer", 795, c.coin_out2);

        var choose = s.Add(new Node("choose_txt", Kit.W / 2, 900, 960, 300));
        Kit.Paragraph(choose, "choose_line", "Choose how you want to be paid. Your win coins are held as soon as the request is sent and paid out by our team.", 480, 150, 880, 240, Theme.BodySize - 2, Theme.TextMuted, Align.Center);

        var amount = Kit.Card(s.Root, "coin_value1", Kit.W / 2, 770, 920, 230);
        var coin = Kit.LabeledField(amount, "coin", "Win coins to withdraw", "Amount", 135);
        coin.DigitsOnly = true;
        // Nine digits allow at most 999999999, which still fits an int.
        coin.MaxLength = 9;

        var one = Kit.Card(s.Root, "out1", Kit.W / 2, 1160, 920, 460);
        one.Add(new Label("t1", "UPI ID", 460, 55, 780, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Bold = true, Align = Align.Left });
        Kit.Field(one, "out_1", "", 460, 145, 780).MaxLength = 100;
        Kit.Primary(one, "done1", "Request withdrawal", 460, 340, c.done1, 780);

        var two = Kit.Card(s.Root, "out2", Kit.W / 2, 1330, 920, 860);
        (string label, string field, string caption, float y)[] rows =
        [
            ("t21", "out_2_1", "Account Number", 55), ("t22", "out_2_2", "IFSC Code", 215), ("t23", "out_2_3", "Account Holder Name", 375), ("t24", "out_2_4", "Bank Name", 535),
        ];
        // Positions are centres. The first caption covers 30 to 80 and its field, 80 lower and 110
        // high, covers 80 to 190, where the next caption begins. Rows therefore need their step of
        // 160.
        foreach (var (label, field, caption, y) in rows)
        {
            two.Add(new Label(label, caption, 460, y, 780, 50) { FontSize = Theme.SmallSize, Color = Theme.CardMuted, Bold = true, Align = Align.Left });
            Kit.Field(two, field, "", 460, y + 80, 780, 110).MaxLength = 100;
        }
        // Below the last field (down to 670), not on it.
        Kit.Primary(two, "done2", "Request withdrawal", 460, 765, c.done2, 780, 120);

        var suc = Kit.Modal(s, "suc", 900, 580, "Request sent", order: 850);
        var sc = Kit.ModalCard(suc);
        sc.Add(new Picture("suc_icon", Pictures.Check, 450, -10, 140, 140) { Tint = Theme.Accent });
        Kit.Paragraph(sc, "suc_text", "", 450, 270, 780, 200, Theme.BodySize, Theme.CardText, Align.Center);
        suc.Dismiss = Kit.Primary(sc, "close", "Back to wallet", 450, 480, c.close, 740);

        var old = Kit.Modal(s, "version_pop", 900, 580, "Update needed", order: 860);
        var oc = Kit.ModalCard(old);
        oc.Add(new Picture("version_icon", Pictures.IconInfo, 450, -10, 140, 140) { Tint = Theme.Primary });
        Kit.Paragraph(oc, "version_pop_txt", "", 450, 270, 780, 200, Theme.BodySize, Theme.CardText, Align.Center);
        Kit.Primary(oc, "cross_pop_v", "Back to wallet", 450, 480, c.cross_pop_v, 740);

        Kit.Spinner(s);
        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.cross_pop;
    }

    /// <summary>
    /// At 470 wide, centres 285 and 795 span 50 to 520 and 560 to 1030, leaving 40 between the
    /// buttons.
    /// </summary>
    private static void Method(Screen s, string name, string caption, string text, float x, Action tap)
    {
        var b = s.Add(new Button(name, "", x, 530, 470, 170) { Tint = Rgba.White.WithAlpha(0.14f), Corner = Theme.Corner, Outline = 4, OutlineColor = Rgba.White.WithAlpha(0.4f), OnTap = tap, Operation = name });
        b.Add(new Picture(name + "_icon", Pictures.IconWallet, 80, 85, 70, 70) { Tint = Theme.Primary });
        b.Add(new Label(caption, text, 295, 85, 310, 70) { FontSize = Theme.BodySize, Bold = true, Align = Align.Left });
    }
}
