/*
 * Takes something a running server depends on away (Redis, PostgreSQL or the newest schema row)
 * and polls its readiness answer until the expected status shows. Each test first waits for a
 * healthy answer, so the later 503 can be put down to the change it made. UntilAsync does the
 * polling through AskAsync, and the two outage tests also ask the liveness path once while the
 * dependency is down.
 */
using System.Net;
using Kavro.Server.Operations;

namespace Kavro.Rooms.Tests;

/// <summary>/healthz answers while the process runs; /readyz follows the database and Redis away and back.</summary>
public sealed class HealthTests
{
    /// <summary>
    /// Returns error statuses as values, since GetAsync does not throw on a 503. No answer within
    /// 15 seconds does throw, and UntilAsync lets that end the test instead of asking again.
    /// </summary>
    static async Task<(HttpStatusCode Status, string Body)> AskAsync(RoomServer s, string path)
    {
        using var http = new HttpClient { BaseAddress = new Uri(s.Url), Timeout = TimeSpan.FromSeconds(15) };
        using var r = await http.GetAsync(path);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    /// <summary>Asks until the answer has that status (a reconnecting client takes a moment), then returns it.</summary>
    static async Task<string> UntilAsync(RoomServer s, HttpStatusCode want, double seconds = 20)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (true)
        {
            var (status, body) = await AskAsync(s, OperationsModule.ReadyPath);
            if (status == want) return body;
            // The deadline is looked at only after an answer with the wrong status, so at least
            // one request is made and a slow one may run past the limit.
            if (DateTime.UtcNow > until) Assert.Fail($"/readyz stayed {status}: {body}");
            await Task.Delay(200);
        }
    }

    [RedisFact]
    public async Task Redis_going_away_makes_the_server_not_ready_and_coming_back_ready_again()
    {
        await using var redis = new RedisProcess();
        await redis.StartAsync();
        await using var s = await RoomServer.StartAsync(new Dictionary<string, string?> { ["Kavro:Redis"] = redis.Address });
        Assert.StartsWith("Healthy", await UntilAsync(s, HttpStatusCode.OK));

        redis.Kill();
        var down = await UntilAsync(s, HttpStatusCode.ServiceUnavailable);
        Assert.Contains("redis:", down);
        // The body names the failing dependency only, so a Redis outage must not be reported as a
        // database one.
        Assert.DoesNotContain("database:", down);
        // Alive all the same: a supervisor must not restart a server over its Redis.
        Assert.Equal(HttpStatusCode.OK, (await AskAsync(s, OperationsModule.LivePath)).Status);

        // The server has been running all along, so it gets ready again only by finding the
        // restarted Redis itself.
        await redis.StartAsync();
        Assert.StartsWith("Healthy", await UntilAsync(s, HttpStatusCode.OK));
    }

    [PostgresFact]
    public async Task The_database_going_away_makes_the_server_not_ready_and_coming_back_ready_again()
    {
        await using var pg = await PostgresProcess.StartNewAsync();
        await using var s = await RoomServer.StartAsync(new Dictionary<string, string?> { ["ConnectionStrings:Kavro"] = pg.ConnectionString });
        Assert.StartsWith("Healthy", await UntilAsync(s, HttpStatusCode.OK));

        await pg.StopAsync();
        var down = await UntilAsync(s, HttpStatusCode.ServiceUnavailable);
        Assert.Contains("database: database unreachable", down);
        Assert.DoesNotContain("kavro", down.Replace("database", ""), StringComparison.OrdinalIgnoreCase);
        Assert.Equal(HttpStatusCode.OK, (await AskAsync(s, OperationsModule.LivePath)).Status);

        await pg.StartAsync();
        Assert.StartsWith("Healthy", await UntilAsync(s, HttpStatusCode.OK));
    }

    [Fact]
    public async Task A_database_missing_a_schema_version_is_not_ready()
    {
        await using var s = await RoomServer.StartAsync();
        Assert.StartsWith("Healthy", await UntilAsync(s, HttpStatusCode.OK));
        // A second connection to the file the running server uses. With pooling off, disposing it
        // really closes the file, so no handle of the test's lingers.
        await using (var conn = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(s.Folder, "kavro.db")};Pooling=false"))
        {
            await conn.OpenAsync();
            await using var cmd = conn.CreateCommand();
            // Drops just the highest row and leaves the tables alone: with versions 1 to 5
            // recorded, 4 becomes the newest. The count of 1 proves that there was a row to
            // remove.
            cmd.CommandText = "DELETE FROM schema_version WHERE version = (SELECT MAX(version) FROM schema_version)";
            Assert.Equal(1, await cmd.ExecuteNonQueryAsync());
        }
        Assert.Contains("database: schema behind", await UntilAsync(s, HttpStatusCode.ServiceUnavailable));
    }
}
