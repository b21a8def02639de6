namespace Kavro.Server.Wallet;

/// <summary>What a credit request comes to, and the bonus balance after it (for the wallet to show).</summary>
public readonly record struct AdAnswer(AdOutcome Outcome, long Bonus);
