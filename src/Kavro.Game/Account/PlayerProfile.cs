namespace Kavro.Game.Account;

/// <summary>The signed-in player of one game (profile, balances, credentials, API base) and the app
/// settings the server sent: each game app owns one.</summary>
public sealed class PlayerProfile
{
    public string PlayerName = "";
    public string PlayerId = "";
    public int PlayerBonusCoin;
    public int PlayerSpecialCoin;
    public int PlayerWinCoin;
    public int Win1, Win2, Win3, Win4, Win5;
    public int Match;
    public int FreeBonus;
    public int DifficultyBot;
    public int HelpLogin;
    public string ReferId = "";
    public string Email = "";
    public string Mobile = "";
    public string Password = "";
    public string Sound = "";
    public string Music = "";
    public string Message = "";
    public string WithdrawalMessage = "";
    public int With;
    public int Buy;
    public string F1 = "", F2 = "", F3 = "", F4 = "", F5 = "";
    public string Version = "";
    public string VersionMessage = "";
    /// <summary>The API base of this game, set once when the app is made.</summary>
    public string BaseUrl = "";
    /// <summary>The start-up notice may still be shown in this run.</summary>
    public bool PopUpNot;
    /// <summary>The app settings have not been fetched yet in this run.</summary>
    public bool CheckAll;
    /// <summary>Sound effects and music on (the account screens set them from the player's stored choice).</summary>
    public bool SoundB = true, MusicB = true;
    /// <summary>The background music has been started (the first music holder starts it).</summary>
    public bool MusicStarted;
    /// <summary>The site's date, read once a run, and the local time it was read at.</summary>
    public (DateTimeOffset Date, DateTime At)? ServerDate;

    /// <summary>The five preset help messages, f1..f5 in order.</summary>
    public string Preset(int k) => k switch { 1 => F1, 2 => F2, 3 => F3, 4 => F4, 5 => F5, _ => "" };

    public int[] Wins => [Win1, Win2, Win3, Win4, Win5];

    public void SetWins(IReadOnlyList<int> wins)
    {
        Win1 = wins[0]; Win2 = wins[1]; Win3 = wins[2]; Win4 = wins[3]; Win5 = wins[4];
    }
}
