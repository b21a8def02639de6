/*
 * Lists the names under which screens are registered, as constants because an attribute such as
 * [Screen] accepts only compile-time values. The builders in AccountScreens pass them to that
 * attribute. The array at the end repeats the constants by hand, so a new name has to be added in
 * both places, or a check that walks the array will not see it.
 */
namespace Kavro.Game;

/// <summary>
/// Every screen the app switches to, by the name it is registered under. The names are the game's own
/// (blanks and spellings included, "resgister", "tournament color"); code names them through these
/// constants so a misspelt screen is a compile error.
/// </summary>
public static class ScreenNames
{
    public const string first_page = "first_page";
    public const string login = "login";
    public const string email_login = "email_login";
    /// <summary>
    /// AccountScreens registers its Register method under this spelling. The value is the key, so
    /// changing it breaks the match with text that spells the name out elsewhere.
    /// </summary>
    public const string resgister = "resgister";
    public const string reset_password = "reset_password";
    public const string reffer_entry = "reffer_entry";
    public const string help_login = "help_login";
    public const string help = "help";
    public const string instruction = "instruction";
    public const string prize_open = "prize_open";
    public const string user = "user";
    public const string pkt = "pkt";
    public const string web = "web";
    public const string coin_out_choose = "coin_out_choose";
    public const string m_history = "m_history";
    public const string coin_out = "coin_out";
    /// <summary>
    /// The value has a blank before the 1 where the identifier has an underscore, so nameof would
    /// give a different string.
    /// </summary>
    public const string notification_history_1 = "notification_history 1";
    public const string game_history = "game_history";
    public const string game_hist_2player = "game_hist_2player";
    public const string game_hist_4players = "game_hist_4players";
    public const string game_hist_tournament = "game_hist_tournament";
    /// <summary>
    /// An identifier cannot hold the ampersand of "refer&amp;earn", so it is written as a word
    /// here.
    /// </summary>
    public const string refer_and_earn = "refer&earn";
    public const string referhistory = "referhistory";
    public const string free_color_1 = "free_color 1";
    public const string prize_color = "prize_color";
    /// <summary>
    /// Blanks separate the words of this value, while prize_color above keeps its underscore, so a
    /// value cannot be worked out from its identifier.
    /// </summary>
    public const string private_table_color_choose = "private table color choose";
    public const string game_play = "game_play";
    public const string new_game_play = "new game play";
    public const string pvt_game_play = "pvt game play";
    public const string result = "result";
    public const string tournament = "tournament";
    public const string active_tournament = "active_tournament";
    public const string joined_tournament = "joined_tournament";
    public const string view_more = "view_more";
    public const string tournament_match = "tournament_match";
    public const string tournament_color = "tournament color";
    public const string score_page = "score_page";
    public const string replay = "replay";
    public const string dice_stats = "dice_stats";
    public const string match_replays = "match_replays";

    /// <summary>Every name above, for the checks that each one has a screen.</summary>
    public static readonly string[] All =
    [
        first_page, login, email_login, resgister, reset_password, reffer_entry, help_login, help, instruction,
        prize_open, user, pkt, web, coin_out_choose, m_history, coin_out, notification_history_1, game_history,
        game_hist_2player, game_hist_4players, game_hist_tournament, refer_and_earn, referhistory, free_color_1,
        prize_color, private_table_color_choose, game_play, new_game_play, pvt_game_play, result, tournament,
        active_tournament, joined_tournament, view_more, tournament_match, tournament_color, score_page, replay, dice_stats, match_replays,
    ];
}
