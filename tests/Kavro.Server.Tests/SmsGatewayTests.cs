/*
 * Tests sending one-time codes by SMS against a real HTTP listener that plays the gateway. The
 * nested Gateway must be started first, because its address goes into the configuration of the
 * Kavro server under test. A request to mobile_number then makes the server call the gateway,
 * which records the call and answers with the status the test chose.
 */
using System.Collections.Concurrent;
using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;
using static Kavro.Server.Tests.Infrastructure.KavroTestServer;

namespace Kavro.Server.Tests;

/// <summary>The code goes to a configured gateway (a small HTTP listener on loopback here) as one GET.</summary>
public class SmsGatewayTests
{
    sealed class Gateway : IAsyncDisposable
    {
        /// <summary>
        /// The listener adds to the queue on its own request threads while the test reads it, hence
        /// a concurrent collection.
        /// </summary>
        public readonly ConcurrentQueue<string> Requests = new();
        /// <summary>
        /// Read anew for each request, so a test can change it after the listener has started.
        /// </summary>
        public int Status = 200;
        WebApplication app = null!;
        public string Url = "";

        public static async Task<Gateway> StartAsync()
        {
            var g = new Gateway();
            var b = WebApplication.CreateSlimBuilder();
            // Port 0 lets the system pick a free port, so the real address is known only after
            // StartAsync, where Url is filled in.
            b.WebHost.UseUrls("http://127.0.0.1:0");
            b.Logging.ClearProviders();
            g.app = b.Build();
            g.app.MapGet("/sms/sendsms.jsp", (HttpContext c) =>
            {
                // QueryString.Value is still percent-encoded, which lets a test check the exact
                // encoding and key order instead of decoded values.
                g.Requests.Enqueue(c.Request.Path + c.Request.QueryString.Value);
                return Results.StatusCode(g.Status);
            });
            await g.app.StartAsync();
            g.Url = g.app.Urls.First() + "/sms/sendsms.jsp";
            return g;
        }

        public async ValueTask DisposeAsync() => await app.DisposeAsync();
    }

    [Fact]
    public async Task The_gateway_gets_the_keys_in_order_with_the_message_as_written()
    {
        await using var gateway = await Gateway.StartAsync();
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Kavro:Sms:Url"] = gateway.Url,
            ["Kavro:Sms:User"] = "kavro user",
            ["Kavro:Sms:Password"] = "p&ss=word",
            ["Kavro:Sms:SenderId"] = "KAVRO",
        });
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        Assert.Equal("1", Element1(await s.PostAsync("mobile_number", ("phone", mobile))));

        var sent = Assert.Single(gateway.Requests);
        // The two encodings differ on purpose of the check: the user name has its space as %20,
        // while the message has + for spaces and %27 for the apostrophe. The anchors rule out
        // extra or reordered keys, and the group captures the six-digit code.
        var m = System.Text.RegularExpressions.Regex.Match(sent,
            @"^/sms/sendsms\.jsp\?user=kavro%20user&password=p%26ss%3Dword&senderid=KAVRO&mobiles=" + mobile +
            @"&sms=Your\+KAVRO\+One\+Time\+Password\(OTP\)\+is-(\d{6})\+Dont%27t\+share\+it\+with\+anyone\.$");
        Assert.True(m.Success, sent);
        Assert.Empty(s.Server.Sms.Messages); // no local copy once a gateway is set
        // Closes the circle: the code taken from the gateway's request must be the one the server
        // accepts for this number.
        Assert.Equal("1", Element1(await s.PostAsync("otp_check", ("phone", mobile), ("otp", m.Groups[1].Value))));
    }

    [Fact]
    public async Task A_failing_gateway_is_reported_as_a_server_fault_not_as_an_unknown_number()
    {
        await using var gateway = await Gateway.StartAsync();
        gateway.Status = 500;
        await using var s = await StartAsync(Backends.Sqlite, new Dictionary<string, string?> { ["Kavro:Sms:Url"] = gateway.Url });
        var mobile = await s.RegisterAsync(NewMobile(), "pw");
        var (status, body) = await s.PostRawAsync("mobile_number", ("phone", mobile));
        // The body still carries the 0 of a refusal, so the 503 status is what tells a gateway
        // failure apart.
        Assert.Equal((HttpStatusCode.ServiceUnavailable, "0"), (status, Element1(body)));
    }
}
