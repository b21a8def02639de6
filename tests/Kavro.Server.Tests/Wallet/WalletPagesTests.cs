/*
 * Drives the pages through a real browser and then checks the effect from the app's side, through
 * player balances and the answers of the app's own endpoints. All tests use the pooled SQLite
 * server, so rows left by one test can be visible to another; they therefore create their own
 * player and find rows by its mobile number. Console tests start from SignedInAsync, while payment
 * tests open a plain page on the API base address.
 */
using Microsoft.Playwright;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests.Wallet;

/// <summary>The payment page and the money pages of the console in headless chromium.</summary>
public class WalletPagesTests(ServerPool pool, Browser browser) : IClassFixture<ServerPool>, IClassFixture<Browser>
{
    /// <summary>
    /// Returns the server along with the page, so that players and app requests go to the same
    /// instance the console shows.
    /// </summary>
    async Task<(KavroTestServer Server, IPage Page)> SignedInAsync()
    {
        var s = await pool.Get(Backends.Sqlite);
        return (s, await browser.OperatorPageAsync(s));
    }

    [ChromiumFact]
    public async Task The_payment_page_pays_once_and_shows_the_query_as_text()
    {
        var s = await pool.Get(Backends.Sqlite);
        var p = await Player.NewAsync(s);
        var order = p.OrderFor(new DateTime(2026, 3, 5, 14, 7, 9), 40);
        var page = await browser.NewPageAsync(s.Server.ApiBase);
        // The name is markup that would change the page title if it were rendered as HTML.
        // Escaping keeps its quotes, spaces and angle brackets intact within the query string.
        var url = $"application/request_coin_test.php?user_id={Uri.EscapeDataString(order)}&cc=200&name={Uri.EscapeDataString("<img src=x onerror=\"document.title='owned'\">")}&mobile={p.Mobile}";
        await page.GotoAsync(url);
        Assert.Contains("TEST PAYMENT", await page.TextContentAsync(".test"));
        Assert.Equal("200", await page.TextContentAsync("#amount"));
        // Text content equals the markup only if it was shown as characters; a real img element
        // would contribute no text.
        Assert.Equal("<img src=x onerror=\"document.title='owned'\">", await page.TextContentAsync("#name"));
        Assert.Equal(order, await page.TextContentAsync("#order"));
        await page.ClickAsync("#pay");
        Assert.Contains("200 coins were added", await page.TextContentAsync("#result"));
        Assert.NotEqual("owned", await page.TitleAsync());

        await page.GotoAsync(url);                                   // the same order again
        // Opening the page is enough to get this answer; the pay button isn't clicked a second
        // time.
        Assert.Contains("already paid", await page.TextContentAsync("#result"));
        // The balance is 200 and not 400, and it sits in the special coins, the middle value.
        Assert.Equal((0L, 200L, 0L), await p.BalancesAsync());
    }

    [ChromiumFact]
    public async Task Cancel_on_the_payment_page_adds_nothing()
    {
        var s = await pool.Get(Backends.Sqlite);
        var p = await Player.NewAsync(s);
        var page = await browser.NewPageAsync(s.Server.ApiBase);
        await page.GotoAsync($"application/request_coin_test.php?user_id={Uri.EscapeDataString(p.OrderFor(new DateTime(2026, 6, 1, 8, 0, 0)))}&cc=150&name=Asha&mobile={p.Mobile}");
        await page.ClickAsync("#cancel");
        Assert.Contains("no coins were added", await page.TextContentAsync("#result"));
        Assert.Equal((0L, 0L, 0L), await p.BalancesAsync());
    }

    [ChromiumFact]
    public async Task An_operator_cancelling_a_withdrawal_returns_the_coins()
    {
        var (s, page) = await SignedInAsync();
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 0, 800);
        // The signature covers the player id, the win balance before the request and the amount,
        // so these strings must equal the posted fields.
        var token = RequestSignature.Sign(Player.Key, p.Id, "800", "600");
        Assert.Equal("1", Element1(await p.PostAsync("with2", ("wx_name", ""), ("user_id", p.Id), ("previous_wx_value", "800"),
            ("wx_value", "600"), ("wx_no", ""), ("wx_b_name", ""), ("wx_ic_code", ""), ("wx_tm_no", "asha@upi"), ("token", token))));
        // The coins leave the win balance at the request, before any operator acts: 800 - 600 =
        // 200.
        Assert.Equal((0L, 0L, 200L), await p.BalancesAsync());

        await page.GotoAsync("ops/withdrawals");
        var row = page.Locator("#withdrawals tr", new() { HasText = p.Mobile });
        Assert.Contains("asha@upi", await row.TextContentAsync());
        await row.GetByText("Cancel: return coins").ClickAsync();
        await page.GotoAsync("ops/withdrawals?status=1");
        Assert.Equal("Cancel", await page.Locator("#withdrawals tr", new() { HasText = p.Mobile }).Locator(".status").TextContentAsync());
        Assert.Equal((0L, 0L, 800L), await p.BalancesAsync());
        // Field 1 of the history record is the withdrawal's status, here 1 for cancelled.
        Assert.Equal("1", Record(await p.PostAsync("coin_out_his", ("user_id", p.Id)))[1]);

        await page.GotoAsync("ops/ledger?mobile=" + p.Mobile);
        // QuerySelectorAsync doesn't wait and gives null when nothing matches, so the marker must
        // already be on the loaded page.
        Assert.NotNull(await page.QuerySelectorAsync("#audit-ok"));
        Assert.Contains("withdrawal_refund", await page.TextContentAsync("#rows"));
    }

    [ChromiumFact]
    public async Task Tournaments_and_notifications_made_on_the_console_reach_the_app()
    {
        var (s, page) = await SignedInAsync();
        await page.GotoAsync("ops/tournaments/new");
        await page.FillAsync("#name", "Diwali <Cup>");
        await page.SelectOptionAsync("#type", "4 Players");
        await page.FillAsync("#matches", "11");
        await page.ClickAsync("#save");
        Assert.Contains("1 to 10", await page.TextContentAsync(".error"));
        // Only the refused field is corrected. Name and type aren't entered again, so the later
        // check of the listing also shows that the form kept them after the error.
        await page.FillAsync("#matches", "3");
        await page.FillAsync("#fee", "100");
        await page.FillAsync("#prize", "10000 coins");
        await page.ClickAsync("#save");
        // The list appears once the save is through; asking the app endpoint earlier could miss
        // the tournament.
        await page.WaitForSelectorAsync("#tournaments");
        var listed = Record(await s.GetAsync("act_tournament"));
        Assert.Equal(("Diwali <Cup>", "3", "100", "10000 coins", "4 Players", "0"), (listed[1], listed[2], listed[4], listed[6], listed[10], listed[11]));

        // Field 0 of the app's record is the id that the console uses in its edit links.
        await page.ClickAsync($"#edit-{listed[0]}");
        await page.FillAsync("#size_limit", "50");
        await page.ClickAsync("#save");
        await page.WaitForSelectorAsync("#tournaments");
        Assert.Contains("0 / 50", await page.TextContentAsync("#tournaments"));

        await page.GotoAsync("ops/notifications");
        await page.FillAsync("#text", "Weekend bonus: double prizes *today*");
        await page.ClickAsync("#post");
        await page.WaitForSelectorAsync("#notifications");
        await page.FillAsync("#text", "Second news");
        await page.ClickAsync("#post");
        await page.WaitForSelectorAsync("#notifications");
        // An asterisk starts each record in the answer, so the piece before the first one is
        // dropped.
        var rows = (await s.GetAsync("n_his")).Split('*')[1..];
        // Newest comes first. Asterisks in a text would split the record, so the one before
        // "today" arrives as a space, making two in a row, and the last one leaves nothing behind.
        // Only two rows are compared, so older notifications don't matter.
        Assert.Equal(["Second news", "Weekend bonus: double prizes  today"], rows[..2]);
    }
}
