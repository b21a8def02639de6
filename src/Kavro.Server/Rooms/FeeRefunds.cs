using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Rooms;

/// <summary>
/// Gives back entry fees the room service holds for a table: the seat of a table whose match never
/// began (the opponent left before the start), or every fee of a table whose match the service can
/// no longer finish. Each goes back once, each kind of coin as it was taken (the ledger key is per
/// match), and only while its coin match is open and undecided.
/// </summary>
public sealed class FeeRefunds(IServiceScopeFactory scopes, ILogger<FeeRefunds> log)
{
    public const string Reason = "entry_fee_refund";
    int _running;

    /// <summary>Refunds being worked on now (tests wait for none).</summary>
    public int Running => Volatile.Read(ref _running);

    /// <summary>Gives back the player's fee bound to a table whose match never began; a failure is logged and leaves it to the table's return.</summary>
    public async Task ReturnSeatAsync(long userId, string table, string room)
    {
        Interlocked.Increment(ref _running);
        try
        {
            if (await ReturnAsync(userId, table, unplayedOnly: true) > 0)
                log.LogInformation("Refunded the entry fee of user {User}: the match of room {Room} never began", userId, room);
        }
        catch (Exception e)
        {
            log.LogWarning(e, "Refund for user {User} of room {Room} failed", userId, room);
        }
        finally { Interlocked.Decrement(ref _running); }
    }

    /// <summary>
    /// Returns every fee booked for <paramref name="table"/> (a room's <see cref="RoomData.TableKey"/>)
    /// that no decided match used: for a table whose match the service can no longer finish, or that
    /// never began. Safe to call again: a fee already returned, decided or closed is left alone.
    /// Returns how many fees went back now.
    /// </summary>
    public async Task<int> ReturnTableFeesAsync(string table, CancellationToken ct = default)
    {
        List<long> users;
        await using (var scope = scopes.CreateAsyncScope())
            users = await scope.ServiceProvider.GetRequiredService<Ledger>().Db.Set<CoinMatch>().AsNoTracking()
                .Where(m => m.TableKey == table && m.Status == MatchStatus.Open && m.Outcome == null)
                .Select(m => m.UserId).Distinct().ToListAsync(ct);
        var returned = 0;
        foreach (var user in users) returned += await ReturnAsync(user, table, unplayedOnly: false, ct);
        if (returned > 0) log.LogInformation("Returned {Count} entry fees of table {Table}", returned, table);
        return returned;
    }

    async Task<int> ReturnAsync(long userId, string table, bool unplayedOnly, CancellationToken ct = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        return await ledger.RunAsync(userId, async w =>
        {
            var open = await w.Db.Set<CoinMatch>().AsTracking()
                .Where(m => m.UserId == userId && m.TableKey == table && m.Status == MatchStatus.Open && m.Outcome == null
                    && (!unplayedOnly || m.PlayedAt == null))
                .ToListAsync(ct);
            foreach (var m in open) await ReturnAsync(w, m);
            return open.Count;
        }, 0, ct);
    }

    /// <summary>
    /// Gives back the fee of the coin match the app named with <paramref name="matchKey"/>, while it is
    /// open. A match returned before is answered as returned with nothing booked again; one played or
    /// settled is not. The balances are the server's after the step.
    /// </summary>
    public async Task<(KeyRefund Outcome, Coins Balance)> RefundKeyAsync(long userId, string matchKey, CancellationToken ct = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        return await ledger.RunAsync(userId, async w =>
        {
            var match = await w.Db.Set<CoinMatch>().AsTracking()
                .Where(m => m.UserId == userId && m.MatchKey == matchKey)
                .OrderByDescending(m => m.Id).FirstOrDefaultAsync(ct);
            switch (match?.Status)
            {
                case null: return (KeyRefund.NoFee, w.Balance);
                case MatchStatus.Refunded: return (KeyRefund.Before, w.Balance);
                case not MatchStatus.Open: return (KeyRefund.Played, w.Balance);
            }
            // A fee a match began on has bought it; one holding a seat is that table's until the seat is given up.
            if (match.PlayedAt is not null || match.TableKey is not null) return (KeyRefund.Played, w.Balance);
            await ReturnAsync(w, match);
            return (KeyRefund.Now, w.Balance);
        }, (KeyRefund.NoFee, default(Coins)), ct);
    }

    static async Task ReturnAsync(WalletScope w, CoinMatch open)
    {
        open.Status = MatchStatus.Refunded;
        open.ClosedAt = w.Now;
        await w.SaveAsync();
        await w.PostOnceAsync(Reason, $"refund:{open.Id}", new Coins(open.BonusUsed, open.SpecialUsed, open.WinUsed), $"match:{open.Id}");
    }
}
