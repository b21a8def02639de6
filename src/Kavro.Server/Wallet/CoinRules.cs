namespace Kavro.Server.Wallet;

/// <summary>A player's three balances.</summary>
public readonly record struct Coins(long Bonus, long Special, long Win)
{
    public static readonly Coins Zero = new(0, 0, 0);
    public long Total => Bonus + Special + Win;
    public bool AnyNegative => Bonus < 0 || Special < 0 || Win < 0;
    public static Coins operator +(Coins a, Coins b) => new(a.Bonus + b.Bonus, a.Special + b.Special, a.Win + b.Win);
    public static Coins operator -(Coins a, Coins b) => new(a.Bonus - b.Bonus, a.Special - b.Special, a.Win - b.Win);
    public static Coins operator -(Coins a) => new(-a.Bonus, -a.Special, -a.Win);
    public override string ToString() => $"bonus {Bonus}, special {Special}, win {Win}";
}

/// <summary>How one entry fee was paid.</summary>
public readonly record struct FeeSplit(long Fee, long BonusUsed, long SpecialUsed, long WinUsed)
{
    /// <summary>The change the fee makes to the balances (all parts negative or zero).</summary>
    public Coins Change => new(-BonusUsed, -SpecialUsed, -WinUsed);
}

/// <summary>
/// The money arithmetic the app and the server share: which fees exist, how a fee is taken from
/// the three kinds of coins, what a won match may pay. Pure functions, no storage.
/// </summary>
public static class CoinRules
{
    /// <summary>The entry fees a coin match can have.</summary>
    public static readonly IReadOnlyList<long> EntryFees = [50, 100, 200, 300, 400, 500];

    /// <summary>Fees from this amount up may take part of the fee from bonus coins.</summary>
    public const long BonusFeeThreshold = 100;

    /// <summary>The most bonus coins one entry fee may use.</summary>
    public const long MaxBonusPerFee = 50;

    public static bool IsEntryFee(long fee) => EntryFees.Contains(fee);

    /// <summary>
    /// Takes an entry fee: with <paramref name="useBonus"/> (the paid game against opponents) up to
    /// 50 bonus coins for fees of 100 or more, the rest from special coins, then win coins.
    /// Without it (the private table) no bonus coins are used. Null when the balances do not cover it.
    /// </summary>
    public static FeeSplit? SplitEntryFee(Coins balance, long fee, bool useBonus = true)
    {
        if (fee <= 0) return null;
        var bonus = useBonus && fee >= BonusFeeThreshold ? Math.Min(MaxBonusPerFee, Math.Max(0, balance.Bonus)) : 0;
        var (special, win) = SpecialThenWin(balance, fee - bonus);
        return special is null ? null : new FeeSplit(fee, bonus, special.Value, win);
    }

    /// <summary>A tournament fee: special coins first, then win coins; bonus coins are never used.</summary>
    public static FeeSplit? SplitTournamentFee(Coins balance, long fee)
    {
        if (fee < 0) return null;
        var (special, win) = SpecialThenWin(balance, fee);
        return special is null ? null : new FeeSplit(fee, 0, special.Value, win);
    }

    static (long? Special, long Win) SpecialThenWin(Coins balance, long rest)
    {
        var special = Math.Max(0, balance.Special);
        var win = Math.Max(0, balance.Win);
        if (special + win < rest) return (null, 0);
        var fromSpecial = Math.Min(special, rest);
        return (fromSpecial, rest - fromSpecial);
    }

    /// <summary>The pot of a coin match: the fee times the seats.</summary>
    public static long Pot(long fee, int seats) => fee * seats;

    /// <summary>The most a won coin match may pay: nine tenths of the pot, rounded down.</summary>
    public static long MaxPrize(long fee, int seats) => Pot(fee, seats) * 9 / 10;

    /// <summary>
    /// The change a settlement makes: the bonus coins used on the fee go back to the bonus balance and
    /// are taken out of the prize; a free game's prize is paid in bonus coins; ad credits are bonus coins.
    /// </summary>
    public static Coins Settlement(long prize, long bonusUsed, bool freeGame, long adCredit = 0) =>
        freeGame
            ? new Coins(prize + adCredit, 0, 0)
            : new Coins(bonusUsed + adCredit, 0, prize - bonusUsed);
}
