
/*
 * Adds, subtracts and negates three balances part by part, so one value can hold either a balance
 * or a change to one, and parts may be negative.
 */
namespace Kavro.Server.Wallet;

/// <summary>A player's three balances.</summary>
public readonly record struct Coins(long Bonus, long Special, long Win)
{
    public static readonly Coins Zero = new(0, 0, 0);
    public long Total => Bonus + Special + Win;
    /// <summary>
    /// One overdrawn kind is enough: bonus 10, special -1, win 5 gives true although Total is 14.
    /// </summary>
    public bool AnyNegative => Bonus < 0 || Special < 0 || Win < 0;
    public static Coins operator +(Coins a, Coins b) => new(a.Bonus + b.Bonus, a.Special + b.Special, a.Win + b.Win);
    public static Coins operator -(Coins a, Coins b) => new(a.Bonus - b.Bonus, a.Special - b.Special, a.Win - b.Win);
    public static Coins operator -(Coins a) => new(-a.Bonus, -a.Special, -a.Win);
    public override string ToString() => $"bonus {Bonus}, special {Special}, win {Win}";
}
