/*
 * Starts servers with particular settings, or uses the request signature directly, to check the
 * rules of deployment: which signing keys are allowed, who may call without HTTPS, and what may
 * reach the log. The tests that need a running server start their own instead of sharing a pool,
 * since they differ in environment, configuration or logging.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text.RegularExpressions;
using Kavro.Server.Infrastructure;
using Microsoft.Extensions.Logging;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

public class HostingTests
{
    [Fact]
    public async Task Production_refuses_the_development_signing_key_and_starts_with_a_real_one()
    {
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(Backends.Sqlite, environment: "Production"));
        // Other start failures could throw the same exception type, so the message must name the
        // setting.
        Assert.Contains("SigningKey", e.Message);

        // The key has nine characters because another length stops the start, as a later test
        // shows.
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["Kavro:SigningKey"] = "Q7m-2xZp9" }, environment: "Production");
        Assert.NotEqual(0, s.Server.BaseAddress.Port);
        Assert.Equal("Kavro Ludo", await s.Http.GetStringAsync(""));
    }

    [Fact]
    public async Task Other_machines_must_come_over_https_through_the_proxy()
    {
        await using var s = await StartAsync(Backends.Sqlite);
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        // The forwarded address makes a local request count as one from another machine. A null
        // proto leaves that header out altogether, which is a different case from sending "http".
        async Task<(HttpStatusCode, string)> Via(string? proto)
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "application/login.php")
            {
                Content = new FormUrlEncodedContent([new("phone", mobile), new("password", "pw")]),
            };
            request.Headers.Add("X-Forwarded-For", "203.0.113.5");
            if (proto is not null) request.Headers.Add("X-Forwarded-Proto", proto);
            using var response = await s.Http.SendAsync(request);
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }
        Assert.Equal(HttpStatusCode.Forbidden, (await Via(null)).Item1);
        Assert.Equal(HttpStatusCode.Forbidden, (await Via("http")).Item1);
        var (status, body) = await Via("https");
        // The credentials were the same in all three requests, so the scheme alone decides between
        // 403 and a full login record.
        Assert.Equal((HttpStatusCode.OK, "pw"), (status, Record(body)[7]));
    }

    [Fact]
    public async Task A_signing_key_that_is_not_nine_characters_stops_the_start()
    {
        await Assert.ThrowsAsync<InvalidOperationException>(() => StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["Kavro:SigningKey"] = "short" }));
    }

    [Fact]
    public void The_development_key_serves_loopback_callers_only()
    {
        var dev = new RequestSignature(SigningKey.Development);
        var token = dev.Sign("9876543210", "pw", 10, 0, 25);
        Assert.True(dev.Verify(IPAddress.Loopback, token, "9876543210", "pw", 10, 0, 25));
        Assert.True(dev.Verify(IPAddress.IPv6Loopback, token, "9876543210", "pw", 10, 0, 25));
        // Only the last signed value differs, 26 for 25, so the token is tied to the values and
        // not just to the key.
        Assert.False(dev.Verify(IPAddress.Loopback, token, "9876543210", "pw", 10, 0, 26));
        Assert.False(dev.Verify(IPAddress.Parse("192.0.2.7"), token, "9876543210", "pw", 10, 0, 25));
        // A caller whose address is unknown is treated like a remote one.
        Assert.False(dev.Verify((IPAddress?)null, token, "9876543210", "pw", 10, 0, 25));

        var real = new RequestSignature("Q7m-2xZp9");
        Assert.True(real.Verify(IPAddress.Parse("192.0.2.7"), real.Sign("USER1", 40, "20"), "USER1", 40, "20"));
        // A token made with the development key must fail under another key, even with identical
        // values.
        Assert.False(real.Verify(IPAddress.Parse("192.0.2.7"), token, "9876543210", "pw", 10, 0, 25));
    }

    [Fact]
    public async Task The_log_holds_no_password_and_no_code_even_at_trace_level()
    {
        // Requests may log from several threads at once, hence a concurrent queue.
        var lines = new ConcurrentQueue<string>();
        // Entity Framework gets its own entry because a level set for a narrower category wins
        // over Default and could otherwise hide its messages.
        await using var s = await StartAsync(Backends.Sqlite,
            new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Trace", ["Logging:LogLevel:Microsoft.EntityFrameworkCore"] = "Trace" },
            b => b.Logging.AddProvider(new ListLogger(lines)));
        var mobile = await s.RegisterAsync(NewMobile(), "Pa55-word-Zz");
        await s.PostAsync("login", ("phone", mobile), ("password", "Pa55-word-Zz"));
        await s.PostAsync("mobile_number", ("phone", mobile));
        // The code is picked out of the SMS text, so that the log can be searched for the very
        // digits that were sent.
        var code = Regex.Match(s.Server.Sms.LastTo(mobile)!.Text, @"\d{6}").Value;
        await s.PostAsync("otp_check", ("phone", mobile), ("otp", code));
        await s.PostAsync("mobile_number_update", ("phone", mobile), ("password", "N3w-secret-Qq"), ("otp", code));

        // An empty queue would pass the next check without proving anything, so this first shows
        // that the logger was attached.
        Assert.NotEmpty(lines);
        Assert.DoesNotContain(lines, l => l.Contains("Pa55-word-Zz") || l.Contains("N3w-secret-Qq") || l.Contains(code));
    }

    /// <summary>
    /// Acts as both provider and logger: CreateLogger returns the same object whatever the
    /// category, so the lines end up in one queue.
    /// </summary>
    sealed class ListLogger(ConcurrentQueue<string> lines) : ILoggerProvider, ILogger
    {
        public ILogger CreateLogger(string categoryName) => this;
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(LogLevel logLevel) => true;
        /// <summary>
        /// The exception is appended because formatters commonly leave it out, and a secret could
        /// sit in its text.
        /// </summary>
        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter) =>
            lines.Enqueue(formatter(state, exception) + " " + exception);
        public void Dispose() { }
    }
}
