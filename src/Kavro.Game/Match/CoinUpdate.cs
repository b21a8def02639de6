using System.Globalization;
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.Game.Match;

/// <summary>
/// The balance update (<see cref="ApiEndpoints.BalanceUpdate"/>): the three balances the player should hold,
/// signed, with the account's credentials. The server decides whether it accounts for them.
/// </summary>
public static class CoinUpdate
{
    public static readonly string Path = ApiPaths.Of(ApiEndpoints.BalanceUpdate);
    public const string Failed = "Failed: Try again later";

    /// <summary>A new match's key: what the entry, the record and the settlement of one match tell the server they belong to.</summary>
    public static string NewKey() => Convert.ToHexString(System.Security.Cryptography.RandomNumberGenerator.GetBytes(10)).ToLowerInvariant();

    /// <summary>
    /// The form fields in the order the server reads them; <paramref name="purpose"/> ("entry:KEY",
    /// "settle:KEY") goes after the signature, which does not cover it.
    /// </summary>
    public static (string, string)[] Fields(App app, long bonus, long special, long win, string? purpose = null)
    {
        var store = app.Get<ISettingsStore>();
        var mobile = store.GetString("mobile");
        var password = store.GetString("password");
        var key = app.Get<AppSettings>().SigningKey;
        string N(long v) => v.ToString(CultureInfo.InvariantCulture);
        return
        [
            ("bonus_coin", N(bonus)), ("special_coin", N(special)), ("win_coin", N(win)),
            ("phone", mobile), ("password", password),
            ("token", Kavro.Protocol.Api.RequestSignature.Sign(key, mobile, password, bonus, special, win)),
            .. (string.IsNullOrEmpty(purpose) ? Array.Empty<(string, string)>() : [("purpose", purpose)]),
        ];
    }

    public static string? Entry(string key) => key == "" ? null : "entry:" + key;
    public static string? Settle(string key) => key == "" ? null : "settle:" + key;

    /// <summary>Success: the ':'-split answer's [0] is not "0" and its [1] is "1".</summary>
    public static bool Accepted(string body)
    {
        var a = ApiAnswer.Colon(body);
        return a.HasOutcome && a.Element(0) != "0" && a.Outcome == "1";
    }

    /// <summary>Takes the balances the server accepted into the profile and the stored settings.</summary>
    public static void Commit(App app, int bonus, int special, int win)
    {
        var playerProfile = app.Get<PlayerProfile>();
        playerProfile.PlayerBonusCoin = bonus;
        playerProfile.PlayerSpecialCoin = special;
        playerProfile.PlayerWinCoin = win;
        var store = app.Get<ISettingsStore>();
        store.SetString("player_special_coin", special.ToString(CultureInfo.InvariantCulture));
        store.SetString("player_bonus_coin", bonus.ToString(CultureInfo.InvariantCulture));
        store.SetString("player_win_coin", win.ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>The account's credentials, appended after a request's own fields.</summary>
    public static (string, string)[] Credentials(App app)
    {
        var store = app.Get<ISettingsStore>();
        return [("phone", store.GetString("mobile")), ("password", store.GetString("password"))];
    }
}
