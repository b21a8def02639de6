using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;

namespace Kavro.Server.Infrastructure;

/// <summary>The limited actions. Each has a per-address policy (middleware) and a per-number limiter (handlers).</summary>
public static class RateLimits
{
    public const string SignIn = "signin";
    public const string Register = "register";
    public const string Codes = "codes";
    public const string CodeChecks = "code-checks";
    public const string Operator = "operator";
    public const string Feedback = "feedback";

    /// <summary>
    /// A new action must be listed here, or it gets neither an address policy nor a key limiter.
    /// </summary>
    static readonly string[] All = [SignIn, Register, Codes, CodeChecks, Operator, Feedback];

    /// <summary>
    /// Operator has no setting of its own and falls through to the sign-in allowance.
    /// </summary>
    static int PermitsOf(RateLimitOptions o, string policy) => policy switch
    {
        SignIn => o.SignInPerWindow,
        Register => o.RegisterPerWindow,
        Codes => o.CodesPerWindow,
        CodeChecks => o.CodeChecksPerWindow,
        Feedback => o.FeedbackPerWindow,
        _ => o.SignInPerWindow,
    };

    /// <summary>
    /// The allowance per window as a bucket that refills one permit at a time: a spent number or address
    /// waits a window/allowance for its next try, never the whole window, and the rate stays the allowance.
    /// </summary>
    static TokenBucketRateLimiterOptions Window(RateLimitOptions o, string policy, int multiplier = 1)
    {
        var permits = (int)Math.Clamp((long)Math.Max(1, PermitsOf(o, policy)) * Math.Max(1, multiplier), 1, int.MaxValue);
        var window = TimeSpan.FromSeconds(Math.Max(1, o.WindowSeconds));
        return new()
        {
            TokenLimit = permits,
            TokensPerPeriod = 1,
            ReplenishmentPeriod = TimeSpan.FromTicks(Math.Max(TimeSpan.TicksPerMillisecond, window.Ticks / permits)),
            QueueLimit = 0,
            AutoReplenishment = true,
        };
    }

    internal static void AddKavroRateLimits(this IServiceCollection services)
    {
        services.AddSingleton<KeyLimits>();
        services.TryAddSingleton<RedisLink>();
        // With Redis every server counts the same tries; alone, a server counts its own.
        services.AddSingleton<IAttemptBuckets>(sp => sp.GetRequiredService<RedisLink>() is { Configured: true } link
            ? new RedisAttemptBuckets(link)
            : new MemoryAttemptBuckets());
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<KavroOptions>>((limiter, kavro) =>
        {
            var o = kavro.Value.RateLimits;
            foreach (var policy in All)
                limiter.AddPolicy(policy, context => RateLimitPartition.GetTokenBucketLimiter(
                    context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Window(o, policy, o.AddressMultiplier)));
            limiter.OnRejected = async (ctx, ct) =>
            {
                var refusal = ctx.HttpContext.GetEndpoint()?.Metadata.GetMetadata<Refusal>();
                if (refusal is null)
                {
                    ctx.HttpContext.Response.StatusCode = StatusCodes.Status429TooManyRequests;
                    await ctx.HttpContext.Response.WriteAsync("Too many attempts. Wait a few minutes and try again.", ct);
                    return;
                }
                await ApiRoutes.WriteAsync(ctx.HttpContext, refusal.Answer.TooMany());
            };
        });
    }

    /// <summary>
    /// Per-number (or per-address) limits, checked by a handler once it has read the field:
    /// <c>if (!await req.Get&lt;KeyLimits&gt;().TryAcquireAsync(RateLimits.Codes, mobile)) return refusal.TooMany();</c>
    /// With Redis the numbers' buckets are shared by every server (<see cref="RedisAttemptBuckets"/>).
    /// </summary>
    public sealed class KeyLimits : IDisposable
    {
        readonly Dictionary<string, PartitionedRateLimiter<string>> _limiters = [];
        readonly RateLimitOptions _options;
        readonly IAttemptBuckets _buckets;
        readonly TimeProvider _clock;

        public KeyLimits(IOptions<KavroOptions> options, IAttemptBuckets buckets, TimeProvider clock)
        {
            _options = options.Value.RateLimits;
            this._buckets = buckets;
            this._clock = clock;
            foreach (var policy in All)
                _limiters[policy] = PartitionedRateLimiter.Create<string, string>(key =>
                    RateLimitPartition.GetTokenBucketLimiter(key, _ => Window(_options, policy)), StringComparer.Ordinal);
        }

        public async ValueTask<bool> TryAcquireAsync(string policy, string key)
        {
            if (_buckets is RedisAttemptBuckets)
            {
                // The same allowance as the token bucket below: the policy's permits, one back every window/permits.
                var permits = Window(_options, policy).TokenLimit;
                return await _buckets.TryCountAsync([new Bucket(policy + ":" + key.ToLowerInvariant(), permits)],
                    TimeSpan.FromSeconds(Math.Max(1, _options.WindowSeconds)), _clock.GetUtcNow());
            }
            using var lease = _limiters[policy].AttemptAcquire(key.ToLowerInvariant());
            return lease.IsAcquired;
        }

        public void Dispose()
        {
            foreach (var l in _limiters.Values) l.Dispose();
        }
    }
}
