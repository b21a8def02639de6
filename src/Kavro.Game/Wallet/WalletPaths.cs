using System.Globalization;
using Kavro.Game.Platform;

namespace Kavro.Game.Wallet;

/// <summary>The wallet's endpoints under the API base.</summary>
public static class WalletPaths
{
    public const string GameSetting = "application/game_setting.php";
    public const string PaymentPage = "application/request_coin_test.php";
    public const string Withdraw = "application/with2.php";
    public const string AdReward = "application/ad_reward.php";
    public const string BuyHistory = "application/buy_coin_his.php";
    public const string WithdrawHistory = "application/coin_out_his.php";
    public const string TwoPlayerGames = "application/gs_2.php";
    public const string FourPlayerGames = "application/gs_4.php";
    public const string ReferralOwn = "application/rf_his_own.php";
    public const string ReferralOther = "application/rf_his_other.php";
    public const string JoinedTournaments = "application/joined_tounament.php";
    public const string TournamentEntry = "application/t_player_d.php";
    public const string TournamentMatches = "application/player_match_d.php";
}
