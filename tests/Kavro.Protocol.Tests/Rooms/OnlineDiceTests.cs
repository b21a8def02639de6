/*
 * Checks that online dice are evenly spread, repeatable and open to proof after the match. Match
 * makes a secret and two seeds, derives the rolls by index, and packs them with the commitment
 * into a DiceRecord. Verify then reads such a record, and the tests change one part at a time to
 * see which check fails.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Protocol.Tests.Rooms;

public class OnlineDiceTests
{
    static DiceRecord Match(int rolls, out byte[] secret)
    {
        secret = OnlineDice.NewSecret();
        string[] seeds = [OnlineDice.NewSeed(), OnlineDice.NewSeed()];
        // A lambda may not capture an out parameter, so the secret goes through a local.
        var s = secret;
        return new DiceRecord
        {
            Commitment = OnlineDice.Commitment(secret), Secret = Convert.ToHexStringLower(secret), Seeds = seeds,
            Rolls = [.. Enumerable.Range(0, rolls).Select(i => OnlineDice.Roll(s, seeds, i))],
        };
    }

    [Fact]
    public void Every_face_comes_up_about_equally_and_the_same_inputs_give_the_same_roll()
    {
        var dice = Match(60_000, out var secret);
        var counts = dice.Rolls.GroupBy(r => r).ToDictionary(g => g.Key, g => g.Count());
        Assert.Equal([1, 2, 3, 4, 5, 6], counts.Keys.Order());
        // 10,000 expected per face; chi-square with 5 degrees of freedom stays far below 25 for a fair die.
        var chi = counts.Values.Sum(c => (c - 10_000.0) * (c - 10_000.0) / 10_000.0);
        // A face seen 10,100 times adds 100 * 100 / 10,000 = 1 to the sum.
        Assert.True(chi < 25, $"chi-square {chi}");
        Assert.Equal(dice.Rolls[123], OnlineDice.Roll(secret, dice.Seeds, 123));
        // A phone's seed changes the rolls.
        var other = Enumerable.Range(0, 50).Select(i => OnlineDice.Roll(secret, [dice.Seeds[0], "another-seed"], i));
        Assert.NotEqual(dice.Rolls.Take(50), other);
    }

    [Fact]
    public void Verification_passes_a_true_record_and_names_a_tampered_roll()
    {
        var dice = Match(200, out _);
        Assert.True(OnlineDice.Verify(dice).AllMatch);

        var tampered = dice.Rolls.ToArray();
        // This gives another face in every case, 3 to 4 and 6 to 1, so the roll stays in range but
        // is wrong.
        tampered[41] = tampered[41] % 6 + 1;
        var v = OnlineDice.Verify(new DiceRecord { Commitment = dice.Commitment, Secret = dice.Secret, Seeds = dice.Seeds, Rolls = tampered });
        Assert.False(v.AllMatch);
        Assert.Equal(41, v.FirstMismatch);
    }

    [Theory]
    [InlineData("other secret")]
    [InlineData("not hex")]
    public void A_secret_that_is_not_the_promised_one_fails(string which)
    {
        var dice = Match(20, out _);
        // "zz" cannot be read as hex, while a new secret is good hex that does not fit the
        // commitment; Verify has to report both as a mismatch and not throw.
        var secret = which == "not hex" ? "zz" : Convert.ToHexStringLower(OnlineDice.NewSecret());
        var v = OnlineDice.Verify(new DiceRecord { Commitment = dice.Commitment, Secret = secret, Seeds = dice.Seeds, Rolls = dice.Rolls });
        Assert.False(v.CommitmentMatches);
        Assert.False(v.AllMatch);
    }
}
