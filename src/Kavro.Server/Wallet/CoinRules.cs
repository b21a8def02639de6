global using FeeSplit = Kavro.Protocol.Coins.FeeSplit;

namespace Kavro.Server.Wallet;

/// <summary>
/// The money arithmetic the app and the server share: which fees exist, how a fee is taken from
/// the three kinds of coins, what a won match may pay. Pure functions, no storage.
/// </summary>
public static class CoinRules
{
    /// <summary>The entry fees a coin match can have.</summary>
    public static IReadOnlyList<long> EntryFees => FeeSplit.EntryFees;

    /// <summary>Fees from this amount up may take part of the fee from bonus coins.</summary>
    public const long BonusFeeThreshold = FeeSplit.BonusFeeThreshold;

    /// <summary>The most bonus coins one entry fee may use.</summary>
    public const long MaxBonusPerFee = FeeSplit.MaxBonusPerFee;

    public static bool IsEntryFee(long fee) => FeeSplit.IsEntryFee(fee);

    /// <summary>
    /// Takes an entry fee as the app does (<see cref="FeeSplit.Entry"/>): with <paramref name="useBonus"/>
    /// up to 50 bonus coins for fees of 100 or more, the rest from special coins, then win coins.
    /// Null when the balances do not cover it.
    /// </summary>
    public static FeeSplit? SplitEntryFee(Coins balance, long fee, bool useBonus = true) =>
        FeeSplit.Entry(balance.Bonus, balance.Special, balance.Win, fee, useBonus);

    /// <summary>A tournament fee: special coins first, then win coins; bonus coins are never used.</summary>
    public static FeeSplit? SplitTournamentFee(Coins balance, long fee) => FeeSplit.Tournament(balance.Special, balance.Win, fee);

    /// <summary>The pot of a coin match: the fee times the seats.</summary>
    public static long Pot(long fee, int seats) => FeeSplit.Pot(fee, seats);

    /// <summary>The most a won coin match may pay: nine tenths of the pot, rounded down.</summary>
    public static long MaxPrize(long fee, int seats) => FeeSplit.MaxPrize(fee, seats);

    /// <summary>
    /// The change a settlement makes: the bonus coins used on the fee go back to the bonus balance and
    /// are taken out of the prize; a free game's prize is paid in bonus coins; ad credits are bonus coins.
    /// </summary>
    public static Coins Settlement(long prize, long bonusUsed, bool freeGame, long adCredit = 0)
    {
        var (bonus, special, win) = FeeSplit.Settlement(prize, bonusUsed, freeGame, adCredit);
        return new Coins(bonus, special, win);
    }
}
