using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>Buying coins: the amount, its minimum, and the payment page with the order in its query.</summary>
public sealed class CoinPurchase : Component
{
    private PlayerProfile PlayerProfile => App.Get<PlayerProfile>();
    /// <summary>The payment page of the last purchase.</summary>
    public string Url = "";

    [NodeName("coin")] public InputField Coin = null!;
    [NodeName("close")] public Node Close = null!;
    [NodeName("pop")] public Node PopUp = null!;
    [NodeName("pop_text")] public Label PopUpText = null!;
    [NodeName("hint")] public Label Hint = null!;
    public PaymentPage PaymentPage = null!;

    public override void Start()
    {
        PopUp.Hide();
        PaymentPage = Find<PaymentPage>();
        Close.Hide();
        Hint.Text = WalletMessages.MinimumBuyHint + WalletRequests.N(PlayerProfile.MinimumPurchase);
    }

    public void Done()
    {
        var amount = WalletRequests.Whole(Coin.Text) ?? 0;
        // Before the settings arrive the minimum is 0; an empty amount still buys nothing.
        var minimum = Math.Max(PlayerProfile.MinimumPurchase, 1);
        if (amount < minimum)
        {
            PopUpText.Text = WalletMessages.MinimumBuy + WalletRequests.N(minimum);
            PopUp.Show();
            return;
        }
        Close.Show();
        Url = PageUrl(PlayerProfile.BaseUrl, App.Now, PlayerProfile.Mobile, PlayerProfile.PlayerSpecialCoin, Coin.Text, PlayerProfile.PlayerName);
        PaymentPage.Url = Url;
        PaymentPage.Done();
    }

    /// <summary>The payment page's address: the order id (time, mobile, special coins), amount, name and mobile.</summary>
    public static string PageUrl(string apiBase, DateTime now, string mobile, int special, string amount, string name)
    {
        var order = now.ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + "|" + mobile + "|" + special.ToString(CultureInfo.InvariantCulture);
        return apiBase + WalletPaths.PaymentPage + "?user_id=" + Uri.EscapeDataString(order)
            + "&cc=" + Uri.EscapeDataString(amount)
            + "&name=" + Uri.EscapeDataString(name)
            + "&mobile=" + Uri.EscapeDataString(mobile);
    }

    public void Pick(int amount) => Coin.Text = WalletRequests.N(amount);
    public void Back() => SwitchTo(ScreenNames.Wallet);
    public void CrossPopUp() => PopUp.Hide();
}
