/*
 * Holds the default wording of the two long pages as raw string constants. CoreSettings uses them
 * as the Default of pages.policy and pages.terms, and SettingsStore serves them while no row is
 * stored under those keys. Rewording one therefore changes the page on any server whose operators
 * have not saved their own version.
 */
namespace Kavro.Server.Settings;

/// <summary>The policy and terms of a new database; operators edit them on the console.</summary>
static class DefaultTexts
{
    /// <summary>
    /// The indentation of the closing quotes is cut from every line, so the text starts at the
    /// margin; keep both aligned when editing.
    /// </summary>
    public const string Policy = """
        Kavro Ludo keeps the details you give us to run your account: your name, mobile number, e-mail address if you add one, your coin balances, the matches you play, your purchases and your withdrawal requests.

        Your password is never stored as you typed it: we keep only a salted one-way hash of it. One-time codes for a password reset are kept the same way and expire after ten minutes.

        We use your mobile number to sign you in and to send you reset codes. We use your payout details only to pay the withdrawals you ask for. We do not sell your details to anyone.

        Messages you send through the help form are read by our support team and kept so we can answer them.

        You can ask us to close your account and delete its details at any time through the help form.
        """;

    /// <summary>
    /// Defaults do not pass through SettingDef.Validate, so keep this within the 20,000 characters
    /// TermsText allows, or the console could not save it back.
    /// </summary>
    public const string Terms = """
        By creating a Kavro Ludo account you agree to these terms.

        You must be 18 or older and allowed by the laws where you live to play games for coins. One account per person.

        Every die in every game is a fair roll from 1 to 6. Computer players are always shown as computer players.

        Entry fees are taken from your coins when a match starts. A fee taken for a match that never starts is given back. Prizes are paid into your win coins.

        Only win coins can be withdrawn, from the minimum amount shown in the app. We may check a withdrawal before paying it and refuse one made by cheating or with another person's account.

        Accounts that cheat, abuse other players or misuse the service may be blocked.

        We may change these terms; the app tells you when you must accept new ones.
        """;
}
