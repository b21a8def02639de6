namespace Kavro.Server.Wallet;

/// <summary>The settings the money rules depend on, read for each operation.</summary>
public sealed record MoneySettings(
    long FreeBonus, long MinWithdrawal, long MinPurchase, int FreeGamesPerDay,
    long RegistrationBonus, Coins ReferralReward, int AdDailyCap, long MaxMatchScore);
