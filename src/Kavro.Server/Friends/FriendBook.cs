/*
 * Finds players by code and keeps each friendship or request as a row that points from the one who
 * asked to the one asked. A row starts as a request and becomes a friendship when Accepted turns
 * true, so lookups between two players test both directions. AddAsync asks Blocks before it reads
 * or writes a row, while AnswerAsync and RemoveAsync change rows straight in the database and tell
 * from the row count whether anything was there. ListAsync joins the rows with the player's blocks
 * and the accounts behind them.
 */
using Kavro.Server.Ratings;
using Kavro.Protocol.Friends;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Friends;

/// <summary>Friend requests, answers and the lists; a block (see <see cref="Blocks"/>) drops requests either way.</summary>
public sealed class FriendBook(KavroDb db, Blocks blocks, AccountService accounts, TimeProvider clock) : IFriendList
{
    /// <summary>The most friends and open requests a player keeps.</summary>
    public const int MaxRows = 200;

    /// <summary>The player a code names: a player code ("USER…") or a mobile number.</summary>
    public async Task<User?> FindAsync(string code, CancellationToken ct = default)
    {
        // A blank code, or one over 40 characters after trimming, ends here before any account
        // lookup.
        var c = code.Trim();
        if (c.Length is 0 or > 40) return null;
        // The prefix matches in any case and is rewritten in capitals, while the rest stays as
        // typed: "user12ab" is looked up as "USER12ab".
        if (c.StartsWith("USER", StringComparison.OrdinalIgnoreCase)) return await accounts.FindByPlayerIdAsync("USER" + c[4..], ct);
        return AccountRules.IsMobile(c) ? await accounts.FindByMobileAsync(c, ct) : null;
    }

    /// <summary>
    /// The order of the checks decides the outcome: oneself, a block, existing rows, the row limit,
    /// and last a new request.
    /// </summary>
    public async Task<FriendAddOutcome> AddAsync(long me, long other, CancellationToken ct = default)
    {
        if (me == other) return FriendAddOutcome.Self;
        if (await blocks.IsBlockedAsync(me, other, ct)) return FriendAddOutcome.Dropped;
        var rows = await db.Friendships.Where(f => (f.UserId == me && f.FriendId == other) || (f.UserId == other && f.FriendId == me)).ToListAsync(ct);
        if (rows.Any(f => f.Accepted) || rows.Any(f => f.UserId == me)) return FriendAddOutcome.Already;
        // What is left here is the other's waiting request, so asking back accepts that row
        // instead of adding a second one. The row was loaded with tracking, so setting the flag is
        // enough for the save.
        if (rows.FirstOrDefault(f => f.UserId == other) is { } theirs)
        {
            theirs.Accepted = true;
            await db.SaveChangesAsync(ct);
            return FriendAddOutcome.Accepted;
        }
        // Counts the asker's rows both ways, friends and requests alike. Accepting, above, adds no
        // row and so skips this limit.
        if (await db.Friendships.CountAsync(f => f.UserId == me || f.FriendId == me, ct) >= MaxRows) return FriendAddOutcome.Already;
        db.Friendships.Add(new Friendship { UserId = me, FriendId = other, CreatedAt = clock.GetUtcNow().ToUnixTimeMilliseconds() });
        try { await db.SaveChangesAsync(ct); }
        catch (DbUpdateException) { return FriendAddOutcome.Already; }
        return FriendAddOutcome.Sent;
    }

    /// <summary>Answers <paramref name="from"/>'s waiting request: accepted, or declined (gone). False when none waits.</summary>
    public async Task<bool> AnswerAsync(long me, long from, bool accept, CancellationToken ct = default)
    {
        // Just a query until a branch below runs it. It matches requests sent by the other player,
        // so one's own outgoing request cannot be accepted here.
        var waiting = db.Friendships.Where(f => f.UserId == from && f.FriendId == me && !f.Accepted);
        return accept
            ? await waiting.ExecuteUpdateAsync(s => s.SetProperty(f => f.Accepted, true), ct) > 0
            : await waiting.ExecuteDeleteAsync(ct) > 0;
    }

    /// <summary>Ends a friendship or a request either way.</summary>
    public async Task<bool> RemoveAsync(long me, long other, CancellationToken ct = default) =>
        await db.Friendships.Where(f => (f.UserId == me && f.FriendId == other) || (f.UserId == other && f.FriendId == me)).ExecuteDeleteAsync(ct) > 0;

    public Task<bool> AreFriendsAsync(long a, long b, CancellationToken ct = default) =>
        db.Friendships.AsNoTracking().AnyAsync(f => f.Accepted && ((f.UserId == a && f.FriendId == b) || (f.UserId == b && f.FriendId == a)), ct);

    public Task<IReadOnlyList<long>> FriendsOfAsync(long userId, CancellationToken ct = default) => FriendIdsAsync(userId, ct);

    /// <summary>The user ids of a player's friends.</summary>
    public async Task<IReadOnlyList<long>> FriendIdsAsync(long me, CancellationToken ct = default) =>
        await db.Friendships.AsNoTracking().Where(f => f.Accepted && (f.UserId == me || f.FriendId == me))
            .Select(f => f.UserId == me ? f.FriendId : f.UserId).ToListAsync(ct);

    /// <summary>Friends, requests both ways and blocked players, each with the other's code and name.</summary>
    public async Task<IReadOnlyList<FriendRow>> ListAsync(long me, CancellationToken ct = default)
    {
        // The lowest ids come first, so past MaxRows it is the later rows that are left out.
        var pairs = await db.Friendships.AsNoTracking().Where(f => f.UserId == me || f.FriendId == me).OrderBy(f => f.Id).Take(MaxRows).ToListAsync(ct);
        var blocked = await blocks.BlockedByAsync(me, ct);
        // The same player can come from both lists; one query then fetches the accounts for all
        // rows.
        var ids = pairs.Select(f => f.UserId == me ? f.FriendId : f.UserId).Concat(blocked).Distinct().ToList();
        var users = await db.Users.AsNoTracking().Where(u => ids.Contains(u.Id)).ToDictionaryAsync(u => u.Id, ct);
        var rows = new List<FriendRow>();
        foreach (var f in pairs)
        {
            var other = f.UserId == me ? f.FriendId : f.UserId;
            if (!users.TryGetValue(other, out var u)) continue;
            // With a row from 7 to 9 still unaccepted, player 7 sees it as outgoing and player 9
            // as incoming.
            var kind = f.Accepted ? FriendKinds.Friend : f.UserId == me ? FriendKinds.Outgoing : FriendKinds.Incoming;
            rows.Add(new FriendRow(u.Id, u.PlayerId, u.Name, kind));
        }
        foreach (var b in blocked)
            if (users.TryGetValue(b, out var u)) rows.Add(new FriendRow(u.Id, u.PlayerId, u.Name, FriendKinds.Blocked));
        return rows;
    }
}
