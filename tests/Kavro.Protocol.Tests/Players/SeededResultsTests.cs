using Kavro.Protocol.Players;

namespace Kavro.Protocol.Tests.Players;

/// <summary>Runs from fixed seeds, with the totals they gave when they were first written down: a
/// faster match function or computer player has to play exactly the same matches.</summary>
public class SeededResultsTests
{
    private static readonly ExpertPlayer Quick = new(new ExpertSettings { Depth = 0, Playouts = 0 });

    private static string Totals(SimulationResult r) =>
        string.Join(" | ", r.Kinds.Select(k => $"{k.Kind} {k.Wins} {k.Ties} {k.Turns} {k.Faces[5]}"));

    [Theory]
    // seat kinds, matches, seed -> by kind: wins, ties, turns, sixes
    [InlineData("bot,bot,bot,bot", 400, 1UL, "bot 400 0 137476 30042")]
    [InlineData("bot,bot,bot,bot", 400, 20261231UL, "bot 400 0 137258 30141")]
    [InlineData("random,bot,random,bot", 300, 7UL, "random 24 0 87075 9119 | bot 276 0 87075 9779")]
    [InlineData("bot,random", 500, 3UL, "bot 438 0 66095 7254 | random 62 0 66095 6721")]
    [InlineData("sbot,bot,random,bot", 60, 11UL, "sbot 20 0 18068 966 | bot 38 0 18068 1992 | random 2 0 18068 1078")]
    [InlineData("sbot,bot", 80, 5UL, "sbot 57 0 10839 1155 | bot 23 0 10839 1133")]
    public void A_seeded_run_plays_the_same_matches(string kinds, long matches, ulong seed, string expected)
    {
        var expert = kinds.StartsWith("sbot,bot,", StringComparison.Ordinal) ? Quick : SeatPlayers.Expert;
        Assert.Equal(expected, Totals(new Simulator(kinds.Split(','), expert).Run(matches, seed)));
    }

    [Theory]
    // seat kinds, matches, seed -> by kind: wins, ties, turns, sixes (the quick game)
    [InlineData("bot,bot,bot,bot", 400, 1UL, "bot 400 0 55083 11496")]
    [InlineData("bot,random", 500, 3UL, "bot 322 0 35139 3570 | random 178 0 35139 3543")]
    [InlineData("sbot,bot", 80, 5UL, "sbot 54 0 5732 562 | bot 26 0 5732 569")]
    public void A_seeded_quick_run_plays_the_same_matches(string kinds, long matches, ulong seed, string expected)
    {
        var sim = new Simulator(kinds.Split(','), SeatPlayers.Expert) { Variant = Kavro.Protocol.Rules.MatchVariant.Quick };
        Assert.Equal(expected, Totals(sim.Run(matches, seed)));
    }
}
