namespace Kavro.Protocol.Api;

/// <summary>
/// Every form-post endpoint, by the name the server maps and the game posts to: the path is
/// <see cref="ApiPaths.Of"/> of the name, "application/{name}.php", below <see cref="ApiPaths.Base"/>.
/// The names are the system's own, spellings included.
/// </summary>
public static class ApiEndpoints
{
    /// <summary>Sign-in by mobile number and password, or by this machine's device key.</summary>
    public const string SignIn = "login";
    /// <summary>Sign-in by e-mail address and password.</summary>
    public const string EmailSignIn = "login_with_email";
    /// <summary>Registration of a new player.</summary>
    public const string Register = "user_insert";
    /// <summary>Whether players must accept the terms, and their text.</summary>
    public const string Terms = "tc";
    /// <summary>A password-reset code sent by SMS.</summary>
    public const string ResetCodeSend = "mobile_number";
    /// <summary>The check of a password-reset code.</summary>
    public const string ResetCodeCheck = "otp_check";
    /// <summary>The new password, with the checked reset code.</summary>
    public const string PasswordUpdate = "mobile_number_update";
    /// <summary>The profile's name and e-mail saved.</summary>
    public const string ProfileUpdate = "update_user";
    /// <summary>A message to the help desk.</summary>
    public const string HelpMessage = "msg_feedback";
    /// <summary>The app settings and the computer players' strength.</summary>
    public const string AppSettings = "bot_df2";
    /// <summary>The code of the friend who invited the player.</summary>
    public const string ReferralCode = "referral_insert";
    /// <summary>The notifications list.</summary>
    public const string Notifications = "n_his";
    /// <summary>The wallet settings: payout methods, minimums, the wallet mode.</summary>
    public const string WalletSettings = "game_setting";
    /// <summary>The payment page the coin purchase opens.</summary>
    public const string PaymentPage = "request_coin_test";
    /// <summary>A withdrawal request.</summary>
    public const string Withdraw = "with2";
    /// <summary>The reward of a watched video.</summary>
    public const string AdReward = "ad_reward";
    /// <summary>The player's purchases.</summary>
    public const string PurchaseHistory = "buy_coin_his";
    /// <summary>The player's withdrawals.</summary>
    public const string WithdrawalHistory = "coin_out_his";
    /// <summary>The player's two-player games.</summary>
    public const string TwoPlayerGames = "gs_2";
    /// <summary>The player's four-player games.</summary>
    public const string FourPlayerGames = "gs_4";
    /// <summary>The friend's code the player joined with.</summary>
    public const string ReferralOwn = "rf_his_own";
    /// <summary>The players who joined with the player's code.</summary>
    public const string ReferralOthers = "rf_his_other";
    /// <summary>The tournaments that can be joined.</summary>
    public const string ActiveTournaments = "act_tournament";
    /// <summary>The player's joined tournaments.</summary>
    public const string JoinedTournaments = "joined_tounament";
    /// <summary>Whether the player may join a tournament.</summary>
    public const string TournamentJoinCheck = "join_chk";
    /// <summary>Joining a tournament, its fee paid.</summary>
    public const string TournamentJoin = "joinned_insert1";
    /// <summary>The player's entry in a tournament.</summary>
    public const string TournamentEntry = "t_player_d";
    /// <summary>The player's matches of a tournament.</summary>
    public const string TournamentMatches = "player_match_d";
    /// <summary>A tournament match starts.</summary>
    public const string TournamentMatchStart = "update_match";
    /// <summary>A tournament match's score.</summary>
    public const string TournamentScore = "update_score";
    /// <summary>A tournament's score board.</summary>
    public const string TournamentScoreBoard = "score_t";
    /// <summary>The balances after a match or a fee.</summary>
    public const string BalanceUpdate = "update_coin2";
    /// <summary>The game record of a two-player match.</summary>
    public const string TwoPlayerRecord = "two_players_insert1";
    /// <summary>The game record of a four-player match.</summary>
    public const string FourPlayerRecord = "four_players_insert1";
    /// <summary>The player's friends, requests and blocked players, with who is online or in a match.</summary>
    public const string FriendsList = "friends_list";
    /// <summary>A friend request by player code or number.</summary>
    public const string FriendAdd = "friend_add";
    /// <summary>A friend request accepted or declined.</summary>
    public const string FriendAnswer = "friend_answer";
    /// <summary>A friend (or a request) removed.</summary>
    public const string FriendRemove = "friend_remove";
    /// <summary>A player blocked: their chat hidden, their requests dropped, never matched again.</summary>
    public const string FriendBlock = "friend_block";
    /// <summary>A blocked player let back.</summary>
    public const string FriendUnblock = "friend_unblock";
}
