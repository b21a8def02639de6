namespace Kavro.Protocol.Coins;

/// <summary>
/// How one entry fee is taken from the three kinds of coins, and the money arithmetic around a
/// coin match that the app and the server must agree on. Pure functions over whole coins.
/// </summary>
public readonly record struct FeeSplit(long Fee, long BonusUsed, long SpecialUsed, long WinUsed)
{
    /// <summary>The entry fees a coin match can have (the stake stepper's steps).</summary>
    public static readonly IReadOnlyList<long> EntryFees = [50, 100, 200, 300, 400, 500];

    /// <summary>Fees from this amount up may take part of the fee from bonus coins.</summary>
    public const long BonusFeeThreshold = 100;

    /// <summary>The most bonus coins one entry fee may use.</summary>
    public const long MaxBonusPerFee = 50;

    public static bool IsEntryFee(long fee) => EntryFees.Contains(fee);

    /// <summary>
    /// Takes an entry fee: with <paramref name="useBonus"/> (a coin game against opponents) up to 50
    /// bonus coins for fees of 100 or more, the rest from special coins, then win coins; without it
    /// (the private table) no bonus coins. A negative balance counts as none. Null when the balances
    /// do not cover the fee.
    /// </summary>
    public static FeeSplit? Entry(long bonus, long special, long win, long fee, bool useBonus = true)
    {
        if (fee <= 0) return null;
        var fromBonus = useBonus && fee >= BonusFeeThreshold ? Math.Min(MaxBonusPerFee, Math.Max(0, bonus)) : 0;
        return SpecialThenWin(special, win, fee, fromBonus);
    }

    /// <summary>A tournament fee: special coins first, then win coins; bonus coins are never used.</summary>
    public static FeeSplit? Tournament(long special, long win, long fee) =>
        fee < 0 ? null : SpecialThenWin(special, win, fee, 0);

    private static FeeSplit? SpecialThenWin(long special, long win, long fee, long fromBonus)
    {
        var rest = fee - fromBonus;
        special = Math.Max(0, special);
        win = Math.Max(0, win);
        if (special + win < rest) return null;
        var fromSpecial = Math.Min(special, rest);
        return new FeeSplit(fee, fromBonus, fromSpecial, rest - fromSpecial);
    }

    /// <summary>The balances left once this split is paid (a negative stored balance is taken as none).</summary>
    public (long Bonus, long Special, long Win) After(long bonus, long special, long win) =>
        (Math.Max(0, bonus) - BonusUsed, Math.Max(0, special) - SpecialUsed, Math.Max(0, win) - WinUsed);

    /// <summary>The pot of a coin match: the fee times the seats.</summary>
    public static long Pot(long fee, int seats) => fee * seats;

    /// <summary>The most a won coin match pays: nine tenths of the pot, rounded down.</summary>
    public static long MaxPrize(long fee, int seats) => Pot(fee, seats) * 9 / 10;

    /// <summary>
    /// What a won match adds to the balances: the bonus coins used on the fee go back to the bonus
    /// balance and are taken out of the prize; a free game's prize is paid in bonus coins; ad
    /// credits are bonus coins.
    /// </summary>
    public static (long Bonus, long Special, long Win) Settlement(long prize, long bonusUsed, bool freeGame, long adCredit = 0) =>
        freeGame ? (prize + adCredit, 0, 0) : (bonusUsed + adCredit, 0, prize - bonusUsed);
}
