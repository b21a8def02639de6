/*
 * Checks the rating arithmetic alone, with no server or database. Update takes one rating and the
 * games of a period and gives the new rating; Drift moves a rating by a share towards 1500 and its
 * deviation towards 350. The expected figures come from a worked example, from the cap on the
 * deviation, or from the formula written out again in the test.
 */
using Kavro.Server.Ratings;

namespace Kavro.Server.Tests.Ratings;

/// <summary>The Glicko-2 calculator against the method's own worked example, and the rules built on it.</summary>
public class Glicko2Tests
{
    [Fact]
    public void The_worked_example_of_the_method_comes_out_as_published()
    {
        // Glickman's example: 1500 ±200, σ 0.06 beats 1400 ±30, loses to 1550 ±100 and to 1700 ±300.
        var after = Glicko2.Update(new Glicko2Rating(1500, 200, 0.06),
            [new(new(1400, 30, 0.06), 1), new(new(1550, 100, 0.06), 0), new(new(1700, 300, 0.06), 0)]);
        Assert.Equal(1464.06, after.Rating, 0.01);
        Assert.Equal(151.52, after.Deviation, 0.01);
        Assert.Equal(0.05999, after.Volatility, 0.00001);
    }

    [Fact]
    public void A_period_without_games_only_widens_the_deviation_up_to_its_start()
    {
        var quiet = Glicko2.Update(new Glicko2Rating(1620, 80, 0.06), []);
        Assert.Equal((1620.0, 0.06), (quiet.Rating, quiet.Volatility));
        Assert.True(quiet.Deviation > 80);
        // Without a cap, 349.9 would widen to about 350.06 (the root of 349.9² + 10.4², where 10.4
        // is 0.06 × 173.7), so an exact match with MaxDeviation shows the cap at work.
        Assert.Equal(Glicko2.MaxDeviation, Glicko2.Update(new Glicko2Rating(1500, 349.9, 0.06), []).Deviation);
    }

    public static TheoryData<double, double, double> Drifts => new()
    {
        // rating, deviation, share → the rating moves that share back to 1500, the deviation that share back to 350
        { 1900, 50, 0.25 },
        { 1100, 120, 0.25 },
        { 1500, 350, 0.5 },
        { 1700, 60, 0 },
    };

    [Theory, MemberData(nameof(Drifts))]
    public void A_new_season_moves_a_rating_part_of_the_way_home(double rating, double deviation, double share)
    {
        var d = Glicko2.Drift(new Glicko2Rating(rating, deviation, 0.06), share);
        // For { 1900, 50, 0.25 } the rating goes to 1900 − 400 × 0.25 = 1800 and the deviation to
        // 50 + 300 × 0.25 = 125. A share of 0 must leave both as they were.
        Assert.Equal(rating + (1500 - rating) * share, d.Rating, 9);
        Assert.Equal(deviation + (350 - deviation) * share, d.Deviation, 9);
        Assert.Equal(0.06, d.Volatility);
        Assert.True(Math.Abs(d.Rating - 1500) <= Math.Abs(rating - 1500));
    }

    [Fact]
    public void An_upset_moves_more_than_the_expected_result()
    {
        var strong = new Glicko2Rating(1800, 80, 0.06);
        var weak = new Glicko2Rating(1400, 80, 0.06);
        var expected = Glicko2.Update(strong, [new(weak, 1)]).Rating - strong.Rating;
        var upset = Glicko2.Update(weak, [new(strong, 1)]).Rating - weak.Rating;
        // A 400-point gap gives the stronger player an expected score of about 0.90, so their win
        // is a surprise of 0.10 and the weaker player's one of 0.90. The gains differ by about
        // nine times, well past the factor of three asked for here.
        Assert.InRange(expected, 0.1, upset / 3);
    }
}
