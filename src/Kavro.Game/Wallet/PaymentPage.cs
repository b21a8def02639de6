using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>
/// The screen's web view. On the desktop the payment page opens in the system browser while the
/// screen shows a "close when done" panel; closing the view always ends on the wallet, whose
/// refresh shows what the server now holds.
/// </summary>
public sealed class PaymentPage : Component
{
    public string Url = "";
    public bool Started;
    private bool _released;

    /// <summary>Shows the view at once and loads its start URL.</summary>
    public void Done()
    {
        _released = false;
        Started = true;
        Open();
    }

    /// <summary>Opens the page once more, for a browser that was closed before paying.</summary>
    public void Reopen()
    {
        if (Started) Open();
    }

    /// <summary>
    /// Where no browser takes the page, the panel must not say it is open: the address goes to the
    /// clipboard and the panel says so, so the player can still pay.
    /// </summary>
    private void Open()
    {
        if (Url == "") return;
        var page = Url;
        var text = Screen.Find("close/close_card/close_text") as Label;
        if (text != null) text.Text = WalletMessages.PaymentPageOpen;
        Screen.Request(_ => App.Get<IBrowser>().TryOpen(page), (opened, error) =>
        {
            if (opened && error == null) return;
            App.TryGet<IClipboard>()?.SetText(page);
            if (text != null) text.Text = WalletMessages.PaymentPageNoBrowser;
        });
    }

    public void Close()
    {
        Release();
        SwitchTo(ScreenNames.Wallet);
    }

    private void Release()
    {
        _released = true;
        Started = false;
    }

    public override void OnEnd()
    {
        if (!_released) Release();
    }
}
