/*
 * Turns the stored settings into a MoneySettings whose numbers are already forced into range, so
 * callers such as the withdrawal endpoint can use them directly.
 */
using Kavro.Server.Settings;

namespace Kavro.Server.Wallet;

public sealed class WalletSettings(SettingsStore store)
{
    public async Task<MoneySettings> GetAsync(CancellationToken ct = default)
    {
        var s = await store.GetAsync(ct);
        var reward = Math.Max(0, s.Integer(LedgerSettingGroups.ReferralReward.Key, 50));
        // Case and outer blanks do not matter: " Win " with a reward of 50 gives Coins(0, 0, 50).
        // Any unknown kind pays bonus coins.
        var coins = s[LedgerSettingGroups.ReferralKind.Key].Trim().ToLowerInvariant() switch
        {
            "special" => new Coins(0, reward, 0),
            "win" => new Coins(0, 0, reward),
            _ => new Coins(reward, 0, 0),
        };
        // A stored minimum of 0 becomes 1, and 250 free games become 100. Clamping before the int
        // casts keeps large values from being cut off.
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
