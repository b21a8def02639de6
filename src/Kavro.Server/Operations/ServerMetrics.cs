/*
 * Records each measurement twice: in a .NET metrics instrument for exporters, and in plain static
 * totals that can be read directly. LedgerAsync and RedisAsync wrap a task, pass its result or
 * exception through, and record the time in a finally block, so failures count too. The totals are
 * shared across threads, so they are changed and read through Interlocked. Durations are summed in
 * raw Stopwatch ticks and converted only when recorded or averaged.
 */
using System.Diagnostics;
using System.Diagnostics.Metrics;

namespace Kavro.Server.Operations;

/// <summary>
/// The server's own instruments (meter "Kavro.Server"), beside ASP.NET Core's request duration by route.
/// Totals are kept too, for the operator console's first page, which reads them without a metrics pipeline.
/// </summary>
public static class ServerMetrics
{
    public const string MeterName = "Kavro.Server";

    /// <summary>
    /// Static fields initialise in textual order: Meter must stay above the instruments it creates,
    /// and Seconds above the histograms that take it as advice.
    /// </summary>
    static readonly Meter Meter = new(MeterName);
    static readonly Counter<long> Refusals = Meter.CreateCounter<long>("kavro.refusals", description: "Requests and sign-ins refused, by reason");
    // Times of a loopback call are milliseconds: the buckets start at half of one (the SDK's defaults start at 5 s for seconds).
    static readonly InstrumentAdvice<double> Seconds = new()
    {
        HistogramBucketBoundaries = [0.0005, 0.001, 0.0025, 0.005, 0.01, 0.025, 0.05, 0.1, 0.25, 0.5, 1, 2.5, 5, 10],
    };
    static readonly Histogram<double> LedgerDuration = Histogram("kavro.ledger.operation.duration", "Wallet operations from asking to booked, by outcome");
    static readonly Histogram<double> RoomCallDuration = Histogram("kavro.room.call.duration", "Room service calls, by method");
    static readonly Histogram<double> RedisRoundTrip = Histogram("kavro.redis.round_trip", "Round trips to Redis of the limits and the health checks, by what for");

    static Histogram<double> Histogram(string name, string description) =>
        Meter.CreateHistogram(name, "s", description, tags: null, advice: Seconds);

    /// <summary>
    /// The tick fields hold Stopwatch ticks, whose length depends on Stopwatch.Frequency, not
    /// TimeSpan ticks. Only _roomConnections goes down as well as up.
    /// </summary>
    static long _refusals, _ledgerOps, _ledgerTicks, _redisTrips, _redisTicks, _roomConnections;

    public static long RefusalTotal => Interlocked.Read(ref _refusals);
    public static long LedgerOperations => Interlocked.Read(ref _ledgerOps);
    /// <summary>
    /// Ticks and count are read separately, so an operation finishing between the two reads can
    /// shift the mean slightly.
    /// </summary>
    public static TimeSpan LedgerMean => Mean(Interlocked.Read(ref _ledgerTicks), LedgerOperations);
    public static long RedisRoundTrips => Interlocked.Read(ref _redisTrips);
    public static TimeSpan RedisMean => Mean(Interlocked.Read(ref _redisTicks), RedisRoundTrips);
    public static long RoomConnections => Interlocked.Read(ref _roomConnections);

    /// <summary>
    /// Zero operations give zero instead of a division by zero. With a frequency of 1,000,000,000,
    /// 3,000,000 ticks over 2 operations give 1,500,000 ticks, or 1.5 ms.
    /// </summary>
    static TimeSpan Mean(long ticks, long n) => n == 0 ? TimeSpan.Zero : Stopwatch.GetElapsedTime(0, ticks / n);

    static ServerMetrics()
    {
        // The callback reads the current total at each collection, so the connect and disconnect
        // methods only need to change the field.
        Meter.CreateObservableUpDownCounter("kavro.room.connections", () => RoomConnections, description: "Room service connections on this server");
    }

    public static void Refused(string reason)
    {
        Interlocked.Increment(ref _refusals);
        Refusals.Add(1, new KeyValuePair<string, object?>("reason", reason));
    }

    /// <summary>Times one wallet operation: "booked", "refused" (the operation's own no) or "failed".</summary>
    public static async Task<T> LedgerAsync<T>(Task<T> operation, T refused)
    {
        // The task was created by the caller, so work it did before reaching this line is not in
        // the measured time.
        var started = Stopwatch.GetTimestamp();
        // Stays "failed" unless the await completes, which covers cancellation as well as
        // exceptions.
        var outcome = "failed";
        try
        {
            var result = await operation;
            // Compared with T's default equality: for a bool operation with refused = false, a
            // false result is "refused" and true is "booked".
            outcome = EqualityComparer<T>.Default.Equals(result, refused) ? "refused" : "booked";
            return result;
        }
        finally
        {
            var took = Stopwatch.GetTimestamp() - started;
            Interlocked.Increment(ref _ledgerOps);
            Interlocked.Add(ref _ledgerTicks, took);
            LedgerDuration.Record(Stopwatch.GetElapsedTime(0, took).TotalSeconds, new KeyValuePair<string, object?>("outcome", outcome));
        }
    }

    /// <summary>
    /// The what argument becomes the "for" tag, as "health" does for the health check's ping, while
    /// the plain totals add all purposes together.
    /// </summary>
    public static async Task<T> RedisAsync<T>(string what, Task<T> call)
    {
        var started = Stopwatch.GetTimestamp();
        try { return await call; }
        finally
        {
            var took = Stopwatch.GetTimestamp() - started;
            Interlocked.Increment(ref _redisTrips);
            Interlocked.Add(ref _redisTicks, took);
            RedisRoundTrip.Record(Stopwatch.GetElapsedTime(0, took).TotalSeconds, new KeyValuePair<string, object?>("for", what));
        }
    }

    public static void RoomCall(string method, TimeSpan took) =>
        RoomCallDuration.Record(took.TotalSeconds, new KeyValuePair<string, object?>("method", method));

    /// <summary>
    /// Must be paired with RoomDisconnected, since nothing here stops the count from drifting or
    /// going below zero.
    /// </summary>
    public static void RoomConnected() => Interlocked.Increment(ref _roomConnections);
    public static void RoomDisconnected() => Interlocked.Decrement(ref _roomConnections);
}
