/*
 * Turns the operator's stored settings into one typed record that the money rules can use
 * directly. The first class declares the keys, texts, defaults and limits and gathers them into a
 * console group. WalletSettings reads the store afresh on each call, looks values up by those same
 * keys and forces each number into a usable range, so callers of the record need no range checks
 * of their own.
 */
using Kavro.Server.Settings;

namespace Kavro.Server.Wallet;

/// <summary>The money settings operators edit on the console (the "Coins and rewards" page).</summary>
public sealed class LedgerSettingGroups : ISettingGroups
{
    public static readonly SettingDef RegistrationBonus = new("ledger.registration_bonus", "Bonus coins for a new account", SettingKind.Integer, "0", Max: 100_000);
    public static readonly SettingDef ReferralReward = new("ledger.referral_reward", "Referral reward (coins to the referrer when the invited player finishes a first coin match)", SettingKind.Integer, "50", Max: 100_000);
    public static readonly SettingDef ReferralKind = new("ledger.referral_kind", "Referral reward coin kind: bonus, special or win", SettingKind.Text, "bonus", MaxLength: 10);
    public static readonly SettingDef AdDailyCap = new("ledger.ad_daily_cap", "Rewarded-video credits per player per day (1 bonus coin each)", SettingKind.Integer, "20", Max: 10_000);
    public static readonly SettingDef FreeGamesPerDay = new("ledger.free_games_per_day", "Free games per player per day that pay the free-game bonus", SettingKind.Integer, "2", Max: 100);
    public static readonly SettingDef MaxMatchScore = new("ledger.max_match_score", "Most points one tournament match can give", SettingKind.Integer, "5000", Min: 1, Max: 1_000_000);

    /// <summary>
    /// A new definition has to be added to this list as well as declared above; declaring the field
    /// alone leaves it out of the group.
    /// </summary>
    public IEnumerable<SettingGroup> Groups =>
        [new("ledger", "Coins and rewards", [RegistrationBonus, ReferralReward, ReferralKind, AdDailyCap, FreeGamesPerDay, MaxMatchScore])];
}

/// <summary>The settings the money rules depend on, read for each operation.</summary>
public sealed record MoneySettings(
    long FreeBonus, long MinWithdrawal, long MinPurchase, int FreeGamesPerDay,
    long RegistrationBonus, Coins ReferralReward, int AdDailyCap, long MaxMatchScore);

public sealed class WalletSettings(SettingsStore store)
{
    public async Task<MoneySettings> GetAsync(CancellationToken ct = default)
    {
        var s = await store.GetAsync(ct);
        // The 50 repeats the default in the definition above, so change both together. A negative
        // amount becomes 0, so a referral can't take coins away.
        var reward = Math.Max(0, s.Integer(LedgerSettingGroups.ReferralReward.Key, 50));
        // The kind is free text, so case and outer blanks are ignored: " Win " pays win coins. A
        // misspelt or empty kind falls through to bonus coins.
        var coins = s[LedgerSettingGroups.ReferralKind.Key].Trim().ToLowerInvariant() switch
        {
            "special" => new Coins(0, reward, 0),
            "win" => new Coins(0, 0, reward),
            _ => new Coins(reward, 0, 0),
        };
        // Clamping comes before the casts to int, so a huge stored number can't overflow. The
        // minimums and the top match score go no lower than 1: a stored minimum withdrawal of 0 is
        // read as 1.
        return new MoneySettings(
            FreeBonus: Math.Max(0, s.Integer("app.free_bonus", 0)),
            MinWithdrawal: Math.Max(1, s.Integer("app.min_withdrawal", 500)),
            MinPurchase: Math.Max(1, s.Integer("app.min_purchase", 100)),
            FreeGamesPerDay: (int)Math.Clamp(s.Integer(LedgerSettingGroups.FreeGamesPerDay.Key, 2), 0, 100),
            RegistrationBonus: Math.Max(0, s.Integer(LedgerSettingGroups.RegistrationBonus.Key, 0)),
            ReferralReward: coins,
            AdDailyCap: (int)Math.Clamp(s.Integer(LedgerSettingGroups.AdDailyCap.Key, 20), 0, 10_000),
            MaxMatchScore: Math.Max(1, s.Integer(LedgerSettingGroups.MaxMatchScore.Key, 5000)));
    }
}
