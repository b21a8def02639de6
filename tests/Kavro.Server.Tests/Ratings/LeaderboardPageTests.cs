/*
 * Follows three players through one season, comparing what the game's requests answer with what a
 * visitor sees on the page. Results are booked straight through the ledger, with no match played,
 * and one player then hides herself. The boards are read both ways before the pool's clock is set
 * past the season's end and the page is loaded again. The order matters: the season's number and
 * end have to be read before the clock moves, as the later checks are built on them.
 */
using Kavro.Protocol.Players;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Ratings;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Ratings;

/// <summary>The public "/leaderboard" page in Chromium, and the boards the game asks for, on one server whose seasons the test moves.</summary>
public class LeaderboardPageTests(SeasonServerPool pool, Browser browser) : IClassFixture<SeasonServerPool>, IClassFixture<Browser>
{
    /// <summary>
    /// Id is the key the ledger and rating rows use; PlayerId is what the game sends as user_id.
    /// </summary>
    sealed record Player(long Id, string PlayerId, string Mobile);

    /// <summary>
    /// Registration hands back only the mobile number, so the two ids are read from the stored user
    /// by that number.
    /// </summary>
    static async Task<Player> PlayerAsync(KavroTestServer s, string name)
    {
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234", name);
        var u = await s.WithAsync<KavroDb, User>(db => db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile));
        return new Player(u.Id, u.PlayerId, mobile);
    }

    /// <summary>
    /// Books a two-player result in a service scope of its own, the winner in place 1 and the loser
    /// in place 2. The key names the result, so each call in a test needs a different one.
    /// </summary>
    static async Task BookAsync(KavroTestServer s, string key, Player winner, Player loser)
    {
        await using var scope = s.Server.Services.CreateAsyncScope();
        await scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(winner.Id, loser.Id,
            (a, _) => RatingBook.BookAsync(a, key, [new(winner.Id, winner.PlayerId, 1), new(loser.Id, loser.PlayerId, 2)]), []);
    }

    /// <summary>
    /// Sends the player's right credentials with the extra fields after them. A test of a wrong
    /// password has to build its own request, as the hide check below does.
    /// </summary>
    static Task<string> AskAsync(KavroTestServer s, Player p, string endpoint, params (string, string)[] more) =>
        s.PostAsync(endpoint, [("user_id", p.PlayerId), ("phone", p.Mobile), ("password", "pass-1234"), .. more]);

    [ChromiumFact]
    public async Task The_public_page_shows_the_boards_without_hidden_players_and_keeps_a_closed_seasons_table()
    {
        var s = await pool.Get(Backends.Sqlite);
        // Six random hex digits end each name, so a row can be found by name whoever else is on
        // the board.
        var tag = Guid.NewGuid().ToString("N")[..6];
        var asha = await PlayerAsync(s, "Asha <b>" + tag);
        var bilal = await PlayerAsync(s, "Bilal " + tag);
        var hana = await PlayerAsync(s, "Hana " + tag);
        // The three results leave Asha with two wins from two games, Hana with one from two and
        // Bilal with none from two.
        await BookAsync(s, "page-1-" + tag, asha, bilal);
        await BookAsync(s, "page-2-" + tag, asha, hana);
        await BookAsync(s, "page-3-" + tag, hana, bilal);

        // The game hides Hana through its request; a wrong password changes nothing.
        Assert.Equal("0", KavroTestServer.Element1(await s.PostAsync(RatingCard.HideEndpoint,
            ("user_id", hana.PlayerId), ("phone", hana.Mobile), ("password", "wrong-pass"), (RatingCard.HiddenField, "1")), ':'));
        Assert.Equal("1", KavroTestServer.Element1(await AskAsync(s, hana, RatingCard.HideEndpoint, (RatingCard.HiddenField, "1")), ':'));
        // Reading the card in a second request shows that the hidden flag was stored, not just
        // acknowledged.
        Assert.True(RatingCard.Read(KavroTestServer.Record(await AskAsync(s, hana, RatingCard.Endpoint)))!.Hidden);

        // The game's board: Hana sees her own row marked; the others do not see her.
        var forHana = ApiAnswer.Star(await AskAsync(s, hana, RatingCard.BoardEndpoint, (RatingCard.BoardField, RatingCard.AllTime)))
            .Rows().Select(BoardRow.Read).ToList();
        Assert.Contains(forHana, r => r!.Mine && r.Name == "Hana " + tag);
        var forAsha = ApiAnswer.Star(await AskAsync(s, asha, RatingCard.BoardEndpoint, (RatingCard.BoardField, RatingCard.Season)))
            .Rows().Select(BoardRow.Read).ToList();
        Assert.DoesNotContain(forAsha, r => r!.Name == "Hana " + tag);
        // Single fails on a missing or doubled row, so this also proves that Asha is listed once.
        // Mine is true because she is the one asking.
        Assert.Equal((2, 2, true), forAsha.Where(r => r!.Name == "Asha <b>" + tag).Select(r => (r!.Games, r.Wins, r.Mine)).Single());
        // A board name the server does not know gets the refusal answer, not some default board.
        Assert.Equal(AnswerText.StarRefused, await AskAsync(s, asha, RatingCard.BoardEndpoint, (RatingCard.BoardField, "weekly")));

        // The page has its own empty cookie store and never signs in, so it shows what any visitor
        // gets.
        var page = await browser.NewPageAsync(s.Server.BaseAddress);
        await page.GotoAsync("leaderboard");
        // Text content leaves out real tags, so a literal "<b>" can be found in a name only if the
        // page escaped it. The call does not wait for rows to appear: they have to be there once
        // GotoAsync returns.
        var names = await page.Locator("#season-board td.name").AllTextContentsAsync();
        Assert.Contains("Asha <b>" + tag, names); // shown as written, never as markup
        Assert.Contains("Bilal " + tag, names);
        Assert.DoesNotContain("Hana " + tag, names);
        Assert.DoesNotContain("Hana " + tag, await page.Locator("#all-board td.name").AllTextContentsAsync());
        // Kept from before the clock moves: the closed table is looked up by this number, and the
        // new season is expected to be this number plus one.
        var season = await s.Server.Services.GetRequiredService<Seasons>().CurrentAsync();
        Assert.StartsWith($"Season {season.Number}, until ", await page.TextContentAsync("#season"));

        // The season ends: its final table stays on the page with its badges, and the new season starts empty.
        pool.Clock.Now = DateTimeOffset.FromUnixTimeMilliseconds(season.EndsAt + 1);
        // The clock now stands one millisecond past the season's end, so this load has to show the
        // season already closed.
        await page.GotoAsync("leaderboard");
        var history = page.Locator($"#season-{season.Number} tbody tr");
        // The first row is first place, so it carries the gold badge. A null text becomes an empty
        // string and fails the comparison, and Trim drops the whitespace of the markup.
        Assert.Equal("gold", await history.First.Locator("td.badges").TextContentAsync() is { } b ? b.Trim() : "");
        Assert.Contains("Asha <b>" + tag, await page.Locator($"#season-{season.Number} td.name").AllTextContentsAsync());
        Assert.Equal("No rated match has been played this season yet.", await page.TextContentAsync("#season-board"));
        Assert.StartsWith($"Season {season.Number + 1}", await page.TextContentAsync("#season"));
    }
}
