/*
 * Buys coins through the test payment page and checks that an order credits special coins once at
 * most, whether it is repeated, sent in parallel, malformed or cancelled. An order is known by its
 * id, made of a time, the player's mobile number and a coin count, so tests that repeat an order
 * fix the time. Results are read back from the balances and the purchase history. The last class
 * starts a server of its own, because it needs production settings.
 */
namespace Kavro.Server.Tests.Wallet;

public class PurchaseTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task Pay_credits_special_coins_once_per_order(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var order = p.OrderFor(new DateTime(2026, 3, 5, 14, 7, 9), 40);
        Assert.Contains("200 coins were added", await p.BuyAsync(200, order));
        Assert.Contains("already paid", await p.BuyAsync(200, order));
        // A different amount under the same id is still the same order, so the balance stays at
        // 200. The 40 inside the id adds nothing.
        Assert.Contains("already paid", await p.BuyAsync(500, order));
        Assert.Equal((0L, 200L, 0L), await p.BalancesAsync());

        var rows = (await s.PostAsync("buy_coin_his", ("phone", p.Mobile), ("password", p.Password))).Split('*')[1..];
        Assert.Equal("200", Assert.Single(rows).Split('|')[1]);
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task Concurrent_pays_of_one_order_credit_once(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var order = p.OrderFor(new DateTime(2026, 4, 1, 9, 0, 0));
        // The eight pages are not checked, as any of the requests may be the one that pays. What
        // counts is a balance of 300 and not 2400.
        await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => p.BuyAsync(300, order)));
        Assert.Equal((0L, 300L, 0L), await p.BalancesAsync());
    }

    /// <summary>
    /// The player does not exist yet when these rows are built, so {m} marks where the test puts
    /// the mobile number.
    /// </summary>
    public static IEnumerable<object[]> BadOrders =>
    [
        ["2026-03-05-14-07-09|{m}|0", "99"],       // below the minimum purchase of 100
        ["2026-03-05-14-07-09|{m}|0", "12.5"],
        ["2026-03-05-14-07-09|{m}|0", "100000000"],
        ["2026-03-05 14:07:09|{m}|0", "200"],      // not the app's order id
        ["2026-03-05-14-07-09|9999999999|0", "200"], // nobody's number
    ];

    [Theory, Backends(nameof(BadOrders))]
    public async Task A_bad_order_credits_nothing(string backend, string order, string amount)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        // The form is posted directly because BuyAsync takes only whole amounts and returns the
        // page without its status code.
        using var content = new FormUrlEncodedContent([new("user_id", order.Replace("{m}", p.Mobile)), new("cc", amount), new("action", "pay")]);
        using var response = await s.Http.PostAsync("application/request_coin_test.php", content);
        Assert.Equal(System.Net.HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal((0L, 0L, 0L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task The_page_shows_the_query_encoded_and_cancel_closes_the_order(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var order = p.OrderFor(new DateTime(2026, 5, 1, 10, 0, 0));
        // The name is escaped for the URL only, so the page itself must encode it as HTML.
        var page = await s.Http.GetStringAsync($"application/request_coin_test.php?user_id={Uri.EscapeDataString(order)}&cc=200&name={Uri.EscapeDataString("<b>Asha</b>")}&mobile={p.Mobile}");
        Assert.Contains("TEST PAYMENT", page);
        Assert.Contains("&lt;b&gt;Asha&lt;/b&gt;", page);
        Assert.DoesNotContain("<b>Asha", page);

        using var cancel = new FormUrlEncodedContent([new("user_id", order), new("cc", "200"), new("mobile", p.Mobile), new("action", "cancel")]);
        Assert.Contains("cancelled", await (await s.Http.PostAsync("application/request_coin_test.php", cancel)).Content.ReadAsStringAsync());
        // Paying after the cancel must not reopen the order.
        Assert.Contains("cancelled", await p.BuyAsync(200, order));
        Assert.Equal((0L, 0L, 0L), await p.BalancesAsync());
        Assert.Equal("Cancelled", (await s.PostAsync("buy_coin_his", ("phone", p.Mobile), ("password", p.Password))).Split('*')[1].Split('|')[2]);
    }
}

/// <summary>A production server with its own signing key: its test payment page is off unless turned on.</summary>
public class TestPaymentsOffTests
{
    [Fact]
    public async Task The_test_payment_page_credits_nothing_on_a_real_server()
    {
        // Player signs updates with the development key, which this server does not use. The
        // purchase and sign-in below send no token, so they work here.
        await using var s = await KavroTestServer.StartAsync(Backends.Sqlite,
            new Dictionary<string, string?> { ["Kavro:SigningKey"] = "Rea1Key#9" }, environment: "Production");
        var p = await Player.NewAsync(s);
        Assert.Contains("Test payments are off", await p.BuyAsync(200));
        Assert.Equal((0L, 0L, 0L), await p.BalancesAsync());
    }
}
