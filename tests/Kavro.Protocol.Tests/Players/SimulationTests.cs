/*
 * Plays whole seeded matches between kinds of computer player, then checks the results and the
 * statistics used to judge them. Simulator takes one kind per seat, and Run adds up wins, turns
 * and die faces per kind, not per seat. The chi-squared and Wilson functions that some tests rely
 * on are themselves pinned to known values further down. Fixed seeds make a failure point to
 * changed code and not to bad luck.
 */
using Kavro.Protocol.Players;

namespace Kavro.Protocol.Tests.Players;

public class SimulationTests
{
    // Where the expert's strength is not the point, a shallow one keeps the tests quick.
    private static readonly ExpertPlayer Quick = new(new ExpertSettings { Depth = 0, Playouts = 0 });

    [Fact]
    public void Every_seat_kind_rolls_a_fair_die()
    {
        var result = new Simulator(["sbot", "bot", "random", "bot"], Quick).Run(300, seed: 20261223);
        // The two bot seats merge into one entry, and kinds keep the order in which they first
        // appear.
        Assert.Equal(["sbot", "bot", "random"], result.Kinds.Select(k => k.Kind));
        foreach (var k in result.Kinds)
        {
            Assert.True(k.Faces.Sum() > 20_000, $"{k.Kind}: {k.Faces.Sum()} dice");
            double p = Statistics.ChiSquaredUniformP(k.Faces);
            Assert.True(p > 0.001, $"{k.Kind}: faces {string.Join(",", k.Faces)} p {p}");
        }
    }

    [Fact]
    public void Expert_beats_the_bot_in_two_seats()
    {
        // One roll shallower than the game's expert, so the test stays quick; it is the weaker one.
        var result = new Simulator(["sbot", "bot"], new ExpertPlayer(new ExpertSettings { Depth = 2 })).Run(400, seed: 1);
        var sbot = result.Kinds[0];
        var (low, _) = Statistics.Wilson(sbot.Wins, sbot.SeatMatches);
        Assert.Equal(400, sbot.SeatMatches);
        // The lower end of the interval must pass one half, which asks more than a bare majority:
        // 201 wins of 400 would fail.
        Assert.True(low > 0.5, $"expert won {sbot.Wins} of 400");
    }

    [Fact]
    public void Results_do_not_depend_on_the_number_of_threads()
    {
        var sim = new Simulator(["bot", "random", "bot", "sbot"], Quick);
        // Equal results require that a match's dice do not depend on which thread plays it or
        // when.
        var one = sim.Run(120, seed: 5, threads: 1).Kinds;
        var many = sim.Run(120, seed: 5, threads: 4).Kinds;
        for (int i = 0; i < one.Count; i++)
        {
            Assert.Equal(one[i].Wins, many[i].Wins);
            Assert.Equal(one[i].Turns, many[i].Turns);
            Assert.Equal(one[i].Faces, many[i].Faces);
        }
        Assert.Equal(120 * 2, one[0].SeatMatches);   // two bot seats per match
    }

    /// <summary>
    /// Six faces with a fixed total leave 5 degrees of freedom; 11.0705, for example, is the usual
    /// 5 % limit.
    /// </summary>
    [Theory]
    // chi-squared, p (5 degrees of freedom)
    [InlineData(0.0, 1.0)]
    [InlineData(4.35146, 0.5)]
    [InlineData(11.0705, 0.05)]
    [InlineData(15.0863, 0.01)]
    [InlineData(20.515, 0.001)]
    public void Chi_squared_p_values(double chi, double p) =>
        Assert.Equal(p, Statistics.ChiSquaredSurvival5(chi), 4);

    [Fact]
    public void Wilson_interval()
    {
        var (lo, hi) = Statistics.Wilson(50, 100);
        Assert.Equal(0.4038, lo, 4);
        Assert.Equal(0.5962, hi, 4);
        // With no wins the lower end is exactly 0, while the upper end stays well above it because
        // ten trials prove little.
        var (lo2, hi2) = Statistics.Wilson(0, 10);
        Assert.Equal(0, lo2);
        Assert.Equal(0.2775, hi2, 4);
    }

    [Fact]
    public void Dice_are_uniform_and_reproducible()
    {
        // Two generators made from the same pair must roll alike throughout; the last line checks
        // that the next match number starts a different stream.
        var a = Xoshiro256.ForMatch(1, 17);
        var b = Xoshiro256.ForMatch(1, 17);
        var faces = new long[6];
        for (int i = 0; i < 60_000; i++)
        {
            int d = a.RollDie();
            Assert.Equal(d, b.RollDie());
            // A roll outside 1 to 6 would fall outside the array and throw.
            faces[d - 1]++;
        }
        Assert.True(Statistics.ChiSquaredUniformP(faces) > 0.001);
        Assert.NotEqual(Xoshiro256.ForMatch(1, 17).NextUInt64(), Xoshiro256.ForMatch(1, 18).NextUInt64());
    }
}
