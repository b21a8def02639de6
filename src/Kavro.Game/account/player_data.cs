/*
 * Keeps the signed-in player's details, coin counts, win values and settings in static fields that
 * screens read and write directly. Nothing here reaches the disk: code that needs a value after
 * the process ends also writes it to the settings store, as registration does.
 */
using Kavro.Engine;

namespace Kavro.Game.Account;

/// <summary>The signed-in profile and the app settings of this run: one process-wide record.</summary>
public static class player_data
{
    public static string player_name = "";
    public static string player_id = "";
    public static int player_bonus_coin;
    public static int player_special_coin;
    public static int player_win_coin;
    public static int win1, win2, win3, win4, win5;
    public static int match;
    public static int free_bonus;
    public static int df_bot;
    public static int help_login;
    public static string reffer_id = "";
    public static string email = "";
    public static string mobile = "";
    public static string password = "";
    public static string sound = "";
    public static string music = "";
    public static string msg = "";
    public static string withdrawal_msg = "";
    public static int with;
    public static int buy;
    public static string f1 = "", f2 = "", f3 = "", f4 = "", f5 = "";
    public static string version = "";
    public static string version_msg = "";

    /// <summary>
    /// A new field must be added here too, or it keeps its old value when GameApp.Create resets the
    /// process for another app.
    /// </summary>
    [ProcessStart]
    internal static void ProcessStart()
    {
        player_name = player_id = reffer_id = email = mobile = password = sound = music = msg = "";
        withdrawal_msg = f1 = f2 = f3 = f4 = f5 = version = version_msg = "";
        player_bonus_coin = player_special_coin = player_win_coin = 0;
        win1 = win2 = win3 = win4 = win5 = match = 0;
        free_bonus = df_bot = help_login = with = buy = 0;
    }

    /// <summary>The five preset help messages, f1..f5 in order.</summary>
    public static string Preset(int k) => k switch { 1 => f1, 2 => f2, 3 => f3, 4 => f4, 5 => f5, _ => "" };

    /// <summary>
    /// Builds a new array on each read, so writing to an element leaves win1 to win5 unchanged.
    /// </summary>
    public static int[] Wins => [win1, win2, win3, win4, win5];

    /// <summary>
    /// Takes the first five entries by position and ignores the rest. With three entries, win1 to
    /// win3 are already replaced when the fourth index throws.
    /// </summary>
    public static void SetWins(IReadOnlyList<int> wins)
    {
        win1 = wins[0]; win2 = wins[1]; win3 = wins[2]; win4 = wins[3]; win5 = wins[4];
    }
}
