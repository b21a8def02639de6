using System.Globalization;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>The wallet's messages, as the player reads them.</summary>
public static class WalletMessages
{
    public const string NoAds = "No Ads";
    public const string MinimumBuy = "Minimum Buy Coin Amount is ";
    public const string MinimumBuyHint = "Minimum buy Coin amount is ";
    public const string FillAll = "Please Fill all Details";
    public const string NotEnoughWin = "You don't have Enough WinCoin";
    public const string MinimumOut = "Minimum Coin Out is ";
    public const string WithdrawFailed = "Failed: Try again later";
    public const string NoPurchases = "NO History Found";
    public const string NoWithdrawals = "NO Buy Coin History";
    public const string NoGames = "NO Game History";
    public const string NoReferrals = "NO Referral History";
    /// <summary>Said when the server records no reward for a watched video (the day's rewards are used up).</summary>
    public const string NoReward = "No bonus for this video: today's video rewards are used up.";
    /// <summary>Said when a withdrawal is accepted and the settings gave no message of their own.</summary>
    public const string WithdrawReceived = "Your withdrawal request has been received.";
    /// <summary>The "Finish in your browser" panel, while the browser has the payment page.</summary>
    public const string PaymentPageOpen = "The payment page is open in your browser. Pay there, then close this to see your new balance.";
    /// <summary>The same panel when no browser opened: the address is on the clipboard instead.</summary>
    public const string PaymentPageNoBrowser = "No web browser opened here, so the payment page's address is copied to your clipboard. Open it in a browser, pay there, then close this.";
}

/// <summary>What the wallet's requests share: the signed-in player's credentials and decimal text.</summary>
internal static class WalletRequests
{
    /// <summary>The number and password the player signed in with, sent after a request's own fields.</summary>
    public static (string, string)[] Credentials(ISettingsStore store) =>
        [("phone", store.GetString("mobile")), ("password", store.GetString("password"))];

    public static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole number of coins typed in a digits-only field; null when empty or too long to be one.</summary>
    public static long? Whole(string text) =>
        text.Length is > 0 and <= 18 && text.All(char.IsAsciiDigit) ? long.Parse(text, CultureInfo.InvariantCulture) : null;
}
