/*
 * Wraps hub calls and connection events to time, count and log them. Each invocation takes the
 * next number from its connection's Items, runs inside a log scope holding the combined id, and
 * reports its duration to ServerMetrics whether it succeeds or throws. Connect and disconnect move
 * the connection count up and down by one.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.SignalR;

namespace Kavro.Server.Operations;

/// <summary>
/// Every room service call: timed by method, logged with the correlation id of its connection and the
/// call's number on it ("id/3"). The arguments are never logged: the connect call carries a password.
/// </summary>
public sealed class RoomCallTracking(ILogger<RoomCallTracking> log) : IHubFilter
{
    const string CountKey = "kavro.calls";

    /// <summary>
    /// Falls back to SignalR's own connection id when there is no HTTP context or RequestTracking
    /// stored no id in it.
    /// </summary>
    static string ConnectionId(HubCallerContext c) => RequestTracking.CorrelationOf(c.GetHttpContext()) ?? c.ConnectionId;

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocation, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        var c = invocation.Context;
        // A connection's first call finds no entry and gets 1; the next reads 1 and gets 2, logged
        // as "id/2".
        var n = c.Items.TryGetValue(CountKey, out var v) && v is int k ? k + 1 : 1;
        c.Items[CountKey] = n;
        var id = $"{ConnectionId(c)}/{n}";
        var method = invocation.HubMethodName;
        var started = Stopwatch.GetTimestamp();
        using (log.BeginScope(new Dictionary<string, object> { ["CorrelationId"] = id }))
        {
            var outcome = "ok";
            try
            {
                // Awaited here rather than returned directly, so a failure reaches the catch and
                // the time covers the whole call.
                return await next(invocation);
            }
            catch
            {
                outcome = "failed";
                throw;
            }
            finally
            {
                var took = Stopwatch.GetElapsedTime(started);
                ServerMetrics.RoomCall(method, took);
                log.LogInformation("room {Method} {Outcome} {Milliseconds:0.0} ms {CorrelationId}", method, outcome, took.TotalMilliseconds, id);
            }
        }
    }

    public async Task OnConnectedAsync(HubLifetimeContext context, Func<HubLifetimeContext, Task> next)
    {
        // Counted only after the inner handlers succeed; if they throw, nothing is added or
        // logged.
        await next(context);
        ServerMetrics.RoomConnected();
        log.LogInformation("room connection opened {CorrelationId}", ConnectionId(context.Context));
    }

    public async Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        // Lowered before the inner handlers run, so an exception there cannot leave the connection
        // counted.
        ServerMetrics.RoomDisconnected();
        log.LogInformation("room connection closed {CorrelationId}", ConnectionId(context.Context));
        await next(context, exception);
    }
}
