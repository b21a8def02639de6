/*
 * Runs the withdrawal form: Start resets the panels, requests the method names and field hints,
 * and checks the app version. Choosing a method reveals its panel and the amount card; its submit
 * button leads through Submit, which checks the input against PlayerProfile, to Send, which signs
 * and posts the request. The outcome decides between the success panel and a message. Balance,
 * minimum and messages come from PlayerProfile, which this class reads but does not change.
 */
using System.Collections;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>
/// Withdrawing win coins: one of two payout methods from the wallet settings, the amount with its
/// minimum, and a signed request that the server holds for an operator to pay.
/// </summary>
public sealed class Withdrawal : ApiComponent
{
    /// <summary>
    /// The names here and below must match the nodes built by WithdrawScreen. Start already uses
    /// these fields, so they have to be bound before it runs.
    /// </summary>
    [NodeName("out1")] public Node FirstMethodPanel = null!;
    [NodeName("out2")] public Node SecondMethodPanel = null!;
    [NodeName("coin_value1")] public Node AmountCard = null!;
    [NodeName("suc")] public Node Success = null!;
    [NodeName("choose_txt")] public Node ChooseText = null!;
    [NodeName("version_pop")] public Node VersionPopUp = null!;
    [NodeName("suc_text")] public Label SuccessText = null!;
    [NodeName("version_pop_txt")] public Label VersionPopUpText = null!;
    [NodeName("out_1")] public InputField FirstMethodField = null!;
    [NodeName("out_2_1")] public InputField SecondMethodField1 = null!;
    [NodeName("out_2_2")] public InputField SecondMethodField2 = null!;
    [NodeName("out_2_3")] public InputField SecondMethodField3 = null!;
    [NodeName("out_2_4")] public InputField SecondMethodField4 = null!;
    [NodeName("coin")] public InputField AmountInput = null!;
    [NodeName("b1")] public Label FirstMethodName = null!;
    [NodeName("b2")] public Label SecondMethodName = null!;
    [NodeName("t1")] public Label FirstMethodHint = null!;
    [NodeName("t21")] public Label SecondMethodHint1 = null!;
    [NodeName("t22")] public Label SecondMethodHint2 = null!;
    [NodeName("t23")] public Label SecondMethodHint3 = null!;
    [NodeName("t24")] public Label SecondMethodHint4 = null!;
    [NodeName("balance")] public Label Balance = null!;
    [NodeName("minimum")] public Label Minimum = null!;
    public string WithdrawUrl = "", SettingsUrl = "";
    /// <summary>
    /// True from the start of Send until its reply arrives; Submit ignores taps meanwhile, so one
    /// request is out at a time.
    /// </summary>
    private bool _sending;

    public override void Start()
    {
        WithdrawUrl = Base + WalletPaths.Withdraw;
        SettingsUrl = Base + WalletPaths.GameSetting;
        VersionPopUp.Hide();
        FirstMethodPanel.Hide();
        SecondMethodPanel.Hide();
        // Has to precede LoadMethods, whose sequence shows the spinner again.
        Loading.Hide();
        PopUp.Hide();
        AmountCard.Hide();
        Success.Hide();
        ChooseText.Show();
        Balance.Text = "Win coins you can withdraw: " + WalletRequests.N(PlayerProfile.PlayerWinCoin);
        // A minimum of zero means none is set, so the line stays blank.
        Minimum.Text = PlayerProfile.MinimumWithdrawal > 0 ? "Minimum " + WalletRequests.N(PlayerProfile.MinimumWithdrawal) + " win coins" : "";
        LoadMethods();
        VersionCheck();
    }

    public void LoadMethods() => StartSequence(ShowMethods(), "coin_out.game_setting");

    private IEnumerator ShowMethods()
    {
        Loading.Show();
        var request = Get(SettingsUrl);
        yield return Wait.For(request);
        if (Unreachable(request, out var split)) yield break;
        var r = split.Record();
        // Seven elements are needed because r[6] is the last one read. When this check fails, the
        // labels keep the captions from WithdrawScreen.
        if (split.Outcome == "0" || r.Length < 7) { ShowPopUp(Messages.NoInternet); yield break; }
        FirstMethodName.Text = r[0];
        SecondMethodName.Text = r[1];
        FirstMethodHint.Text = r[2];
        // The indexes do not follow the field order: the first hint takes r[4] and the second
        // r[3].
        SecondMethodHint1.Text = r[4];
        SecondMethodHint2.Text = r[3];
        SecondMethodHint3.Text = r[5];
        SecondMethodHint4.Text = r[6];
    }

    /// <summary>An app older than the lowest version that may withdraw is sent back to the wallet.</summary>
    private void VersionCheck()
    {
        // An AppVersion registered as a service takes precedence over the built-in current
        // version.
        var app = App.TryGet<AppVersion>()?.Text ?? AppVersion.Current;
        // With app 1.4 and lowest 1.5 the modal appears. Text such as "1.4.2" is not a decimal
        // number, so IsOlder returns false and the form stays open.
        if (IsOlder(app, PlayerProfile.LatestVersion))
        {
            VersionPopUpText.Text = PlayerProfile.UpdateMessage;
            VersionPopUp.Show();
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
        // Goes over both buttons, so choosing one also returns the other to its unselected
        // colours.
        for (var k = 1; k <= 2; k++)
            if (Screen.Find("coin_out" + k) is Button b)
            {
                b.Tint = k == method ? Theme.Primary.WithAlpha(0.35f) : Rgba.White.WithAlpha(0.14f);
                b.OutlineColor = k == method ? Theme.Primary : Rgba.White.WithAlpha(0.4f);
            }
    }

    public void ChooseFirstMethod()
    {
        // The two choose methods mirror each other: each hides the other's panel, since both
        // occupy the same area. The player can switch back and forth, and nothing here clears what
        // was typed.
        Chosen(1);
        ChooseText.Hide();
        FirstMethodPanel.Show();
        SecondMethodPanel.Hide();
        AmountCard.Show();
    }

    public void ChooseSecondMethod()
    {
        Chosen(2);
        ChooseText.Hide();
        FirstMethodPanel.Hide();
        SecondMethodPanel.Show();
        AmountCard.Show();
    }

    /// <summary>
    /// Checks only its own panel's field, while Send posts the fields of both panels whichever
    /// button was tapped.
    /// </summary>
    public void SubmitFirstMethod() => Submit(FirstMethodField.Text != "");

    public void SubmitSecondMethod() => Submit(SecondMethodField1.Text != "" && SecondMethodField2.Text != "" && SecondMethodField3.Text != "" && SecondMethodField4.Text != "");

    private void Submit(bool detailsFilled)
    {
        if (_sending) return;
        if (AmountInput.Text == "" || !detailsFilled) { ShowPopUp(WalletMessages.FillAll); return; }
        // A number too long to be a balance is more than any balance.
        var amount = WalletRequests.Whole(AmountInput.Text) ?? long.MaxValue;
        // An overlong number has become long.MaxValue and stops here. With a balance of 500 and a
        // minimum of 100, 600 fails this check, 50 fails the next, and 100 and 500 both pass.
        if (PlayerProfile.PlayerWinCoin < amount) { ShowPopUp(WalletMessages.NotEnoughWin); return; }
        if (amount < PlayerProfile.MinimumWithdrawal) { ShowPopUp(WalletMessages.MinimumOut + WalletRequests.N(PlayerProfile.MinimumWithdrawal)); return; }
        StartSequence(Send(amount), "coin_out.send");
    }

    /// <summary>The signature covers the player id, the win balance and the amount, written one after another.</summary>
    public static string Token(string key, string playerId, int win, string amount) => RequestSignature.Sign(key, playerId, win, amount);

    private IEnumerator Send(long amount)
    {
        _sending = true;
        Loading.Show();
        // Read once, before the wait, so that the signature and previous_wx_value carry the same
        // balance. The amount text is shared in the same way; signing one form and posting another
        // would make them disagree.
        var win = PlayerProfile.PlayerWinCoin;
        var amountText = WalletRequests.N(amount);
        var token = Token(App.Get<AppSettings>().SigningKey, PlayerProfile.PlayerId, win, amountText);
        var request = Post(WithdrawUrl,
        [
            ("wx_name", SecondMethodField3.Text), ("user_id", PlayerProfile.PlayerId), ("previous_wx_value", WalletRequests.N(win)),
            ("wx_value", amountText), ("wx_no", SecondMethodField1.Text), ("wx_b_name", SecondMethodField4.Text), ("wx_ic_code", SecondMethodField2.Text),
            ("wx_tm_no", FirstMethodField.Text), ("token", token), .. WalletRequests.Credentials(Store),
        ]);
        yield return Wait.For(request);
        // Cleared before the reply is examined, because the early exit below would otherwise leave
        // it set and block later submissions.
        _sending = false;
        // The server knows a repeat of the same request and holds the coins once.
        if (Unreachable(request, out var split)) yield break;
        switch (split.Outcome)
        {
            case "0": ShowPopUp(Messages.NoInternet); break;
            case "1":
                PopUp.Hide();
                // The profile's own message wins; the fixed text is used only when that one is
                // empty.
                SuccessText.Text = PlayerProfile.WithdrawalMessage != "" ? PlayerProfile.WithdrawalMessage : WalletMessages.WithdrawReceived;
                Success.Show();
                break;
            // Any outcome other than "0" or "1" ends here. The form keeps its input, so the player
            // can submit again.
            default: ShowPopUp(WalletMessages.WithdrawFailed); break;
        }
    }

    /// <summary>
    /// The exits lead to the wallet, whose component signs in again on start and reloads the
    /// profile. That is how the balance catches up after a withdrawal, since Send does not lower it
    /// locally.
    /// </summary>
    public void Back() => SwitchTo(ScreenNames.Wallet);
    public void Close() => SwitchTo(ScreenNames.Wallet);
    public void CloseVersionPopUp() => SwitchTo(ScreenNames.Wallet);
}
