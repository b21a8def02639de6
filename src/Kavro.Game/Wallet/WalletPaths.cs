/*
 * Holds the wallet's endpoint paths, each made by passing one ApiEndpoints entry through
 * ApiPaths.Of. The values are computed once and then read-only. They are just the part after the
 * API base: WalletButtons and Withdrawal put Base in front of them in Start.
 */
namespace Kavro.Game.Wallet;

/// <summary>The wallet's endpoints under the API base.</summary>
public static class WalletPaths
{
    /// <summary>
    /// Both WalletButtons and Withdrawal request this path but read different elements of the
    /// record: 7 and 8 there, 0 to 6 in Withdrawal.
    /// </summary>
    public static readonly string GameSetting = ApiPaths.Of(ApiEndpoints.WalletSettings);
    public static readonly string PaymentPage = ApiPaths.Of(ApiEndpoints.PaymentPage);
    public static readonly string Withdraw = ApiPaths.Of(ApiEndpoints.Withdraw);
    public static readonly string AdReward = ApiPaths.Of(ApiEndpoints.AdReward);
    public static readonly string BuyHistory = ApiPaths.Of(ApiEndpoints.PurchaseHistory);
    public static readonly string WithdrawHistory = ApiPaths.Of(ApiEndpoints.WithdrawalHistory);
    public static readonly string TwoPlayerGames = ApiPaths.Of(ApiEndpoints.TwoPlayerGames);
    public static readonly string FourPlayerGames = ApiPaths.Of(ApiEndpoints.FourPlayerGames);
    public static readonly string ReferralOwn = ApiPaths.Of(ApiEndpoints.ReferralOwn);
    public static readonly string ReferralOther = ApiPaths.Of(ApiEndpoints.ReferralOthers);
    public static readonly string JoinedTournaments = ApiPaths.Of(ApiEndpoints.JoinedTournaments);
    public static readonly string TournamentEntry = ApiPaths.Of(ApiEndpoints.TournamentEntry);
    public static readonly string TournamentMatches = ApiPaths.Of(ApiEndpoints.TournamentMatches);
}
