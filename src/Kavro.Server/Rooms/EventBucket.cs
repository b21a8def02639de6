/*
 * Refills by elapsed time on each call, then spends one token per allowed event, all under one
 * lock.
 */
namespace Kavro.Server.Rooms;

/// <summary>A connection's allowance of events: a token bucket.</summary>
public sealed class EventBucket(double perSecond, double burst)
{
    readonly double _capacity = burst;
    double _tokens = burst;
    DateTimeOffset _last = DateTimeOffset.MinValue;
    readonly Lock _gate = new();

    public bool Take(DateTimeOffset now)
    {
        lock (_gate)
        {
            // The first call skips the refill; at 10 per second, 0.5 s adds 5 tokens.
            if (_last != DateTimeOffset.MinValue) _tokens = Math.Min(_capacity, _tokens + (now - _last).TotalSeconds * perSecond);
            _last = now;
            if (_tokens < 1) return false;
            _tokens -= 1;
            return true;
        }
    }
}
