/*
 * Holds the text keys under which screens are registered and switched to, as constants plus one
 * array that lists them. A key works only when the builder's [Screen] name and the SwitchTo
 * argument are the same text, so blanks, digits and spelling all count. The array is filled by
 * hand, so a new constant has to be added there too before the checks can see it.
 */
namespace Kavro.Game;

/// <summary>
/// Every screen the app switches to, by the name it is registered under. The names are the game's own
/// (blanks and spellings included, "resgister", "tournament color"); code names them through these
/// constants so a misspelt screen is a compile error.
/// </summary>
public static class ScreenNames
{
    /// <summary>
    /// Constants rather than readonly fields, so that they can serve as attribute arguments, as
    /// LobbyScreen.Name does in [Screen(Name)].
    /// </summary>
    public const string FirstPage = "first_page";
    public const string SignIn = "login";
    public const string EmailSignIn = "email_login";
    public const string Registration = "resgister";
    public const string ResetPassword = "reset_password";
    public const string ReferralCodeEntry = "reffer_entry";
    public const string SignInHelp = "help_login";
    public const string Help = "help";
    public const string Instructions = "instruction";
    public const string Lobby = "prize_open";
    public const string Profile = "user";
    public const string Wallet = "pkt";
    public const string CoinPurchase = "web";
    /// <summary>
    /// Easily confused with "coin_out", which is the withdrawal history; this one is the withdrawal
    /// itself.
    /// </summary>
    public const string Withdrawal = "coin_out_choose";
    public const string PurchaseHistory = "m_history";
    public const string WithdrawalHistory = "coin_out";
    /// <summary>
    /// The trailing " 1" is part of the key, as it is in "free_color 1".
    /// </summary>
    public const string Notifications = "notification_history 1";
    public const string GameHistory = "game_history";
    public const string TwoPlayerGames = "game_hist_2player";
    public const string FourPlayerGames = "game_hist_4players";
    public const string TournamentGames = "game_hist_tournament";
    public const string ReferAndEarn = "refer&earn";
    public const string ReferralHistory = "referhistory";
    public const string ColourChoice = "free_color 1";
    /// <summary>
    /// LobbyScreen also writes this key as plain text for its fallbacks, along with "free_color 1",
    /// "private table color choose" and "tournament", so a changed value must be changed there as
    /// well.
    /// </summary>
    public const string CoinMatchColourChoice = "prize_color";
    public const string PrivateTableColourChoice = "private table color choose";
    public const string OfflineBoard = "game_play";
    public const string LobbyBoard = "new game play";
    public const string OnlineBoard = "pvt game play";
    public const string Result = "result";
    public const string TournamentMenu = "tournament";
    public const string ActiveTournaments = "active_tournament";
    public const string JoinedTournaments = "joined_tournament";
    public const string TournamentDetails = "view_more";
    public const string TournamentMatches = "tournament_match";
    public const string TournamentColourChoice = "tournament color";
    public const string TournamentScoreBoard = "score_page";
    public const string Replay = "replay";
    public const string DiceStats = "dice_stats";
    public const string MatchReplays = "match_replays";
    public const string Friends = "friends";
    public const string Watch = "watch";
    public const string Leaderboard = "leaderboard";

    /// <summary>Every name above, for the checks that each one has a screen.</summary>
    public static readonly string[] All =
    [
        FirstPage, SignIn, EmailSignIn, Registration, ResetPassword, ReferralCodeEntry, SignInHelp, Help, Instructions,
        Lobby, Profile, Wallet, CoinPurchase, Withdrawal, PurchaseHistory, WithdrawalHistory, Notifications, GameHistory,
        TwoPlayerGames, FourPlayerGames, TournamentGames, ReferAndEarn, ReferralHistory, ColourChoice,
        CoinMatchColourChoice, PrivateTableColourChoice, OfflineBoard, LobbyBoard, OnlineBoard, Result, TournamentMenu,
        ActiveTournaments, JoinedTournaments, TournamentDetails, TournamentMatches, TournamentColourChoice, TournamentScoreBoard, Replay, DiceStats, MatchReplays,
        Friends, Watch,
        Leaderboard,
    ];
}
