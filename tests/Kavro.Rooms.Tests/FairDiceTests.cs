/*
 * Whole matches are played against a real server, then the public dice page is fetched and its
 * figures are compared with the same figures worked out from the rolls. The first class starts
 * from an empty tally and checks the totals after each of two matches. The second sorts the rolls
 * by who made them, checks the stored rows first and then the page's tables built on them. Each
 * class starts its own server before its test and disposes it afterwards. The page is read with
 * regular expressions, so a change to its ids, classes or attribute order breaks these tests.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kavro.Protocol.Players;
using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>The public page of every online roll, on a server of its own so the tally starts empty.</summary>
public sealed class FairDiceTests : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before the test and DisposeAsync after
    /// it.
    /// </summary>
    RoomServer S = null!;

    // The test's room clients play far faster than people, so the event allowance is raised as in the other room tests.
    public async Task InitializeAsync() => S = await RoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Kavro:Rooms:EventsPerSecond"] = "10000",
        ["Kavro:Rooms:EventBurst"] = "10000",
    });
    public async Task DisposeAsync() => await S.DisposeAsync();

    async Task<string> PageAsync()
    {
        using var http = new HttpClient();
        var answer = await http.GetAsync(new Uri(S.Server.BaseAddress, "fair-dice"));
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        return await answer.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Reads the page's grouped numbers, "1,234" as 1234. Signs, spaces and empty text throw, so an
    /// element missing from the page fails here and does not pass as zero.
    /// </summary>
    static long Number(string text) => long.Parse(text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    static (long Rolls, long[] Faces, string Verdict) Read(string html)
    {
        var rolls = Number(Regex.Match(html, "<strong id=\"rolls\">([^<]+)</strong>").Groups[1].Value);
        // The counts are kept in page order and the face digit beside them is not returned, so the
        // rows must run from one to six for the comparison with DiceCounts.Faces.
        var faces = Regex.Matches(html, "<td class=\"face\">(\\d)</td>\\s*<td class=\"count\">([^<]+)</td>")
            .Select(m => Number(m.Groups[2].Value)).ToArray();
        var verdict = WebUtility.HtmlDecode(Regex.Match(html, "<p class=\"lead\" id=\"verdict\">([^<]+)</p>").Groups[1].Value);
        return (rolls, faces, verdict);
    }

    [Fact]
    public async Task The_page_counts_every_roll_of_the_online_matches_that_ended()
    {
        // The empty page is read before any match, which proves that the later totals come from
        // this test's rolls alone.
        var before = Read(await PageAsync());
        Assert.Equal(0, before.Rolls);
        Assert.Equal(new long[6], before.Faces);
        Assert.Equal("All online rolls: none counted yet.", before.Verdict);

        var all = new DiceCounts();
        // The second match shows that the page adds up over matches: a page that held only the
        // latest match, or one kept from the first reading, would fail in the second round.
        for (var match = 0; match < 2; match++)
        {
            var a = await S.RegisterAsync("Asha");
            var b = await S.RegisterAsync("Bilal");
            var (creator, joiner) = await Play.TableAsync(S, a, b, Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture));
            await using var _1 = creator;
            await using var _2 = joiner;
            await Play.StartAsync(creator, joiner);
            var (_, result, rolls) = await Play.MatchAsync(creator, joiner);
            Assert.Equal(rolls, result.Dice.Rolls);
            all.AddAll(rolls);

            var page = await PageAsync();
            var now = Read(page);
            Assert.Equal(all.Total, now.Rolls);
            Assert.Equal(all.Faces.ToArray(), now.Faces);
            Assert.Equal(all.Verdict("All", "online"), now.Verdict);
            // The page may put words around the longest run without a six, so the number only has
            // to be contained in the element.
            Assert.Contains(DiceCounts.Number(all.LongestWithoutSix), Regex.Match(page, "<strong id=\"longest\">([^<]+)</strong>").Groups[1].Value);
        }
        // The page tells how anyone checks a roll.
        Assert.Contains("HMAC-SHA256", await PageAsync());
    }
}

/// <summary>
/// The public page's figures per seat kind against the rolls the server stored: people's rolls (both
/// apps of a match, the person of a match against computers) and the computer seats' rolls.
/// </summary>
public sealed class FairDiceSeatKindTests : IAsyncLifetime
{
    RoomServer S = null!;

    public async Task InitializeAsync() => S = await RoomServer.StartAsync(ComputerPlay.Settings);
    public async Task DisposeAsync() => await S.DisposeAsync();

    /// <summary>
    /// N and F2 write numbers the way the page does, so the comparisons below are between texts:
    /// 1234 against "1,234", and 1.5 against "1.50".
    /// </summary>
    static string N(long v) => DiceCounts.Number(v);
    static string F2(double v) => v.ToString("0.00", CultureInfo.InvariantCulture);

    [Fact]
    public async Task Each_seat_kinds_faces_shares_distances_and_chi_squared_windows_are_those_of_the_stored_rolls()
    {
        // A match against three computers: the seat of each roll says whose it was.
        var (_, phone) = await ComputerPlay.PaidAsync(S, 100);
        // PlayAsync fills seats with one entry per roll, in the order of the rolls it returns. The
        // two filters below depend on that, as they look up the seat by the roll's index.
        List<int> computerMatchRolls, seats = [];
        await using (phone)
        {
            var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100));
            var (_, result, rolls) = await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), rollSeats: seats);
            Assert.NotNull(result);
            computerMatchRolls = rolls;
        }
        var people = computerMatchRolls.Where((_, i) => seats[i] == ComputerMatchOptions.HumanSeat).ToList();
        var computers = computerMatchRolls.Where((_, i) => seats[i] != ComputerMatchOptions.HumanSeat).ToList();
        // A copy, because the rolls of the two-app matches are appended to it while
        // computerMatchRolls stays as it was.
        var all = new List<int>(computerMatchRolls);
        // Two-app matches until people have rolled past the first window, so the newest 1,000 are not all of them.
        while (people.Count <= 1_000)
        {
            var a = await S.RegisterAsync("Asha");
            var b = await S.RegisterAsync("Bilal");
            var (creator, joiner) = await Play.TableAsync(S, a, b, Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture));
            await using var _1 = creator;
            await using var _2 = joiner;
            await Play.StartAsync(creator, joiner);
            var (_, _, rolls) = await Play.MatchAsync(creator, joiner);
            people.AddRange(rolls);
            all.AddRange(rolls);
        }

        // The stored rolls are every roll in order, each under its seat's kind.
        await using var scope = S.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>();
        var stored = await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.ToListAsync(db.OnlineRolls.OrderBy(r => r.Id));
        // Ordering by Id gives the order of storing, which must be the order of play: the computer
        // match first, then each two-app match. The two checks after it show that every kind holds
        // its own rolls in that same order.
        Assert.Equal(all, stored.Select(r => r.Face));
        Assert.Equal(people, stored.Where(r => r.Kind == Kavro.Server.Replays.DiceTallies.People).Select(r => r.Face));
        Assert.Equal(computers, stored.Where(r => r.Kind == Kavro.Server.Replays.DiceTallies.Computers).Select(r => r.Face));

        using var http = new HttpClient();
        var html = await http.GetStringAsync(new Uri(S.Server.BaseAddress, "fair-dice"));
        // The total of every online roll now takes in the matches against computers too.
        Assert.Equal(N(all.Count), Regex.Match(html, "<strong id=\"rolls\">([^<]+)</strong>").Groups[1].Value);
        foreach (var kind in Kavro.Server.Replays.DiceTallies.SeatKinds)
        {
            var mine = stored.Where(r => r.Kind == kind).Select(r => r.Face).ToList();
            // Singleline lets the dot cross line ends, and the lazy match stops at the first
            // closing tag, so the rows of the other kind's table stay out.
            var table = Regex.Match(html, $"<table class=\"kind-faces\" id=\"kind-{kind}\">(.*?)</table>", RegexOptions.Singleline).Groups[1].Value;
            var rows = Regex.Matches(table, "<td class=\"kind-face\">(\\d)</td>\\s*<td class=\"kind-count\">([^<]+)</td>\\s*<td class=\"share\">([^<]+)</td>\\s*<td class=\"z\">([^<]+)</td>");
            Assert.Equal(6, rows.Count);
            // A double, so that the shares and distances below are not cut to whole numbers by
            // integer division.
            double n = mine.Count;
            foreach (Match row in rows)
            {
                var face = int.Parse(row.Groups[1].Value, CultureInfo.InvariantCulture);
                long count = mine.Count(d => d == face);
                Assert.Equal(N(count), row.Groups[2].Value);
                Assert.Equal(F2(100 * count / n) + "%", row.Groups[3].Value);
                // Distance from the expected n/6 in standard errors, the root of n · 1/6 · 5/6.
                // For 720 rolls, 120 are expected and one error is 10, so a count of 135 gives 1.5
                // and the page must say "+1.50 SE".
                var z = (count - n / 6) / Math.Sqrt(n * 5 / 36);
                // The page writes a true minus sign, not a hyphen, so the sign is put before the
                // absolute value by hand.
                Assert.Equal((z >= 0 ? "+" : "−") + F2(Math.Abs(z)) + " SE", WebUtility.HtmlDecode(row.Groups[4].Value));
            }
            var chi = Regex.Match(html, $"<table class=\"windows\" id=\"chi-{kind}\">(.*?)</table>", RegexOptions.Singleline).Groups[1].Value;
            // Window 0 stands for all rolls of the kind.
            foreach (var window in new[] { 1_000, 10_000, 0 })
            {
                // TakeLast gives everything when there are fewer rolls than the window, so the row
                // must then show the real count and not the window's size.
                var newest = window == 0 ? mine : mine.TakeLast(window).ToList();
                var counts = Enumerable.Range(1, 6).Select(face => (long)newest.Count(d => d == face)).ToArray();
                var e = newest.Count / 6.0;
                // The sum of (count − e)² / e over the six faces. Sixty rolls with counts 8, 12,
                // 10, 10, 10, 10 have e = 10 and give 0.4 + 0.4 = 0.80. Six faces leave five
                // degrees of freedom for the p-value.
                var x2 = counts.Sum(c => (c - e) * (c - e) / e);
                var row = Regex.Match(chi, $"<tr data-window=\"{window}\">\\s*<td>[^<]+</td>\\s*<td class=\"count\">([^<]+)</td>\\s*<td class=\"chi\">([^<]+)</td>\\s*<td class=\"p\">([^<]+)</td>");
                Assert.True(row.Success, $"no χ² row for {window} of {kind}");
                Assert.Equal(N(newest.Count), row.Groups[1].Value);
                Assert.Equal(F2(x2), row.Groups[2].Value);
                Assert.Equal(WebUtility.HtmlDecode(DiceCounts.PText(Statistics.ChiSquaredSurvival5(x2))), WebUtility.HtmlDecode(row.Groups[3].Value));
            }
        }
        Assert.Contains("<a href=\"/fair-dice/verify\">", html);
    }
}
