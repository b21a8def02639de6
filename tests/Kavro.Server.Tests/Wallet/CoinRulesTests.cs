/*
 * Checks the coin arithmetic by direct calls on balances built in place, with no server involved:
 * how an entry or tournament fee is divided over bonus, special and win coins, when a split is
 * refused with null, and what a prize and its settlement come to. A split carries the parts used
 * and a Change to add to the balance, so the tests can check both the division and what is left.
 */
using Kavro.Server.Wallet;
using Kavro.Protocol.Coins;

namespace Kavro.Server.Tests.Wallet;

public class CoinRulesTests
{
    [Theory]
    // fee, bonus, special, win -> bonus used, special used, win used
    [InlineData(50, 80, 100, 0, 0, 50, 0)]      // below 100 no bonus is used
    [InlineData(50, 80, 0, 60, 0, 0, 50)]       // ... and with no special coins it comes from win coins
    [InlineData(100, 30, 40, 100, 30, 40, 30)]  // bonus, then all special, then win
    [InlineData(200, 60, 500, 0, 50, 150, 0)]   // at most 50 bonus
    [InlineData(100, 0, 0, 100, 0, 0, 100)]
    [InlineData(500, 50, 450, 0, 50, 450, 0)]   // exactly enough
    public void Entry_fee_splits_bonus_then_special_then_win(long fee, long bonus, long special, long win,
        long bonusUsed, long specialUsed, long winUsed)
    {
        var split = CoinRules.SplitEntryFee(new Coins(bonus, special, win), fee);
        Assert.Equal(new FeeSplit(fee, bonusUsed, specialUsed, winUsed), split);
        // Change holds the used coins as negative amounts. In the first row (80, 100, 0) becomes
        // (80, 50, 0), so the total falls from 180 to 130.
        var after = new Coins(bonus, special, win) + split!.Value.Change;
        Assert.False(after.AnyNegative);
        Assert.Equal(bonus + special + win - fee, after.Total);
    }

    /// <summary>
    /// Each row is exactly one coin short once the bonus rule is applied.
    /// </summary>
    [Theory]
    [InlineData(100, 49, 0, 50)]   // 50 bonus would be needed but only 49 exist: 51 rest > 50
    [InlineData(50, 500, 20, 29)]  // bonus never helps a fee below 100
    [InlineData(300, 0, 100, 199)]
    public void Entry_fee_not_covered_is_refused(long fee, long bonus, long special, long win) =>
        Assert.Null(CoinRules.SplitEntryFee(new Coins(bonus, special, win), fee));

    [Fact]
    public void Private_table_fee_never_uses_bonus() =>
        Assert.Equal(new FeeSplit(200, 0, 150, 50), CoinRules.SplitEntryFee(new Coins(60, 150, 80), 200, useBonus: false));

    [Theory]
    [InlineData(100, 30, 200, 0, 130)]
    [InlineData(100, 0, 150, 0, 50)]
    [InlineData(50, 80, 10, 30, 10)]
    [InlineData(100, 100, 0, 0, 0)]
    public void Tournament_fee_takes_special_then_win(long fee, long special, long win, long specialAfter, long winAfter)
    {
        // The 999 bonus would cover each fee alone, so a split that touched it would show.
        var split = CoinRules.SplitTournamentFee(new Coins(999, special, win), fee)!.Value;
        Assert.Equal(0, split.BonusUsed);
        Assert.Equal(new Coins(999, specialAfter, winAfter), new Coins(999, special, win) + split.Change);
    }

    [Fact]
    public void Tournament_fee_above_special_and_win_is_refused() =>
        Assert.Null(CoinRules.SplitTournamentFee(new Coins(1000, 30, 20), 100));

    /// <summary>
    /// For example, two seats at 300 make a pot of 600 and a prize of 540.
    /// </summary>
    [Theory]
    [InlineData(50, 2, 90)]
    [InlineData(100, 4, 360)]
    [InlineData(300, 2, 540)]
    [InlineData(500, 4, 1800)]
    public void Prize_is_nine_tenths_of_the_pot(long fee, int seats, long prize) =>
        Assert.Equal(prize, CoinRules.MaxPrize(fee, seats));

    [Fact]
    public void Settlement_returns_the_bonus_used_and_takes_it_from_the_prize()
    {
        // The parts still add up to the prize: 50 bonus + 310 win = 360.
        Assert.Equal(new Coins(50, 0, 310), CoinRules.Settlement(360, 50, freeGame: false));
        Assert.Equal(new Coins(0, 0, 90), CoinRules.Settlement(90, 0, freeGame: false));
        Assert.Equal(new Coins(12, 0, 0), CoinRules.Settlement(10, 0, freeGame: true, adCredit: 2));
    }
}
