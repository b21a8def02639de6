using System.Net;
using System.Text.RegularExpressions;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

/// <summary>The Prometheus endpoint behind the operator's setting, and the console's first page showing the figures.</summary>
public class MetricsTests(Browser browser) : IClassFixture<Browser>
{
    static readonly Dictionary<string, string?> On = new() { ["Kavro:Operations:Metrics"] = "true" };

    static async Task<(HttpStatusCode Status, string Body)> MetricsAsync(KavroTestServer s, string? forwardedFor = null)
    {
        using var http = new HttpClient { BaseAddress = s.Server.BaseAddress };
        using var request = new HttpRequestMessage(HttpMethod.Get, "metrics");
        if (forwardedFor is not null) request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var r = await http.SendAsync(request);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>The value of the first series of that name whose labels hold <paramref name="label"/>, or null.</summary>
    // Summed over every series that matches: a route's requests are split by status code, and the other
    // servers this test process runs at the same time export into the same meters.
    static double? Value(string text, string name, string label = "")
    {
        var all = Regex.Matches(text, $@"^{Regex.Escape(name)}\{{[^}}]*{Regex.Escape(label)}[^}}]*\}} (\S+)", RegexOptions.Multiline);
        return all.Count == 0 ? null : all.Sum(m => double.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>One wallet operation for the account.</summary>
    static Task<bool> GrantAsync(KavroTestServer s, string mobile) => s.WithAsync<Kavro.Server.Wallet.Ledger, bool>(async ledger =>
    {
        var id = await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.SingleAsync(
            ledger.Db.Set<Kavro.Server.Accounts.User>().Where(u => u.Mobile == mobile).Select(u => u.Id));
        return await ledger.RunAsync(id, async w =>
        {
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Kavro.Server.Wallet.Coins(0, 100, 0), null);
            return true;
        }, false);
    });

    [Fact]
    public async Task The_metrics_count_requests_by_route_refusals_by_reason_and_ledger_operations()
    {
        await using var s = await StartAsync(Backends.Sqlite, On);
        var mobile = NewMobile();
        await s.RegisterAsync(mobile, "pass-1234");
        await GrantAsync(s, mobile);
        await s.PostAsync("login", ("phone", mobile), ("password", "wrong-one"));
        await s.PostAsync("login", ("phone", mobile), ("password", "pass-1234"));

        string text = "";
        // The exporter reads the instruments when asked; the figures are there at the first scrape after the requests.
        for (var i = 0; i < 50 && Value(text, "kavro_ledger_operation_duration_seconds_count", "outcome=\"booked\"") is null; i++)
        {
            var (status, body) = await MetricsAsync(s);
            Assert.Equal(HttpStatusCode.OK, status);
            text = body;
            await Task.Delay(100);
        }
        Assert.True(Value(text, "kavro_ledger_operation_duration_seconds_count", "outcome=\"booked\"") >= 1, text);
        Assert.True(Value(text, "kavro_refusals_total", "reason=\"signin_wrong\"") >= 1, text);
        Assert.True(Value(text, "http_server_request_duration_seconds_count", "http_route=\"/new_ludo_kavro/application/login.php\"") >= 2, text);
        Assert.NotNull(Value(text, "kavro_wallet_writer_queue"));
        Assert.NotNull(Value(text, "kavro_matches_open"));
        // Nothing a player typed is in the figures.
        Assert.DoesNotContain(mobile, text);
        Assert.DoesNotContain("pass-1234", text);
    }

    [Fact]
    public async Task The_metrics_answer_the_operators_machine_only_and_only_when_turned_on()
    {
        await using (var s = await StartAsync(Backends.Sqlite, On))
        {
            // A player reaching the server through the proxy on this machine is named by X-Forwarded-For.
            Assert.Equal(HttpStatusCode.Forbidden, (await MetricsAsync(s, forwardedFor: "203.0.113.7")).Status);
            Assert.Equal(HttpStatusCode.OK, (await MetricsAsync(s)).Status);
        }
        await using var off = await StartAsync(Backends.Sqlite);
        Assert.Equal(HttpStatusCode.NotFound, (await MetricsAsync(off)).Status);
    }

    [ChromiumFact]
    public async Task The_consoles_first_page_shows_the_servers_figures()
    {
        await using var s = await StartAsync(Backends.Sqlite);
        var mobile = NewMobile();
        await s.RegisterAsync(mobile, "pass-1234");
        await GrantAsync(s, mobile);
        // The 100 coins paid as a match's entry fee: a coin match under way.
        Assert.Equal("kavro:1", await s.PostAsync("update_coin2", ("bonus_coin", "0"), ("special_coin", "0"), ("win_coin", "0"), ("phone", mobile),
            ("password", "pass-1234"), ("token", RequestSignature.Sign(SigningKey.Development, mobile, "pass-1234", "0", "0", "0")), ("purpose", "entry:m-1")));
        var page = await browser.OperatorPageAsync(s);
        var ledger = await page.TextContentAsync("#ops-ledger");
        Assert.Matches(@"^\d+ \(mean \d+\.\d ms\)$", ledger);
        Assert.NotEqual("0", ledger!.Split(' ')[0]);
        Assert.Equal("0", await page.TextContentAsync("#ops-waiting"));
        Assert.Equal("1", await page.TextContentAsync("#ops-matches"));
        Assert.Equal("0", await page.TextContentAsync("#ops-queue"));
        await page.ScreenshotAsync(new() { Path = Path.Combine(Path.GetTempPath(), "kavro-console-overview.png"), FullPage = true });
    }
}
