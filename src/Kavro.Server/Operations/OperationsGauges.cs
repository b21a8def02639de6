using System.Diagnostics.Metrics;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Server.Operations;

/// <summary>
/// The gauges that read this server's parts: the SQLite writer's queue, and the tables waiting for players
/// (the room store's count, the same on every server of one Redis), sampled every few seconds.
/// </summary>
sealed class OperationsGauges : BackgroundService
{
    static readonly TimeSpan Every = TimeSpan.FromSeconds(5);

    readonly IRoomStore rooms;
    readonly ILogger<OperationsGauges> log;
    int waiting;

    public OperationsGauges(IMeterFactory meters, WriteGate writer, IRoomStore rooms, ILogger<OperationsGauges> log)
    {
        this.rooms = rooms;
        this.log = log;
        var meter = meters.Create(ServerMetrics.MeterName);
        meter.CreateObservableGauge("kavro.wallet.writer.queue", () => writer.Waiting, description: "Wallet operations waiting for the SQLite writer");
        meter.CreateObservableGauge("kavro.rooms.waiting", () => Volatile.Read(ref waiting), description: "Tables taking players");
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        using var timer = new PeriodicTimer(Every);
        do
        {
            try { Volatile.Write(ref waiting, (await rooms.OpenRoomsAsync()).Count); }
            catch (Exception e) when (e is StackExchange.Redis.RedisException or TimeoutException or IOException)
            {
                log.LogDebug("rooms not counted: {Kind}", e.GetType().Name);
            }
        }
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false));
    }
}
