using Kavro.Protocol.Coins;

namespace Kavro.Protocol.Tests.Coins;

public class FeeSplitTests
{
    [Theory]
    // fee, bonus, special, win -> balances left (bonus, special, win); bonus used
    [InlineData(50, 80, 100, 0, 80, 50, 0, 0)]       // below 100 no bonus: special pays
    [InlineData(50, 80, 0, 60, 80, 0, 10, 0)]        // ... or win coins when there are no special coins
    [InlineData(100, 30, 40, 100, 0, 0, 70, 30)]     // all the bonus, all special, the rest from win
    [InlineData(200, 60, 500, 0, 10, 350, 0, 50)]    // at most 50 bonus: 10 stay
    [InlineData(100, -5, 0, 100, 0, 0, 0, 0)]        // a negative bonus counts as none
    [InlineData(100, 0, -40, 120, 0, 0, 20, 0)]      // a negative special balance: the whole fee from win coins
    [InlineData(500, 50, 450, 0, 0, 0, 0, 50)]       // exactly enough
    public void An_entry_fee_takes_bonus_then_special_then_win(long fee, long bonus, long special, long win,
        long bonusLeft, long specialLeft, long winLeft, long bonusUsed)
    {
        var split = FeeSplit.Entry(bonus, special, win, fee)!.Value;
        Assert.Equal((bonusLeft, specialLeft, winLeft), split.After(bonus, special, win));
        Assert.Equal(bonusUsed, split.BonusUsed);
        Assert.Equal(fee, split.BonusUsed + split.SpecialUsed + split.WinUsed);
    }

    [Theory]
    [InlineData(100, 49, 0, 50, true)]    // 49 bonus, 51 more needed
    [InlineData(50, 500, 20, 29, true)]   // bonus never helps below 100
    [InlineData(200, 60, 150, 80, false)] // the private table uses no bonus: 230 cover 200
    [InlineData(200, 60, 100, 80, false)] // ... 180 do not
    public void A_fee_the_balances_do_not_cover_is_refused_and_the_private_table_uses_no_bonus(long fee, long bonus, long special, long win, bool useBonus)
    {
        var split = FeeSplit.Entry(bonus, special, win, fee, useBonus);
        if (special + win >= fee && !useBonus) Assert.Equal(0, split!.Value.BonusUsed);
        else Assert.Null(split);
    }

    [Theory]
    [InlineData(50, 2, 90)]
    [InlineData(100, 4, 360)]
    [InlineData(500, 4, 1800)]
    [InlineData(300, 2, 540)]
    public void The_prize_is_nine_tenths_of_the_pot(long fee, int seats, long prize) => Assert.Equal(prize, FeeSplit.MaxPrize(fee, seats));

    [Fact]
    public void A_settlement_gives_the_fee_bonus_back_out_of_the_prize_and_pays_a_free_game_in_bonus_coins()
    {
        Assert.Equal((50L, 0L, 310L), FeeSplit.Settlement(360, 50, freeGame: false));
        Assert.Equal((0L, 0L, 90L), FeeSplit.Settlement(90, 0, freeGame: false));
        Assert.Equal((12L, 0L, 0L), FeeSplit.Settlement(10, 0, freeGame: true, adCredit: 2));
    }
}
