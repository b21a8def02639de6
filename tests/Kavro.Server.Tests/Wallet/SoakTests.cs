/*
 * Runs 200 simulated sessions concurrently against one server per backend. Each session works out
 * its own expected balances with CoinRules and Player.AfterFee, sends them to the server, and adds
 * what it bought, paid and won to one shared Books. Once all sessions have ended, their final
 * views are compared with the server's balances, then the ledger is checked, then the totals.
 * Those totals cover the whole database, so they match only while nothing else adds coins to it.
 */
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>
/// 200 players at once through purchase, entry, game record and settlement, every request sent twice
/// (the app repeating after a lost answer), then nothing made or lost: every balance is its ledger's sum,
/// every player holds what the app computed, and all coins are purchases minus fees plus prizes.
/// </summary>
public class SoakTests(ServerPool pool) : IClassFixture<ServerPool>
{
    const int Players = 200, Rounds = 3;

    sealed class Books
    {
        /// <summary>
        /// Fields rather than properties, because Interlocked.Add needs a ref to them while all
        /// sessions write at once. Fees is kept positive.
        /// </summary>
        public long Purchases, Fees, Prizes;
    }

    [Theory, Backends]
    public async Task Two_hundred_players_with_retried_requests_neither_make_nor_lose_coins(string backend)
    {
        var s = await pool.Get(backend);
        var books = new Books();
        var players = await Task.WhenAll(Enumerable.Range(0, Players).Select(_ => Player.NewAsync(s)));
        var views = await Task.WhenAll(players.Select((p, i) => PlayAsync(p, i, books)));

        for (var i = 0; i < Players; i++)
            Assert.Equal(views[i], await players[i].BalancesAsync());
        await s.AssertLedgerBalancesAsync();
        var (total, byReason) = await s.InScopeAsync(async sp =>
        {
            var db = sp.GetRequiredService<KavroDb>();
            var sum = await db.Users.SumAsync(u => u.BonusCoin + u.SpecialCoin + u.WinCoin);
            var totals = await sp.GetRequiredService<Ledger>().TotalsAsync();
            return (sum, totals.ToDictionary(t => t.Reason, t => t.Bonus + t.Special + t.Win));
        });
        Assert.Equal(books.Purchases - books.Fees + books.Prizes, total);
        Assert.Equal(books.Purchases, byReason[LedgerReason.Purchase]);
        // Entry fees are negative in the ledger, hence the sign change.
        Assert.Equal(-books.Fees, byReason[LedgerReason.EntryFee]);
        // Winnings may be booked under either reason, and a reason without entries counts as 0
        // instead of throwing.
        Assert.Equal(books.Prizes, byReason.GetValueOrDefault(LedgerReason.Prize) + byReason.GetValueOrDefault(LedgerReason.FreeGameBonus));
    }

    /// <summary>One player's session as the app plays it; returns the balances the app ends with.</summary>
    static async Task<(long, long, long)> PlayAsync(Player p, int index, Books books)
    {
        // Seeding with the index repeats each player's choices on every run; only the interleaving
        // of requests varies.
        var rng = new Random(index);
        var order = p.OrderFor(new DateTime(2026, 1, 1, 12, 0, 0).AddSeconds(index));
        var amount = 100 * rng.Next(3, 10);
        await Task.WhenAll(p.BuyAsync(amount, order), p.BuyAsync(amount, order));
        // Counted once for two identical orders, so a second credit by the server would break the
        // totals.
        Interlocked.Add(ref books.Purchases, amount);
        (long Bonus, long Special, long Win) view = (0, amount, 0);

        for (var round = 0; round < Rounds; round++)
        {
            var affordable = CoinRules.EntryFees.Where(f => CoinRules.SplitEntryFee(new Coins(view.Bonus, view.Special, view.Win), f) is not null).ToList();
            // Stops before rng.Next(0) would yield index 0 into an empty list.
            if (affordable.Count == 0) break;
            var fee = affordable[rng.Next(affordable.Count)];
            var seats = rng.Next(2) == 0 ? 2 : 4;
            // Must be read before view is replaced by the balance after the fee. A fee of 100 with
            // 80 bonus gives 50; a fee below 100 gives 0.
            var usedBonus = fee >= 100 ? Math.Min(50, view.Bonus) : 0;
            var entered = Player.AfterFee(view, fee);
            var sent = await Task.WhenAll(p.UpdateAsync(entered), p.UpdateAsync(entered));
            Assert.All(sent, Assert.True);
            Interlocked.Add(ref books.Fees, fee);
            view = entered;

            var won = rng.Next(2) == 0;
            var prize = won ? CoinRules.MaxPrize(fee, seats) : fee;
            var opponent = $"USER1000{rng.Next(101)}";
            Assert.True(await p.RecordAsync(seats, won, prize, opponent: opponent));
            Assert.True(await p.RecordAsync(seats, won, prize, opponent: opponent));
            if (!won) continue;
            // The bonus spent on the fee goes back to bonus and comes out of the win part, so the
            // sum still grows by exactly the prize: with prize 180 and 50 used, bonus gains 50 and
            // win 130.
            var settled = (view.Bonus + usedBonus, view.Special, view.Win + prize - usedBonus);
            sent = await Task.WhenAll(p.UpdateAsync(settled), p.UpdateAsync(settled));
            Assert.All(sent, Assert.True);
            Interlocked.Add(ref books.Prizes, prize);
            view = settled;
        }
        return view;
    }
}
