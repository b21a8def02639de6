/*
 * Supplies the shared history list with the purchase request and row texts, signing in with the
 * mobile number and stored password rather than a user id.
 */
using Kavro.Engine;
using Kavro.Game.Account;

namespace Kavro.Game.Wallet;

/// <summary>Purchases: date, coins and whether the order was paid.</summary>
public sealed class PurchaseHistory : HistoryList
{
    protected override string Endpoint => WalletPaths.BuyHistory;
    protected override string Empty => WalletMessages.NoPurchases;
    protected override string BackTo => ScreenNames.Wallet;
    protected override string Icon => Pictures.Coin;
    protected override (string Key, string Value)[] Fields() =>
        [("phone", PlayerProfile.Mobile), ("password", Store.GetString("password"))];

    protected override void Fill(Node row, string[] f)
    {
        Detail(row).Text = FieldAt(f, 0);
        Title(row).Text = FieldAt(f, 1) + " coins";
        // Only the exact text "Successful" gets the accent chip; any other status, or a missing
        // one, is shown as received in muted colours.
        var paid = FieldAt(f, 2) == "Successful";
        Chip(row, FieldAt(f, 2), paid ? Theme.Accent.WithAlpha(0.18f) : Theme.CardButton, paid ? Rgba.Hex("#137a4d") : Theme.CardMuted);
    }
}
