/*
 * Declares the built-in settings as static definitions: key, label, kind, default and bounds.
 * SettingsStore finds the class by reflection, creates it through its parameterless constructor
 * and puts its groups first, then indexes every definition by key, so a key repeated in any group
 * makes the store's static set-up throw. SettingsSnapshot walks App and Wallet in array order to
 * build two answers, so moving or inserting an entry shifts the fields an app receives. Defaults
 * fill keys without a row and skip Validate, so they must be written in the form it would store.
 */
namespace Kavro.Server.Settings;

/// <summary>The settings of the app (bot_df2), the wallet (game_setting) and the pages.</summary>
public sealed class CoreSettings : ISettingGroups
{
    /// <summary>The sixteen fields of the app settings record, in answer order.</summary>
    public static readonly SettingDef[] App =
    [
        new("app.df_bot", "Computer difficulty (matches of ten without the expert computer player: 0 all, 1, 3 or 5)", SettingKind.Integer, "5", Min: 0, Max: 10),
        new("app.free_bonus", "Bonus coins for winning a free game", SettingKind.Integer, "10", Max: 1_000_000),
        new("app.notice_text", "Start-up notice text (empty: no notice)", SettingKind.Text, ""),
        new("app.withdrawal_msg", "Message when a withdrawal request is accepted", SettingKind.Text,
            "Your withdrawal request has been received. It is paid out within 3 working days."),
        new("app.notice_picture", "Start-up notice picture address", SettingKind.Text, "", MaxLength: 500),
        new("app.notice_is_picture", "The notice is a picture", SettingKind.Flag, "0"),
        new("app.notice_link", "Address the notice opens", SettingKind.Text, "", MaxLength: 500),
        new("app.min_withdrawal", "Minimum withdrawal (win coins)", SettingKind.Integer, "500", Min: 1),
        new("app.min_purchase", "Minimum purchase (coins)", SettingKind.Integer, "100", Min: 1),
        new("app.f1", "Help message 1", SettingKind.Text, "I cannot sign in to my account", MaxLength: 200),
        new("app.f2", "Help message 2", SettingKind.Text, "My coins are not showing", MaxLength: 200),
        new("app.f3", "Help message 3", SettingKind.Text, "My withdrawal has not arrived", MaxLength: 200),
        new("app.f4", "Help message 4", SettingKind.Text, "My purchase did not add coins", MaxLength: 200),
        new("app.f5", "Help message 5", SettingKind.Text, "A match ended wrongly", MaxLength: 200),
        new("app.version", "Lowest app version that may withdraw", SettingKind.Text, "1.0", MaxLength: 20),
        new("app.version_msg", "Message for older app versions", SettingKind.Text,
            "Please update Kavro Ludo to the latest version to withdraw coins."),
    ];

    /// <summary>The nine fields of the wallet settings record, in answer order.</summary>
    public static readonly SettingDef[] Wallet =
    [
        new("wallet.method1", "Withdrawal method 1 caption", SettingKind.Text, "UPI", MaxLength: 60),
        new("wallet.method2", "Withdrawal method 2 caption", SettingKind.Text, "Bank Transfer", MaxLength: 60),
        new("wallet.method1_label", "Method 1 field label", SettingKind.Text, "UPI ID", MaxLength: 60),
        new("wallet.label_t22", "Method 2, second field label", SettingKind.Text, "IFSC Code", MaxLength: 60),
        new("wallet.label_t21", "Method 2, first field label", SettingKind.Text, "Account Number", MaxLength: 60),
        new("wallet.label_t23", "Method 2, third field label", SettingKind.Text, "Account Holder Name", MaxLength: 60),
        new("wallet.label_t24", "Method 2, fourth field label", SettingKind.Text, "Bank Name", MaxLength: 60),
        new("wallet.mode", "Wallet mode (0 rewarded videos, 1 purchases)", SettingKind.Integer, "1", Max: 1),
        new("wallet.add_caption", "Add-coins button caption", SettingKind.Text, "Add Coins", MaxLength: 60),
    ];

    /// <summary>
    /// SettingsSnapshot compares this value with exactly "1", which fits the "1" or "0" that a Flag
    /// is stored as. With no stored row the default makes players accept.
    /// </summary>
    public static readonly SettingDef TermsRequired = new("pages.terms_required", "Players must accept the terms", SettingKind.Flag, "1");
    /// <summary>
    /// LongText keeps line breaks, * and |, which a Text setting refuses. None of the snapshot's
    /// three ready-made answers carries it.
    /// </summary>
    public static readonly SettingDef PolicyText = new("pages.policy", "Privacy policy", SettingKind.LongText, DefaultTexts.Policy, MaxLength: 20_000);
    /// <summary>
    /// Has its own key, so saving new terms alone leaves the acceptance flag as it was.
    /// </summary>
    public static readonly SettingDef TermsText = new("pages.terms", "Terms and conditions", SettingKind.LongText, DefaultTexts.Terms, MaxLength: 20_000);

    /// <summary>
    /// Only definitions listed here reach the store's key index. One left out would have its saved
    /// values ignored and read as "" from the snapshot; without TermsRequired, for example, the
    /// terms answer would turn to "0".
    /// </summary>
    public IEnumerable<SettingGroup> Groups =>
    [
        new("app", "App settings", App),
        new("wallet", "Wallet settings", Wallet),
        new("pages", "Terms and policy", [TermsRequired, PolicyText, TermsText]),
    ];
}
