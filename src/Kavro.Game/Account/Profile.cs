using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Protocol.Players;

namespace Kavro.Game.Account;

/// <summary>Loading and forgetting the signed-in profile.</summary>
public static class Profile
{
    /// <summary>The nine fields of a user record the app reads.</summary>
    public const int RecordFields = 9;

    public static ISettingsStore Store(this App app) => app.Get<ISettingsStore>();

    /// <summary>
    /// Loads a user record into the profile and the stored settings. The automatic sign-in keeps the
    /// stored schedule; a sign-in by hand draws a new one.
    /// </summary>
    public static void LoadRecord(App app, string[] r, bool newSchedule)
    {
        var playerProfile = app.Get<PlayerProfile>();
        var store = app.Store();
        playerProfile.PlayerName = r[1];
        playerProfile.PlayerId = r[0];
        playerProfile.Mobile = r[2];
        playerProfile.ReferId = r[4];
        playerProfile.Password = r[7];
        playerProfile.PlayerSpecialCoin = Number(r[6]);
        playerProfile.PlayerBonusCoin = Number(r[5]);
        playerProfile.PlayerWinCoin = Number(r[8]);
        playerProfile.Email = r[3];
        if (newSchedule) NewSchedule(app);
        else LoadSchedule(app);
        store.SetString("player_name", r[1]);
        store.SetString("player_id", r[0]);
        store.SetString("mobile", r[2]);
        store.SetString("reffer_id", r[4]);
        store.SetString("password", r[7]);
        store.SetString("player_special_coin", r[6]);
        store.SetString("player_bonus_coin", r[5]);
        store.SetString("player_win_coin", r[8]);
        store.SetString("email", r[3]);
        store.SetString("login", "yes");
        app.TryGet<SignInHistory>()?.Remember();
    }

    /// <summary>A record the app can load: nine fields with the three balances as whole numbers.</summary>
    public static bool IsUserRecord(string[] r) =>
        r.Length >= RecordFields && IsNumber(r[5]) && IsNumber(r[6]) && IsNumber(r[8]);

    /// <summary>A fresh computer-player block: five different numbers 1..10 and the count 10, in memory and stored.</summary>
    public static void NewSchedule(App app) => Use(app, BotSchedule.NewBlock(app.Store(), new AppRandom(app)));

    /// <summary>The stored block; a missing or damaged one is drawn afresh.</summary>
    public static void LoadSchedule(App app) => Use(app, BotSchedule.Load(app.Store(), new AppRandom(app)));

    private static void Use(App app, BotScheduleState state)
    {
        var playerProfile = app.Get<PlayerProfile>();
        playerProfile.SetNormalOnlyMatches(state.Wins);
        playerProfile.MatchInBlock = state.Match;
    }

    /// <summary>The app's random source seen as the computer players' one.</summary>
    private sealed class AppRandom(App app) : IRandomSource
    {
        public int Next(int maxExclusive) => app.Random.Next(maxExclusive);
    }

    /// <summary>What a sign-in or registration by hand leaves: signed in, sound and music on.</summary>
    public static void MarkSignedIn(App app)
    {
        var playerProfile = app.Get<PlayerProfile>();
        var store = app.Store();
        store.SetString("login", "yes");
        store.SetString("sound", "1");
        store.SetString("music", "1");
        playerProfile.Sound = "1";
        playerProfile.Music = "1";
        app.TryGet<SignInHistory>()?.Remember();
    }

    /// <summary>Forgets every stored setting and the stored password; the profile in memory stays.
    /// The accessibility choices are the player's way to read and play at all, so they are kept.</summary>
    public static void SignOut(App app)
    {
        var language = app.Store().GetString(LanguageSettings.LanguageKey);
        app.Store().DeleteAll();
        app.TryGet<DeviceKey>()?.Forget();
        app.TryGet<LanguageSettings>()?.StoreAgain(language);
        app.TryGet<AccessSettings>()?.StoreAgain();
        app.TryGet<SoundLevels>()?.StoreAgain();
    }

    public static int Number(string s) =>
        int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var v) ? v : 0;

    private static bool IsNumber(string s) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _);
}
