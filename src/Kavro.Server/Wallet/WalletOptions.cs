namespace Kavro.Server.Wallet;

/// <summary>The "Kavro:Wallet" configuration section: how this server takes payments.</summary>
public sealed class WalletOptions
{
    public const string Section = "Kavro:Wallet";

    /// <summary>The largest purchase the payment page takes at once.</summary>
    public long MaxPurchase { get; set; } = 100_000;

    /// <summary>
    /// The test payment page credits coins without taking money: "auto" serves it to callers on loopback
    /// of a local server (Development, or still the development signing key), "on" to everyone (a test
    /// server), "off" to nobody (a server with a real payment provider).
    /// </summary>
    public string TestPayments { get; set; } = "auto";
}
