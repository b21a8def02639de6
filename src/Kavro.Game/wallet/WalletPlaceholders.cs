/*
 * Lists the wallet's five screens as static placeholder entries, with no logic of its own.
 */
using Kavro.Engine;
using Kavro.Game.Shell.Screens;

namespace Kavro.Game.Wallet;

/// <summary>The wallet's screens until their builders land.</summary>
public static class WalletPlaceholders
{
    /// <summary>
    /// The first string of each entry matches a ScreenNames member that the wallet's SwitchTo calls
    /// use, so a rename must cover both.
    /// </summary>
    public static readonly PlaceholderScreen[] All =
    [
        new("pkt", "Wallet", "prize_open", Pictures.IconWallet, "Your coins, buying and withdrawing."),
        new("web", "Buy coins", "pkt", Pictures.Coin, "Buy coins through the payment page."),
        new("coin_out_choose", "Withdraw", "pkt", Pictures.Coin, "Withdraw your win coins."),
        new("m_history", "Purchase history", "pkt", Pictures.IconHistory, "Your coin purchases."),
        new("coin_out", "Withdrawal history", "pkt", Pictures.IconHistory, "Your withdrawals."),
    ];
}
