using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Friends;

/// <summary>Who has blocked whom, by user id; a block counts either way.</summary>
public sealed class Blocks(KavroDb db, TimeProvider clock)
{
    public Task<bool> IsBlockedAsync(long a, long b, CancellationToken ct = default) =>
        db.Blocks.AsNoTracking().AnyAsync(x => (x.BlockerId == a && x.BlockedId == b) || (x.BlockerId == b && x.BlockedId == a), ct);

    /// <summary>Blocks <paramref name="blocked"/> for <paramref name="blocker"/>; blocking again changes nothing.</summary>
    public async Task BlockAsync(long blocker, long blocked, CancellationToken ct = default)
    {
        if (blocker == blocked || await db.Blocks.AnyAsync(x => x.BlockerId == blocker && x.BlockedId == blocked, ct)) return;
        db.Blocks.Add(new Block { BlockerId = blocker, BlockedId = blocked, CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        try { await db.SaveChangesAsync(ct); }
        catch (DbUpdateException)
        {
            // The same block from another window at the same moment: it is there either way.
            db.ChangeTracker.Clear();
        }
    }

    public Task UnblockAsync(long blocker, long blocked, CancellationToken ct = default) =>
        db.Blocks.Where(x => x.BlockerId == blocker && x.BlockedId == blocked).ExecuteDeleteAsync(ct);
}
