/*
 * Feeds generated matches to the dice tallies and compares them with lists of rolls kept by the
 * test itself. Match builds the data, the test adds it match by match, and DiceTallies.KindsOf
 * says for both sides whether a roll belongs to people or computers. Each run starts its own
 * server, because the online total is compared exactly and other matches would spoil it.
 */
using Kavro.Protocol;
using Kavro.Server.Replays;
using Kavro.Server.Rooms;

namespace Kavro.Server.Tests.Replays;

/// <summary>The online rolls kept per seat kind, on each database: the tallies and the newest windows agree with the rolls stored.</summary>
public class OnlineRollTests
{
    static MatchData Match(Random random, int rolls, string[]? kinds, bool seatsNoted = true)
    {
        // Without kinds the match is between two people on seats 2 and 4; with them the rolls
        // spread over seats 1 to 4. The upper bound of Next is exclusive.
        var seats = Enumerable.Range(0, rolls).Select(_ => kinds is null ? (random.Next(2) == 0 ? 2 : 4) : random.Next(1, 5)).ToList();
        return new MatchData
        {
            Rolls = [.. Enumerable.Range(0, rolls).Select(_ => random.Next(1, 7))],
            RollSeats = seatsNoted ? seats : [],
            Computers = kinds is null ? null : new ComputerSeats { Seats = 4, Kinds = kinds },
        };
    }

    [Theory, Backends]
    public async Task Rolls_go_under_their_seats_kind_and_the_newest_windows_count_only_the_newest(string backend)
    {
        await using var server = await KavroTestServer.StartAsync(backend);
        var tallies = server.Server.Services.GetRequiredService<DiceTallies>();
        var random = new Random(26);
        string[] withComputers = [SeatKind.Computer, SeatKind.ExpertComputer, SeatKind.Computer, SeatKind.Human];
        // The sizes are chosen around the 1,000 window: people get at least 700 + 500 = 1,200
        // rolls and overflow it, computers at most 600 and stay inside.
        MatchData[] matches = [Match(random, 700, null), Match(random, 600, withComputers), Match(random, 500, null), Match(random, 90, withComputers, seatsNoted: false)];
        var expected = new Dictionary<string, List<int>> { [DiceTallies.People] = [], [DiceTallies.Computers] = [] };
        foreach (var m in matches)
        {
            // Matches are added one after another, in the order the expected lists grow, so
            // TakeLast picks the same newest rolls as the server.
            await tallies.AddMatchAsync(m, "room");
            if (DiceTallies.KindsOf(m) is not { } kinds) continue;
            for (var i = 0; i < m.Rolls.Count; i++) expected[kinds[i]].Add(m.Rolls[i]);
        }
        // A kept room whose rolls name no seats counts in the total only.
        Assert.Null(DiceTallies.KindsOf(matches[3]));
        Assert.Equal(matches.Sum(m => m.Rolls.Count), (await tallies.GetAsync(DiceTallies.Online)).Counts.Total);
        // In the match with computers only seat 4 is human, so just its rolls join the 1,200 of
        // the two matches between people.
        Assert.Equal(700 + 500 + matches[1].RollSeats.Count(s => s == 4), expected[DiceTallies.People].Count);

        static long[] Faces(IEnumerable<int> rolls) => [.. Enumerable.Range(1, 6).Select(f => (long)rolls.Count(r => r == f))];
        foreach (var (kind, rolls) in expected)
        {
            // Size 0 asks for the faces of all rolls of the kind.
            Assert.Equal(Faces(rolls), await tallies.FacesAsync(kind, 0));
            Assert.Equal(Faces(rolls.TakeLast(1_000)), await tallies.FacesAsync(kind, 1_000));
            Assert.Equal(Faces(rolls.TakeLast(10_000)), await tallies.FacesAsync(kind, 10_000));
            var figures = await tallies.FiguresAsync(kind);
            Assert.Equal(rolls.Count, figures.Total);
            Assert.Equal([1_000, 10_000, 0], figures.Windows.Select(w => w.Size));
            // A window that is not yet full reports the rolls it has, not its size.
            Assert.Equal(Math.Min(1_000, rolls.Count), figures.Windows[0].Rolls);
        }
    }
}
