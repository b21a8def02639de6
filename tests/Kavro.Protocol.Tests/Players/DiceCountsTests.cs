/*
 * Checks a tally of die rolls: counts per face, runs without a six, the saved text form and the
 * fairness verdict. Each test feeds its dice through Of into a new DiceCounts and reads the totals
 * off it. Three verdicts are covered: fair, uneven, and too few rolls to judge, which holds below
 * 60.
 */
using Kavro.Protocol.Players;

namespace Kavro.Protocol.Tests.Players;

public class DiceCountsTests
{
    private static DiceCounts Of(IEnumerable<int> dice)
    {
        var c = new DiceCounts();
        c.AddAll(dice);
        return c;
    }

    [Fact]
    public void Counts_faces_sixes_and_the_longest_run_without_a_six()
    {
        // The longest run is 1 2 3 4 5 1 between the first two sixes, so 6. The open run at the
        // end is 2 2, as the 0 and 7 after it neither lengthen nor break it.
        var c = Of([6, 1, 2, 3, 4, 5, 1, 6, 6, 2, 2, 0, 7]);
        Assert.Equal(11, c.Total);                                   // 0 and 7 are not rolls
        Assert.Equal([2L, 3, 1, 1, 1, 3], c.Faces.ToArray());
        Assert.Equal(6, c.LongestWithoutSix);
        Assert.Equal(2, c.RunWithoutSix);
        Assert.Equal(100.0 * 3 / 11, c.SixesPer100, 9);
        var back = DiceCounts.Read(c.Write());
        Assert.Equal(c.Faces.ToArray(), back.Faces.ToArray());
        Assert.Equal((c.RunWithoutSix, c.LongestWithoutSix), (back.RunWithoutSix, back.LongestWithoutSix));
    }

    [Theory]
    [InlineData("")]
    [InlineData("dice1 1 2 3")]
    [InlineData("dice1 1 1 1 1 1 1 0 99")]      // a run longer than the rolls
    [InlineData("dice1 1 1 1 -1 1 1 0 0")]
    public void A_damaged_tally_reads_as_empty(string text) => Assert.Equal(0, DiceCounts.Read(text).Total);

    [Fact]
    public void A_fair_die_gets_a_fair_verdict_in_plain_words()
    {
        var rng = new Xoshiro256(2024);
        var c = Of(Enumerable.Range(0, 1204).Select(_ => rng.RollDie()));
        Assert.True(c.LooksFair);
        Assert.Matches(@"^Your 1,204 rolls look like a fair die: p = 0\.\d\d$", c.Verdict());
        Assert.Equal(Statistics.ChiSquaredUniformP(c.Faces), c.PValue);
    }

    [Fact]
    public void A_loaded_die_is_called_uneven()
    {
        // Sixes twice as often as any other face.
        var c = Of(Enumerable.Range(0, 1400).Select(i => (i % 7) switch { 6 => 6, var k => k + 1 }));
        // i % 7 gives a six for both 5 (k + 1) and 6, so 200 rounds of seven hold 400 sixes and
        // 200 of each other face.
        Assert.Equal(400, c.Count(6));
        Assert.False(c.LooksFair);
        Assert.Equal("All 1,400 rolls are more uneven than a fair die usually gives: p = < 0.001", c.Verdict("All"));
        Assert.Equal("All 1,400 online rolls are more uneven than a fair die usually gives: p = < 0.001", c.Verdict("All", "online"));
    }

    [Theory]
    [InlineData(0, "Your rolls: none counted yet.")]
    [InlineData(1, "Your 1 roll is too few to judge: a fair test needs 60 or more.")]
    [InlineData(59, "Your 59 rolls are too few to judge: a fair test needs 60 or more.")]
    public void Too_few_rolls_get_no_verdict(int rolls, string verdict)
    {
        // Even all sixes is no verdict below the threshold.
        var c = Of(Enumerable.Repeat(6, rolls));
        Assert.Equal(verdict, c.Verdict());
        // Too few rolls leave LooksFair true, so a false cannot come merely from a short tally.
        Assert.True(c.LooksFair);
    }
}
