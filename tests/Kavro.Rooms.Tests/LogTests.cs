/*
 * Runs the server as a separate process with JSON logging and reads its captured output. One test
 * makes a failed login with a chosen correlation id, a request with a malformed id, and a room
 * connection, then looks for each in the log. Correlation reads the id from a line's scopes and
 * Named from the line's own state; the two are compared to tie lines together. The search for
 * passwords runs over the raw text, so it covers whole lines and not just chosen fields.
 */
using System.Text.Json;
using Kavro.Protocol.Rooms;
using Kavro.Server.Operations;

namespace Kavro.Rooms.Tests;

/// <summary>The server's log as an operator's collector reads it: JSON lines with correlation ids, and no secret in them.</summary>
public sealed class LogTests
{
    static readonly Dictionary<string, string?> Json = new()
    {
        ["Kavro:Operations:JsonLogs"] = "true",
        ["Logging:LogLevel:Default"] = "Information",
    };

    /// <summary>The log lines as JSON objects: every line the process wrote must be one.</summary>
    static List<JsonElement> Parse(ServerProcess s)
    {
        List<string> lines;
        // The process may still be adding lines, so the list is copied under its lock and parsed
        // outside it.
        lock (s.Log) lines = [.. s.Log];
        // Parse throws on a line that is not JSON, which fails the test; only empty lines are let
        // through.
        return lines.Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>The id the line itself names.</summary>
    static string? Named(JsonElement line) =>
        line.TryGetProperty("State", out var state) && state.ValueKind == JsonValueKind.Object && state.TryGetProperty("CorrelationId", out var id) ? id.GetString() : null;

    /// <summary>The id of the scope the line was written in (every line of a request or a room call has it).</summary>
    static string? Correlation(JsonElement line) =>
        line.TryGetProperty("Scopes", out var scopes)
            ? scopes.EnumerateArray().Where(x => x.ValueKind == JsonValueKind.Object && x.TryGetProperty("CorrelationId", out _))
                .Select(x => x.GetProperty("CorrelationId").GetString()).LastOrDefault()
            : null;

    [Fact]
    public async Task Json_lines_carry_each_requests_and_room_calls_correlation_id_and_no_password()
    {
        // Chosen here because two servers use it in turn: the first registers the account, the
        // second is the one whose log is read.
        var folder = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12]);
        Account a;
        await using (var setup = await RoomServer.StartAsync(folder: folder))
        {
            // Without this, disposing the setup server would delete the account before the process
            // starts.
            setup.KeepFolder = true;
            a = await setup.RegisterAsync("Asha", password: "secret-pass-4711");
        }
        await using var s = await ServerProcess.StartAsync(folder, Json);

        using var http = new HttpClient { BaseAddress = new Uri(s.Url + Kavro.Server.Infrastructure.ApiRoutes.Base) };
        // A wrong password on purpose, so the log is searched for a rejected one as well as for
        // the real one that the phone sends.
        using var form = new FormUrlEncodedContent([new("phone", a.Mobile), new("password", "wrong-secret-0815")]);
        using var request = new HttpRequestMessage(HttpMethod.Post, "application/login.php") { Content = form };
        request.Headers.Add(RequestTracking.Header, "proxy-id-12345678");
        using var answer = await http.SendAsync(request);
        Assert.Equal("proxy-id-12345678", answer.Headers.GetValues(RequestTracking.Header).Single());
        // An id that is not a plain token is not taken into the log.
        using var odd = new HttpRequestMessage(HttpMethod.Get, "");
        // Sent as it stands: written raw into a JSON line, its quote and brace would end the
        // string and the object early.
        odd.Headers.TryAddWithoutValidation(RequestTracking.Header, "x\"}{injected");
        using var oddAnswer = await http.SendAsync(odd);
        var fresh = oddAnswer.Headers.GetValues(RequestTracking.Header).Single();
        Assert.Matches("^[0-9a-f]{16}$", fresh);

        // The block disposes the phone, so the connection closes before the log is read and its
        // closing line can be checked.
        await using (var phone = new Phone(s.Url, a))
        {
            phone.Rooms.Connect(RoomEvents.Region, a.Mobile, a.Password);
            await phone.NextAsync("connected");
        }
        // Leaves time for the closing line to be written and captured.
        await Task.Delay(500);

        var lines = Parse(s);
        // Single also proves that the login request was logged exactly once.
        var login = lines.Single(l => l.GetProperty("Category").GetString() == "Kavro.Requests"
            && l.GetProperty("Message").GetString()!.Contains("/application/login.php"));
        Assert.Equal(("proxy-id-12345678", "proxy-id-12345678"), (Correlation(login), Named(login)));
        Assert.Contains(lines, l => Correlation(l) == fresh);
        var connect = lines.Single(l => l.GetProperty("Message").GetString()!.StartsWith("room Connect", StringComparison.Ordinal));
        Assert.Matches("^[0-9a-f]{16}/1$", Correlation(connect));
        // The closing line names the connection's id alone: "0123456789abcdef" fits a connect call
        // logged as "0123456789abcdef/1". Adding the slash makes the whole id match, not just its
        // beginning.
        Assert.Contains(lines, l => l.GetProperty("Message").GetString()!.StartsWith("room connection closed", StringComparison.Ordinal)
            && Correlation(connect)!.StartsWith(Named(l) + "/", StringComparison.Ordinal));

        var all = string.Join("\n", s.Log);
        Assert.DoesNotContain("secret-pass-4711", all);
        Assert.DoesNotContain("wrong-secret-0815", all);
        Assert.DoesNotContain("injected", all);
    }
}
