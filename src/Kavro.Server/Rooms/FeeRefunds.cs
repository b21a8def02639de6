using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Rooms;

/// <summary>
/// Gives back the entry fee of an online match whose board never opened (the opponent left before
/// the start): the player's open coin match of the room's fee, charged shortly before joining the
/// room or since, is closed as refunded and its coins go back, each kind as it was taken, once (the
/// ledger key is per match). An older match or another fee is some other game's and stays.
/// </summary>
public sealed class FeeRefunds(IServiceScopeFactory scopes, ILogger<FeeRefunds> log)
{
    public const string Reason = "entry_fee_refund";
    int running;

    /// <summary>Refunds being worked on now (tests wait for none).</summary>
    public int Running => Volatile.Read(ref running);

    public void Queue(long userId, long fee, long chargedSince, string room)
    {
        Interlocked.Increment(ref running);
        _ = Task.Run(async () =>
        {
            try
            {
                if (await RefundAsync(userId, fee, chargedSince))
                    log.LogInformation("Refunded the entry fee of user {User}: the match of room {Room} never began", userId, room);
            }
            catch (Exception e)
            {
                log.LogWarning("Refund for user {User} of room {Room} failed ({Error})", userId, room, e.GetType().Name);
            }
            finally { Interlocked.Decrement(ref running); }
        });
    }

    public async Task<bool> RefundAsync(long userId, long fee, long chargedSince, CancellationToken ct = default)
    {
        await using var scope = scopes.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        return await ledger.RunAsync(userId, async w =>
        {
            var open = await w.Db.Set<CoinMatch>().AsTracking()
                .Where(m => m.UserId == userId && m.Status == MatchStatus.Open && m.Fee == fee && m.OpenedAt >= chargedSince)
                .OrderByDescending(m => m.Id).FirstOrDefaultAsync(ct);
            if (open is null) return false;
            await ReturnAsync(w, open);
            return true;
        }, false, ct);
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

/// <summary>What asking for a fee back by its match key came to.</summary>
public enum KeyRefund { NoFee, Now, Before, Played }
