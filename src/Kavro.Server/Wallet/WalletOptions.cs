namespace Kavro.Server.Wallet;

/// <summary>The "Kavro:Wallet" configuration section: the money settings that are not app settings.</summary>
public sealed class WalletOptions
{
    public const string Section = "Kavro:Wallet";

    /// <summary>Bonus coins credited to a new account (a ledger row); 0 for none.</summary>
    public long RegistrationBonus { get; set; }

    /// <summary>What the referrer earns when an invited player finishes a first coin match.</summary>
    public long ReferralReward { get; set; } = 50;

    /// <summary>"bonus", "special" or "win": the kind of coins of the referral reward.</summary>
    public string ReferralRewardKind { get; set; } = "bonus";

    /// <summary>Rewarded-video credits (1 bonus coin each) a player may collect per day.</summary>
    public int AdDailyCap { get; set; } = 20;

    /// <summary>Free-game records per player per day that may carry a prize.</summary>
    public int FreeGamesPerDay { get; set; } = 2;

    /// <summary>The largest purchase the payment page takes at once.</summary>
    public long MaxPurchase { get; set; } = 100_000;

    /// <summary>
    /// The test payment page credits coins without taking money: "auto" serves it to callers on loopback
    /// only, "on" to everyone (a test server), "off" to nobody (a server with a real payment provider).
    /// </summary>
    public string TestPayments { get; set; } = "auto";

    /// <summary>The most points one tournament match can plausibly give (every square, bonuses, captures).</summary>
    public long MaxMatchScore { get; set; } = 5000;

    public Coins RewardCoins => ReferralRewardKind.Trim().ToLowerInvariant() switch
    {
        "special" => new Coins(0, ReferralReward, 0),
        "win" => new Coins(0, 0, ReferralReward),
        _ => new Coins(ReferralReward, 0, 0),
    };
}
