using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Game.Shell.Ui;

namespace Kavro.Game.Wallet;

/// <summary>
/// The screen's web view. On the desktop the payment page opens in the system browser while the
/// screen shows a "close when done" panel; closing the view always ends on the wallet, whose
/// refresh shows what the server now holds.
/// </summary>
public sealed class web_view : Component
{
    public string url = "";
    public bool started;
    private bool _released;

    /// <summary>Shows the view at once and loads its start URL.</summary>
    public void done()
    {
        _released = false;
        started = true;
        Open();
    }

    /// <summary>Opens the page once more, for a browser that was closed before paying.</summary>
    public void reopen()
    {
        if (started) Open();
    }

    /// <summary>
    /// Where no browser takes the page, the panel must not say it is open: the address goes to the
    /// clipboard and the panel says so, so the player can still pay.
    /// </summary>
    private void Open()
    {
        if (url == "") return;
        var page = url;
        var text = Screen.Find("close/close_card/close_text") as Label;
        if (text != null) text.Text = WalletMessages.PaymentPageOpen;
        Screen.Request(_ => App.Get<IBrowser>().TryOpen(page), (opened, error) =>
        {
            if (opened && error == null) return;
            App.TryGet<IClipboard>()?.SetText(page);
            if (text != null) text.Text = WalletMessages.PaymentPageNoBrowser;
        });
    }

    public void close()
    {
        Release();
        SwitchTo(ScreenNames.pkt);
    }

    private void Release()
    {
        _released = true;
        started = false;
    }

    public override void OnEnd()
    {
        if (!_released) Release();
    }
}

/// <summary>Buying coins: the amount, its minimum, and the payment page with the order in its query.</summary>
public sealed class web : Component
{
    private player_data player_data => App.Get<player_data>();
    /// <summary>The payment page of the last purchase.</summary>
    public string url = "";

    public InputField coin = null!;
    public Node close = null!;
    public Node pop = null!;
    public Label pop_text = null!;
    public Label hint = null!;
    public web_view webview = null!;

    public override void Start()
    {
        pop.Hide();
        webview = Find<web_view>();
        close.Hide();
        hint.Text = WalletMessages.MinimumBuyHint + WalletRequests.N(player_data.buy);
    }

    public void done()
    {
        var amount = WalletRequests.Whole(coin.Text) ?? 0;
        // Before the settings arrive the minimum is 0; an empty amount still buys nothing.
        var minimum = Math.Max(player_data.buy, 1);
        if (amount < minimum)
        {
            pop_text.Text = WalletMessages.MinimumBuy + WalletRequests.N(minimum);
            pop.Show();
            return;
        }
        close.Show();
        url = PageUrl(player_data.base_url, App.Now, player_data.mobile, player_data.player_special_coin, coin.Text, player_data.player_name);
        webview.url = url;
        webview.done();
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

    public void pick(int amount) => coin.Text = WalletRequests.N(amount);
    public void back() => SwitchTo(ScreenNames.pkt);
    public void cross_pop() => pop.Hide();
}

public static class BuyScreen
{
    public static readonly int[] Picks = [100, 200, 500, 1000];

    [Screen(ScreenNames.web)]
    public static void Build(Screen s)
    {
        Kit.Background(s);
        var view = s.Attach(new web_view());
        var c = s.Attach(new web());
        Kit.Header(s, "Buy coins", c.back);
        s.Add(new Picture("coins_art", Pictures.Coin, Kit.W / 2, 400, 240, 240));
        Kit.Text(s.Root, "subtitle", "Coins you buy are added as soon as the payment is made.", Kit.W / 2, 600, 960, 60, Theme.BodySize - 4, Theme.TextMuted);

        var card = Kit.Card(s.Root, "form", Kit.W / 2, 1000, 920, 620);
        var amount = Kit.LabeledField(card, "coin", "Coins to buy", "Amount", 150);
        amount.DigitsOnly = true;
        amount.MaxLength = 7;
        amount.OnSubmit = c.done;
        for (var i = 0; i < Picks.Length; i++)
        {
            var value = Picks[i];
            var chip = Kit.CardSecondary(card, "pick" + value, WalletRequests.N(value), 145 + i * 210, 300, () => c.pick(value), 190, 100);
            chip.FontSize = Theme.BodySize;
        }
        Kit.Text(card, "hint", "", 460, 400, 800, 50, Theme.SmallSize - 4, Theme.CardMuted);
        Kit.Primary(card, "done", "Pay on the payment page", 460, 520, c.done, 780);
        Kit.Paragraph(s.Root, "safe_note", "The payment page opens in your browser. Nothing is charged until you pay there.", Kit.W / 2, 1400, 900, 120, Theme.SmallSize - 2, Theme.TextMuted, Align.Center);

        var panel = Kit.Modal(s, "close", 900, 800, "Finish in your browser", order: 850);
        var pc = Kit.ModalCard(panel);
        pc.Add(new Picture("close_icon", Pictures.IconWallet, 450, -10, 130, 130) { Tint = Theme.Primary });
        Kit.Paragraph(pc, "close_text", WalletMessages.PaymentPageOpen, 450, 270, 780, 170, Theme.BodySize, Theme.CardText, Align.Center);
        var finish = Kit.Primary(pc, "web_close", "Close when done", 450, 500, view.close, 740);
        finish.Operation = "webview.close";
        // Escape is the panel's close, as the web view's close button is.
        panel.Dismiss = finish;
        Kit.CardSecondary(pc, "reopen", "Open the page again", 450, 670, view.reopen, 740, 130).Operation = "webview.reopen";

        var popup = Kit.Popup(s, closeName: "cross_pop");
        popup.Close.OnTap = c.cross_pop;
    }
}
