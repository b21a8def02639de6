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
    public int NormalOnlyMatch1, NormalOnlyMatch2, NormalOnlyMatch3, NormalOnlyMatch4, NormalOnlyMatch5;
    public int MatchInBlock;
    public int FreeGamePrize;
    public int ComputerDifficulty;
    public int HelpFromSignIn;
    public string ReferId = "";
    public string Email = "";
    public string Mobile = "";
    public string Password = "";
    public string Sound = "";
    public string Music = "";
    public string WithdrawalMessage = "";
    public int MinimumWithdrawal;
    public int MinimumPurchase;
    public string HelpPreset1 = "", HelpPreset2 = "", HelpPreset3 = "", HelpPreset4 = "", HelpPreset5 = "";
    public string LatestVersion = "";
    public string UpdateMessage = "";
    /// <summary>The API base of this game, set once when the app is made.</summary>
    public string BaseUrl = "";
    /// <summary>The start-up notice may still be shown in this run.</summary>
    public bool NoticeDue;
    /// <summary>The app settings have not been fetched yet in this run.</summary>
    public bool SettingsDue;
    /// <summary>Sound effects and music on (the account screens set them from the player's stored choice).</summary>
    public bool SoundOn = true, MusicOn = true;
    /// <summary>The background music has been started (the first music holder starts it).</summary>
    public bool MusicStarted;
    /// <summary>The site's date, read once a run, and the local time it was read at.</summary>
    public (DateTimeOffset Date, DateTime At)? ServerDate;

    /// <summary>The five preset help messages, <see cref="HelpPreset1"/> to <see cref="HelpPreset5"/> by <paramref name="k"/>.</summary>
    public string HelpPreset(int k) => k switch { 1 => HelpPreset1, 2 => HelpPreset2, 3 => HelpPreset3, 4 => HelpPreset4, 5 => HelpPreset5, _ => "" };

    public int[] NormalOnlyMatches => [NormalOnlyMatch1, NormalOnlyMatch2, NormalOnlyMatch3, NormalOnlyMatch4, NormalOnlyMatch5];

    public void SetNormalOnlyMatches(IReadOnlyList<int> wins)
    {
        NormalOnlyMatch1 = wins[0]; NormalOnlyMatch2 = wins[1]; NormalOnlyMatch3 = wins[2]; NormalOnlyMatch4 = wins[3]; NormalOnlyMatch5 = wins[4];
    }
}
