using System.Globalization;
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Settings;

/// <summary>The settings as read at one moment, with every known key filled (stored value or default).</summary>
public sealed class SettingsSnapshot
{
    readonly Dictionary<string, string> _values;

    internal SettingsSnapshot(Dictionary<string, string> values)
    {
        this._values = values;
        AppRecord = Answer.Star(CoreSettings.App.Select(d => this[d.Key]).ToArray());
        WalletRecord = Answer.Star(CoreSettings.Wallet.Select(d => this[d.Key]).ToArray());
        TermsAnswer = Answer.Star(this[CoreSettings.TermsRequired.Key] == "1" ? "1" : "0", "terms");
    }

    public string this[string key] => _values.TryGetValue(key, out var v) ? v : "";

    public long Integer(string key, long fallback = 0) =>
        long.TryParse(this[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : fallback;

    /// <summary>The sixteen-field app settings answer ("application/bot_df2.php").</summary>
    public Answer AppRecord { get; }
    /// <summary>The nine-field wallet settings answer ("application/game_setting.php").</summary>
    public Answer WalletRecord { get; }
    /// <summary>The terms flag answer ("application/tc.php"): field [0] "1" when players must accept.</summary>
    public Answer TermsAnswer { get; }
}
