using System.Diagnostics.Metrics;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Kavro.Server.Rooms;
using Microsoft.EntityFrameworkCore;
using Kavro.Server.Wallet;

namespace Kavro.Server.Operations;

/// <summary>
/// The gauges that read this server's parts: the SQLite writer's queue, and the tables waiting for players
/// (the room store's count, the same on every server of one Redis) and the coin matches under way (the
/// database's count, the same on every server of one database), sampled every few seconds.
/// </summary>
sealed class OperationsGauges : BackgroundService
{
    static readonly TimeSpan Every = TimeSpan.FromSeconds(5);

    readonly IRoomStore _rooms;
    readonly IServiceScopeFactory _scopes;
    readonly TimeProvider _clock;
    readonly ILogger<OperationsGauges> _log;
    int _waiting, _matches;

    public OperationsGauges(IMeterFactory meters, WriteGate writer, IRoomStore rooms, IServiceScopeFactory scopes, TimeProvider clock, ILogger<OperationsGauges> log)
    {
        this._rooms = rooms;
        this._scopes = scopes;
        this._clock = clock;
        this._log = log;
        var meter = meters.Create(ServerMetrics.MeterName);
        meter.CreateObservableGauge("kavro.wallet.writer.queue", () => writer.Waiting, description: "Wallet operations waiting for the SQLite writer");
        meter.CreateObservableGauge("kavro.rooms.waiting", () => Volatile.Read(ref _waiting), description: "Tables taking players");
        meter.CreateObservableGauge("kavro.matches.open", () => Volatile.Read(ref _matches), description: "Coin matches with the fee paid in the last hour and no result yet");
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every);
        do
        {
            try
            {
                Volatile.Write(ref _waiting, (await _rooms.OpenRoomsAsync()).Count);
                Volatile.Write(ref _matches, await OpenMatchesAsync(_scopes, _clock, stoppingToken));
            }
            catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException or IOException || StorageFaults.Is(e))
            {
                _log.LogDebug("rooms and matches not counted: {Kind}", e.GetType().Name);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }

    /// <summary>Coin matches whose fee was paid within the hour and that no result has closed yet.</summary>
    public static async Task<int> OpenMatchesAsync(IServiceScopeFactory scopes, TimeProvider clock, CancellationToken ct = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var since = clock.GetUtcNow().AddHours(-1).ToUnixTimeMilliseconds();
        return await scope.ServiceProvider.GetRequiredService<KavroDb>().CoinMatches
            .CountAsync(m => m.Status == MatchStatus.Open && m.OpenedAt > since, ct);
    }
}
