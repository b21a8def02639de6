using Kavro.Protocol.Players;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Replays;

/// <summary>
/// The server's die tallies: every roll the room service drew for an online match (<see cref="Online"/>),
/// and each player's own rolls of the coin and online matches whose logs came in.
/// </summary>
public sealed class DiceTallies(IServiceScopeFactory scopes, TimeProvider clock)
{
    public const string Online = "online";
    public static string OfPlayer(long userId) => "player:" + userId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    // A tally is read, added to and written back; one at a time keeps every roll counted.
    readonly SemaphoreSlim _gate = new(1, 1);

    public async Task AddAsync(string scope, IReadOnlyCollection<int> rolls, CancellationToken ct = default)
    {
        if (rolls.Count == 0) return;
        await _gate.WaitAsync(ct);
        try
        {
            await using var s = scopes.CreateAsyncScope();
            var db = s.ServiceProvider.GetRequiredService<KavroDb>();
            var row = await db.DiceTallies.FirstOrDefaultAsync(r => r.Scope == scope, ct);
            if (row is null) db.DiceTallies.Add(row = new DiceTallyRow { Scope = scope });
            var counts = DiceCounts.Read(row.Counts);
            counts.AddAll(rolls);
            row.Counts = counts.Write();
            row.UpdatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds();
            await db.SaveChangesAsync(ct);
        }
        finally
        {
            _gate.Release();
        }
    }

    /// <summary>The tally of a scope, and when it last changed (0: never).</summary>
    public async Task<(DiceCounts Counts, long UpdatedAt)> GetAsync(string scope, CancellationToken ct = default)
    {
        await using var s = scopes.CreateAsyncScope();
        var db = s.ServiceProvider.GetRequiredService<KavroDb>();
        var row = await db.DiceTallies.AsNoTracking().FirstOrDefaultAsync(r => r.Scope == scope, ct);
        return row is null ? (new DiceCounts(), 0) : (DiceCounts.Read(row.Counts), row.UpdatedAt);
    }
}
