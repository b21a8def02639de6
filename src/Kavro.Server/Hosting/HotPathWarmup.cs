using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.Diagnostics.HealthChecks;

namespace Kavro.Server;

/// <summary>
/// A first sign-in's path (the compiled account lookups, the slow password hash) and the database's query
/// pipeline run once as the server starts, on an account nobody holds, so the first players meet compiled
/// code and a built model instead of paying for them all at once. Nothing is written. /readyz waits for it,
/// at most <see cref="Longest"/>: a proxy sends players only to a warm server, and a slow one still comes up.
/// </summary>
public sealed class HotPathWarmup(IServiceScopeFactory scopes, TimeProvider clock, ILogger<HotPathWarmup> log) : BackgroundService, IHealthCheck
{
    public static readonly TimeSpan Longest = TimeSpan.FromSeconds(10);
    // A number no account can hold (too short to be a mobile) still runs the lookup and the hash.
    const string NoMobile = "0", NoPlayer = "\u0001warm-up";

    readonly long _since = clock.GetTimestamp();
    volatile bool _done;

    /// <summary>The warm-up has run (or failed: the database's own check says why).</summary>
    public bool Done => _done;

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        try
        {
            await using var scope = scopes.CreateAsyncScope();
            var accounts = scope.ServiceProvider.GetRequiredService<AccountService>();
            await accounts.FindByMobileAsync(NoMobile, stoppingToken);
            await accounts.FindByPlayerIdAsync(NoPlayer, stoppingToken);
            await accounts.SignInAsync(NoMobile, "warm-up", stoppingToken);
            // The wallet's reads have the shapes of these: LINQ over the model, translated on first use.
            var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
            await db.Set<CoinMatch>().AnyAsync(m => m.UserId == 0 && m.MatchKey == NoPlayer, stoppingToken);
            await db.Set<GameRecord>().AsTracking().Where(r => r.UserId == 0 && r.MatchKey == NoPlayer)
                .OrderByDescending(r => r.Id).FirstOrDefaultAsync(stoppingToken);
            log.LogDebug("Hot path warmed in {Ms} ms", (int)clock.GetElapsedTime(_since).TotalMilliseconds);
        }
        catch (Exception e) when (e is not OperationCanceledException)
        {
            log.LogWarning("The start's warm-up failed ({Error}); the first players compile the path", e.GetType().Name);
        }
        finally { _done = true; }
    }

    public Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default) =>
        Task.FromResult(_done || clock.GetElapsedTime(_since) > Longest ? HealthCheckResult.Healthy() : HealthCheckResult.Unhealthy("warming up"));
}
