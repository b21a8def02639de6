/*
 * Plays online matches to the end and checks that the public dice page shows what the phones
 * counted. Each check fetches the page over HTTP, picks the numbers out of its HTML and compares
 * them with a running tally kept by the test. xUnit makes a new instance for each test, so
 * InitializeAsync gives each one a server that has counted nothing yet.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Kavro.Protocol.Players;

namespace Kavro.Rooms.Tests;

/// <summary>The public page of every online roll, on a server of its own so the tally starts empty.</summary>
public sealed class FairDiceTests : IAsyncLifetime
{
    RoomServer S = null!;

    // The test's phones play far faster than people, so the event allowance is raised as in the other room tests.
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
    /// Reads "1,234" as 1234. A missing element gives an empty string, which throws, so a changed
    /// page fails the test instead of reading as zero.
    /// </summary>
    static long Number(string text) => long.Parse(text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture);

    static (long Rolls, long[] Faces, string Verdict) Read(string html)
    {
        var rolls = Number(Regex.Match(html, "<strong id=\"rolls\">([^<]+)</strong>").Groups[1].Value);
        // The face digit is matched but not used: counts are taken in page order, which must
        // therefore be the order of DiceCounts.Faces.
        var faces = Regex.Matches(html, "<td class=\"face\">(\\d)</td>\\s*<td class=\"count\">([^<]+)</td>")
            .Select(m => Number(m.Groups[2].Value)).ToArray();
        var verdict = WebUtility.HtmlDecode(Regex.Match(html, "<p class=\"lead\" id=\"verdict\">([^<]+)</p>").Groups[1].Value);
        return (rolls, faces, verdict);
    }

    [Fact]
    public async Task The_page_counts_every_roll_of_the_online_matches_that_ended()
    {
        var before = Read(await PageAsync());
        Assert.Equal(0, before.Rolls);
        Assert.Equal(new long[6], before.Faces);
        Assert.Equal("All online rolls: none counted yet.", before.Verdict);

        var all = new DiceCounts();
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
            // Added up over both rounds, because the page shows totals: after the second match it
            // must hold the rolls of both.
            all.AddAll(rolls);

            var page = await PageAsync();
            var now = Read(page);
            Assert.Equal(all.Total, now.Rolls);
            Assert.Equal(all.Faces.ToArray(), now.Faces);
            Assert.Equal(all.Verdict("All", "online"), now.Verdict);
            // Looks for the number within the element's text, which may hold other words as well.
            Assert.Contains(DiceCounts.Number(all.LongestWithoutSix), Regex.Match(page, "<strong id=\"longest\">([^<]+)</strong>").Groups[1].Value);
        }
        // The page tells how anyone checks a roll.
        Assert.Contains("HMAC-SHA256", await PageAsync());
    }
}
