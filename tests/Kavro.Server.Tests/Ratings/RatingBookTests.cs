/*
 * Books results through Ledger and RatingBook on each database, then checks the rating rows,
 * boards, cards and season tables they lead to. The tests share the pool and its clock, so they
 * register new players and put a player's id in each booking key to keep their results apart. Only
 * the season test moves the clock, and only forward; xUnit runs the tests of one class one after
 * another, so time does not jump under another test. Figures that depend on time are taken from
 * the open season, not from fixed dates.
 */
using Kavro.Protocol.Players;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Ratings;
using Kavro.Server.Tests.Wallet;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Ratings;

/// <summary>A server whose clock the rating tests move through seasons.</summary>
public sealed class SeasonServerPool : ServerPool
{
    /// <summary>
    /// One clock for the whole pool: setting Now moves time for each server that was started with
    /// it, whatever its database.
    /// </summary>
    public TestClock Clock { get; } = new(new DateTimeOffset(2027, 3, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>
    /// Registered as the TimeProvider, so server code that takes its time from the container
    /// follows the test's clock.
    /// </summary>
    protected override Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder>? ConfigureBuilder =>
        b => b.Services.AddSingleton<TimeProvider>(Clock);
}

/// <summary>
/// Ratings booked on each database: a result booked again (or at once from several places) moves them once,
/// a table of four is rated pair by pair, a season's end keeps its final table, gives badges and drifts every rating.
/// </summary>
public class RatingBookTests(SeasonServerPool pool) : IClassFixture<SeasonServerPool>
{
    static async Task<(long Id, string PlayerId)> PlayerAsync(KavroTestServer s, string name)
    {
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234", name);
        return await s.WithAsync<KavroDb, (long, string)>(async db =>
        {
            var u = await db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
            return (u.Id, u.PlayerId);
        });
    }

    /// <summary>
    /// Needs at least two seats: the ledger run is opened for the first two users, while the
    /// booking itself gets all the seats. Each call has its own scope and so its own Ledger, which
    /// lets several calls run at once.
    /// </summary>
    static async Task<Protocol.Rooms.RatingChange[]> BookAsync(KavroTestServer s, string key, params RatedSeat[] seats)
    {
        await using var scope = s.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        return await ledger.RunAsync(seats[0].UserId, seats[1].UserId, (a, _) => RatingBook.BookAsync(a, key, seats), []);
    }

    /// <summary>
    /// Null until the player has a rating row; callers that have just booked a result use the row
    /// without a check. It is read untracked, so each call shows what the database holds now.
    /// </summary>
    static Task<RatingRow?> RowAsync(KavroTestServer s, long user) =>
        s.WithAsync<KavroDb, RatingRow?>(db => db.Ratings.AsNoTracking().FirstOrDefaultAsync(r => r.UserId == user));

    [Theory, Backends]
    public async Task A_result_booked_again_or_at_once_from_several_places_moves_the_ratings_once(string backend)
    {
        var s = await pool.Get(backend);
        var a = await PlayerAsync(s, "Asha");
        var b = await PlayerAsync(s, "Bilal");
        RatedSeat[] seats = [new(a.Id, a.PlayerId, 1), new(b.Id, b.PlayerId, 2)];
        // The player's id makes the key unique to this test run; the repeats below must use
        // exactly the same key to count as the same result.
        var first = await BookAsync(s, "match-" + a.Id, seats);
        // The changes come back in the order of the seats, which the checks by index below rely
        // on.
        Assert.Equal([a.PlayerId, b.PlayerId], first.Select(c => c.PlayerId));
        Assert.Equal((1500, 1500), (first[0].Before, first[1].Before));
        Assert.True(first[0].Change > 0 && first[1].Change < 0);
        // With an After of 1662, for example, the line would read "1500 → 1662, +162".
        Assert.Equal($"1500 → {first[0].After}, +{first[0].Change}", first[0].Line);

        // The same result heard again, five times at once: the same changes, nothing moved twice.
        var again = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => BookAsync(s, "match-" + a.Id, seats)));
        // Compared field by field: a repeat must report the figures of the first booking, not a
        // change of zero or one worked out from the new ratings.
        Assert.All(again, c => Assert.Equal(first.Select(x => (x.PlayerId, x.Before, x.After)), c.Select(x => (x.PlayerId, x.Before, x.After))));
        var (ra, rb) = (await RowAsync(s, a.Id), await RowAsync(s, b.Id));
        // Six bookings of one key still count as one game, one win and a streak of one.
        Assert.Equal((1, 1, 1, 1), (ra!.Games, ra.Wins, ra.Streak, ra.BestStreak));
        Assert.Equal((1, 0, 0), (rb!.Games, rb.Wins, rb.Streak));
        // The row keeps the rating with its fraction; the change shown to players is rounded to a
        // whole number.
        Assert.Equal(first[0].After, (int)Math.Round(ra.Rating));

        // A second match is a second result; a loss ends the streak, the best streak stays.
        await BookAsync(s, "match2-" + a.Id, [new(a.Id, a.PlayerId, 1), new(b.Id, b.PlayerId, 2)]);
        // The places are swapped, so Asha loses this one.
        await BookAsync(s, "match3-" + a.Id, [new(a.Id, a.PlayerId, 2), new(b.Id, b.PlayerId, 1)]);
        ra = await RowAsync(s, a.Id);
        // Win, win, loss: three games, two wins, the streak back at 0 and the best streak still 2.
        Assert.Equal((3, 2, 0, 2), (ra!.Games, ra.Wins, ra.Streak, ra.BestStreak));
        var card = await s.WithAsync<Leaderboards, RatingCard>(l => l.CardAsync(a.Id));
        Assert.Equal((3, 2, 2, true), (card.Games, card.Wins, card.BestStreak, card.Provisional));
        Assert.EndsWith("Provisional", card.Line);
    }

    [Theory, Backends]
    public async Task A_table_of_four_is_rated_as_the_results_between_its_places(string backend)
    {
        var s = await pool.Get(backend);
        var p = new List<(long Id, string PlayerId)>();
        foreach (var n in new[] { "Asha", "Bilal", "Chen", "Dara" }) p.Add(await PlayerAsync(s, n));
        // The list order gives the places: Asha is 1, Bilal 2, Chen 3 and Dara 4.
        var changes = await BookAsync(s, "four-" + p[0].Id, [.. p.Select((x, i) => new RatedSeat(x.Id, x.PlayerId, i + 1))]);
        // From level ratings: first gains most, last loses most, the middle places in between, and each is the
        // rating its pairwise games give.
        Assert.Equal(4, changes.Length);
        Assert.True(changes[0].Change > changes[1].Change && changes[1].Change > changes[2].Change && changes[2].Change > changes[3].Change);
        // First place won three level games and last place lost three, so their changes mirror
        // each other.
        Assert.Equal(-changes[0].Change, changes[3].Change);
        var start = Glicko2Rating.Start;
        // Second place lost to one player and beat two. All three opponents stand at the starting
        // rating, so the pairs must be rated together from the ratings before the match, not one
        // after another from ratings already moved.
        var second = Glicko2.Update(start, [new(start, 0), new(start, 1), new(start, 1)]);
        Assert.Equal((int)Math.Round(second.Rating), changes[1].After);
        var wins = await Task.WhenAll(p.Select(async x => (await RowAsync(s, x.Id))!.Wins));
        // Only first place counts as a win, although second place also came out ahead in two of
        // its pairs.
        Assert.Equal(new[] { 1, 0, 0, 0 }, wins);
    }

    [Theory, Backends]
    public async Task A_seasons_end_keeps_its_final_table_with_badges_and_drifts_every_rating(string backend)
    {
        var s = await pool.Get(backend);
        {
            var seasons = s.Server.Services.GetRequiredService<Seasons>();
            // Read, not assumed: the run for another database may already have moved the shared
            // clock, so the season's number and dates are not known beforehand.
            var open = await seasons.CurrentAsync();
            // 28 days are 2,419,200,000 ms, more than an int can hold, hence the long literal.
            Assert.Equal(28L * 24 * 60 * 60 * 1000, open.EndsAt - open.StartedAt);
            var a = await PlayerAsync(s, "Asha");
            var b = await PlayerAsync(s, "Bilal");
            var c = await PlayerAsync(s, "Chen");
            await BookAsync(s, "season-" + a.Id, [new(a.Id, a.PlayerId, 1), new(b.Id, b.PlayerId, 2)]);
            // Bilal, beaten by Asha, now beats Chen, so three players have rows and there is one
            // for each badge.
            await BookAsync(s, "season2-" + a.Id, [new(b.Id, b.PlayerId, 1), new(c.Id, c.PlayerId, 2)]);
            var before = new Dictionary<long, RatingRow>();
            // Taken before the close, as these rows are the only source for the ratings before the
            // drift.
            foreach (var id in new[] { a.Id, b.Id, c.Id }) before[id] = (await RowAsync(s, id))!;
            var seasonBoard = await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.Season, null));
            // Shows that the season's board had something on it, so that finding it empty after
            // the close means something.
            Assert.Contains(seasonBoard, r => r.UserId == a.Id);

            // Time is up: five readers at once, one closing.
            pool.Clock.Now = DateTimeOffset.FromUnixTimeMilliseconds(open.EndsAt + 1000);
            var next = await Task.WhenAll(Enumerable.Range(0, 5).Select(_ => seasons.CurrentAsync()));
            // All five get the same next season. It starts exactly at the old one's end, not at
            // the clock's time a second later, so no gap opens between them.
            Assert.All(next, n => Assert.Equal((open.Number + 1, open.EndsAt), (n.Number, n.StartedAt)));

            var table = await s.WithAsync<KavroDb, List<StandingRow>>(db =>
                db.SeasonStandings.AsNoTracking().Where(x => x.Season == open.Number).OrderBy(x => x.Place).ToListAsync());
            // The places must follow the rating from high to low. The sort is stable, so players
            // with equal ratings keep the order of their places and cannot fail the check.
            Assert.Equal(table.OrderByDescending(x => x.Rating).Select(x => x.UserId), table.Select(x => x.UserId));
            Assert.Equal(["gold", "silver", "bronze"], table.Take(3).Select(x => x.Badge));
            // Players left by other tests on the same server may fill the places after the third;
            // they get an empty badge, not null.
            Assert.All(table.Skip(3), x => Assert.Equal("", x.Badge));
            var mine = table.Single(x => x.UserId == a.Id);
            // The final table holds the rating as it stood before the drift, with the season's own
            // games and wins.
            Assert.Equal((before[a.Id].Rating, 1, 1), (mine.Rating, mine.Games, mine.Wins));

            foreach (var (id, old) in before)
            {
                var now = (await RowAsync(s, id))!;
                // A quarter of the way home: a rating of 1600 would become 1575. The lifetime
                // games and wins stay, while the season's counts go back to zero.
                var drifted = Glicko2.Drift(old.Glicko, 0.25);
                Assert.Equal(drifted.Rating, now.Rating, 6);
                Assert.Equal(drifted.Deviation, now.Deviation, 6);
                Assert.Equal((old.Games, old.Wins, 0, 0), (now.Games, now.Wins, now.SeasonGames, now.SeasonWins));
            }
            // The new season's board starts empty, the all-time board keeps everyone, the badges show on the card.
            Assert.Empty(await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.Season, null)));
            Assert.Contains(await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.AllTime, null)), r => r.UserId == a.Id);
            // The winner is taken from the table, as a player from another test may have come
            // first. Only the start is compared, so the newest badge has to lead and older ones
            // may follow.
            Assert.StartsWith(Seasons.BadgeText(open.Number, "gold"), (await s.WithAsync<Leaderboards, RatingCard>(l => l.CardAsync(table[0].UserId))).Badges);

            // A server off for longer than a season starts the next one when it is next asked, not a row of empty ones.
            pool.Clock.Now = DateTimeOffset.FromUnixTimeMilliseconds(next[0].EndsAt + 90L * 24 * 60 * 60 * 1000);
            // The clock is 90 days past the season's end, long enough for three more seasons of 28
            // days. The number still rises by only one, and the new season starts at the present
            // moment, not at the old end as it did after a delay of one second.
            var late = await seasons.CurrentAsync();
            Assert.Equal((open.Number + 2, pool.Clock.Now.ToUnixTimeMilliseconds()), (late.Number, late.StartedAt));
        }
    }

    [Theory, Backends]
    public async Task A_hidden_player_is_on_no_public_board_but_still_sees_their_own_row(string backend)
    {
        var s = await pool.Get(backend);
        var a = await PlayerAsync(s, "Hidden Hana");
        var b = await PlayerAsync(s, "Open Omar");
        await BookAsync(s, "hidden-" + a.Id, [new(a.Id, a.PlayerId, 1), new(b.Id, b.PlayerId, 2)]);
        // The 0 returned is only there because WithAsync needs a result.
        await s.WithAsync<Leaderboards, int>(async l => { await l.HideAsync(a.Id, true, 0); return 0; });
        // A null viewer asks for the board as the public sees it; further down, passing the
        // player's id brings back their own hidden row.
        var shown = await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.AllTime, null));
        Assert.DoesNotContain(shown, r => r.UserId == a.Id);
        Assert.Contains(shown, r => r.UserId == b.Id);
        var own = await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.AllTime, a.Id));
        Assert.Contains(own, r => r.UserId == a.Id);
        var friends = await s.WithAsync<Leaderboards, IReadOnlyList<BoardEntry>>(l => l.GetAsync(RatingCard.Friends, a.Id));
        // No friends were added, so the board holds only the player, who stays on it although
        // hidden.
        Assert.Equal([a.Id], friends.Select(r => r.UserId));
        Assert.True((await s.WithAsync<Leaderboards, RatingCard>(l => l.CardAsync(a.Id))).Hidden);
    }
}
