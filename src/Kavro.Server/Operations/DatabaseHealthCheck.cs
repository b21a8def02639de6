/*
 * Backs two health checks: one for the database and one for Redis. The database check opens its
 * own short-lived connection, reads the versions recorded in schema_version and compares them with
 * the versions SchemaMigrator lists for the provider's folder. The Redis check races a ping
 * against a two-second delay. Both turn the failures they expect into an Unhealthy result that
 * names only the exception type.
 */
using System.Data.Common;
using Kavro.Server.Infrastructure;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Npgsql;

namespace Kavro.Server.Operations;

/// <summary>The database answers and carries every schema version this build ships.</summary>
sealed class DatabaseHealthCheck(DatabaseSetup setup) : IHealthCheck
{
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(3);

    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        // Fires on the caller's cancellation or after Limit, whichever comes first; the catch
        // below reports either as unreachable.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(ct);
        timeout.CancelAfter(Limit);
        try
        {
            await using var conn = Open();
            await conn.OpenAsync(timeout.Token);
            await using var cmd = conn.CreateCommand();
            cmd.CommandText = "SELECT version FROM schema_version";
            var applied = new HashSet<string>(StringComparer.Ordinal);
            await using (var r = await cmd.ExecuteReaderAsync(timeout.Token))
                while (await r.ReadAsync(timeout.Token)) applied.Add(r.GetString(0));
            // Only absences count: shipped versions 1, 2, 3 against applied 1, 2 give "schema
            // behind: 3", while an extra applied version changes nothing.
            var missing = SchemaMigrator.Versions(setup.ProviderFolder).Where(v => !applied.Contains(v)).ToList();
            return missing.Count == 0
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("schema behind: " + string.Join(", ", missing));
        }
        catch (Exception e) when (e is DbException or OperationCanceledException or TimeoutException or InvalidOperationException or System.Net.Sockets.SocketException)
        {
            // The reason alone: the exception text can hold the connection's host, never its password, but keep it short.
            return HealthCheckResult.Unhealthy("database unreachable: " + e.GetType().Name);
        }
    }

    DbConnection Open()
    {
        // Read-only mode makes a missing SQLite file fail to open; the default mode would create
        // an empty one.
        if (setup.Kind == DatabaseKind.Sqlite)
            return new SqliteConnection(new SqliteConnectionStringBuilder(setup.ConnectionString) { Mode = SqliteOpenMode.ReadOnly, DefaultTimeout = 3 }.ToString());
        return new NpgsqlConnection(new NpgsqlConnectionStringBuilder(setup.ConnectionString) { Timeout = 3, CommandTimeout = 3 }.ToString());
    }
}

/// <summary>Redis answers a PING (only registered when the server is told to use Redis).</summary>
sealed class RedisHealthCheck(RedisLink redis) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken ct = default)
    {
        try
        {
            var ping = ServerMetrics.RedisAsync("health", redis.Database!.PingAsync());
            // Cancelling ct also ends the delay, so it gives this same result. The abandoned ping
            // keeps running, and RedisAsync records its time when it ends.
            if (await Task.WhenAny(ping, Task.Delay(TimeSpan.FromSeconds(2), ct)) != ping) return HealthCheckResult.Unhealthy("redis did not answer");
            // WhenAny does not throw for a faulted ping; this await rethrows its error into the
            // catch.
            await ping;
            return HealthCheckResult.Healthy();
        }
        catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException)
        {
            return HealthCheckResult.Unhealthy("redis unreachable: " + e.GetType().Name);
        }
    }
}
