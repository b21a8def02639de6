using Kavro.Game.Platform;

namespace Kavro.Game.Account;

/// <summary>
/// The app's stored settings: the plain store for every key but "password", which lives in
/// protected storage (with the device key, <see cref="DeviceKey"/>). Deleting all removes both.
/// </summary>
public sealed class StoredSettings(ISettingsStore plain, ISecretStore secrets) : ISettingsStore
{
    public const string PasswordKey = "password";

    /// <summary>Every key the app keeps, as text or as int.</summary>
    public static readonly string[] TextKeys =
    [
        "login", "player_id", "player_name", "mobile", "email", "reffer_id", "player_bonus_coin", "player_special_coin",
        "player_win_coin", "password", "win1", "win2", "win3", "win4", "win5", "match", "sound", "music", "tc", "min_time", "pending_result",
        AccessSettings.MarksKey, AccessSettings.ContrastKey, LanguageSettings.LanguageKey,
    ];
    public static readonly string[] IntKeys = ["day", "month", "year", "fresh", "matchf", AccessSettings.TextSizeKey];

    public ISettingsStore Plain => plain;
    public ISecretStore Secrets => secrets;

    public int GetInt(string key, int defaultValue = 0) => plain.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => plain.SetInt(key, value);

    public string GetString(string key, string defaultValue = "") =>
        key == PasswordKey ? secrets.Get(PasswordKey) ?? defaultValue : plain.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (key == PasswordKey) secrets.Set(PasswordKey, value ?? "");
        else plain.SetString(key, value ?? "");
    }

    public void DeleteAll()
    {
        plain.DeleteAll();
        secrets.DeleteAll();
    }
}
