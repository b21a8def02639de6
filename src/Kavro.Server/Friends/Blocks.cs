using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Friends;

/// <summary>
/// Who blocked whom. A block hides the blocked player's chat, drops their friend requests and keeps the
/// two apart in matchmaking; blocking also ends a friendship or a request between them.
/// </summary>
public sealed class Blocks(KavroDb db, TimeProvider clock)
{
    /// <summary>Whether either of the two blocked the other.</summary>
    public Task<bool> IsBlockedAsync(long a, long b, CancellationToken ct = default) =>
        db.PlayerBlocks.AsNoTracking().AnyAsync(x => (x.UserId == a && x.BlockedId == b) || (x.UserId == b && x.BlockedId == a), ct);

    /// <summary>Whether any of <paramref name="others"/> blocked <paramref name="user"/> or was blocked by them.</summary>
    public Task<bool> IsBlockedWithAnyAsync(long user, IReadOnlyCollection<long> others, CancellationToken ct = default) =>
        others.Count == 0 ? Task.FromResult(false)
            : db.PlayerBlocks.AsNoTracking().AnyAsync(x => (x.UserId == user && others.Contains(x.BlockedId)) || (x.BlockedId == user && others.Contains(x.UserId)), ct);

    /// <summary>Whether any of <paramref name="blockers"/> blocked <paramref name="user"/> (one way only: whose chat is hidden from whom).</summary>
    public Task<bool> HasBlockedAsync(IReadOnlyCollection<long> blockers, long user, CancellationToken ct = default) =>
        db.PlayerBlocks.AsNoTracking().AnyAsync(x => x.BlockedId == user && blockers.Contains(x.UserId), ct);

    /// <summary>Blocks <paramref name="blocked"/> for <paramref name="blocker"/> (once; a repeat changes nothing) and ends what was between them.</summary>
    public async Task<bool> BlockAsync(long blocker, long blocked, CancellationToken ct = default)
    {
        if (blocker == blocked) return false;
        await db.Friendships.Where(f => (f.UserId == blocker && f.FriendId == blocked) || (f.UserId == blocked && f.FriendId == blocker)).ExecuteDeleteAsync(ct);
        if (await db.PlayerBlocks.AnyAsync(x => x.UserId == blocker && x.BlockedId == blocked, ct)) return true;
        db.PlayerBlocks.Add(new PlayerBlock { UserId = blocker, BlockedId = blocked, CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        try { await db.SaveChangesAsync(ct); }
        catch (DbUpdateException)
        {
            // Blocked at the same moment from another window: the unique pair keeps one block.
        }
        return true;
    }

    public async Task<bool> UnblockAsync(long blocker, long blocked, CancellationToken ct = default) =>
        await db.PlayerBlocks.Where(x => x.UserId == blocker && x.BlockedId == blocked).ExecuteDeleteAsync(ct) > 0;

    /// <summary>The players <paramref name="blocker"/> blocked, newest first.</summary>
    public async Task<IReadOnlyList<long>> BlockedByAsync(long blocker, CancellationToken ct = default) =>
        await db.PlayerBlocks.AsNoTracking().Where(x => x.UserId == blocker).OrderByDescending(x => x.Id).Select(x => x.BlockedId).ToListAsync(ct);
}
