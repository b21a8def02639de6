namespace Kavro.Game.Account;

/// <summary>The signed-in player of one game (profile, balances, credentials, API base) and the app
/// settings the server sent: each game app owns one.</summary>
public sealed class player_data
{
    public string player_name = "";
    public string player_id = "";
    public int player_bonus_coin;
    public int player_special_coin;
    public int player_win_coin;
    public int win1, win2, win3, win4, win5;
    public int match;
    public int free_bonus;
    public int df_bot;
    public int help_login;
    public string reffer_id = "";
    public string email = "";
    public string mobile = "";
    public string password = "";
    public string sound = "";
    public string music = "";
    public string msg = "";
    public string withdrawal_msg = "";
    public int with;
    public int buy;
    public string f1 = "", f2 = "", f3 = "", f4 = "", f5 = "";
    public string version = "";
    public string version_msg = "";
    /// <summary>The API base of this game, set once when the app is made.</summary>
    public string base_url = "";
    /// <summary>The start-up notice may still be shown in this run.</summary>
    public bool pop_not;
    /// <summary>The app settings have not been fetched yet in this run.</summary>
    public bool chkall;
    /// <summary>Sound effects and music on (the account screens set them from the player's stored choice).</summary>
    public bool sound_b = true, music_b = true;
    /// <summary>The background music has been started (the first music holder starts it).</summary>
    public bool music_started;
    /// <summary>The site's date, read once a run, and the local time it was read at.</summary>
    public (DateTimeOffset Date, DateTime At)? server_date;

    /// <summary>The five preset help messages, f1..f5 in order.</summary>
    public string Preset(int k) => k switch { 1 => f1, 2 => f2, 3 => f3, 4 => f4, 5 => f5, _ => "" };

    public int[] Wins => [win1, win2, win3, win4, win5];

    public void SetWins(IReadOnlyList<int> wins)
    {
        win1 = wins[0]; win2 = wins[1]; win3 = wins[2]; win4 = wins[3]; win5 = wins[4];
    }
}
