/*
 * Defines the money settings as shared static values, each with a key, a label, a kind, a default
 * written as text and an upper bound, and hands them out as one group with the key "ledger".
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
    /// <summary>
    /// Has a lower bound of 1 as well, so zero lies outside its range.
    /// </summary>
    public static readonly SettingDef MaxMatchScore = new("ledger.max_match_score", "Most points one tournament match can give", SettingKind.Integer, "5000", Min: 1, Max: 1_000_000);

    /// <summary>
    /// Builds a new group on each read around the same static definitions; a definition added above
    /// belongs to the group only once it is listed here.
    /// </summary>
    public IEnumerable<SettingGroup> Groups =>
        [new("ledger", "Coins and rewards", [RegistrationBonus, ReferralReward, ReferralKind, AdDailyCap, FreeGamesPerDay, MaxMatchScore])];
}
