/*
 * Tests that wallet operations arriving together neither disturb one another nor book twice. The
 * first test sends signed updates for 60 players over the normal path on each backend and compares
 * answers, ledger rows and balances. The second works below that, on Ledger and WriteGate: it
 * holds the SQLite writer, queues operations that succeed, are refused or throw, then releases
 * them as one batch. The third runs several operations in one scope. Ledger keys decide what
 * counts as a repeat, and the database is shared, so keys must not collide between tests.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>
/// Wallet operations arriving together: on SQLite the writer books the ones waiting in one transaction,
/// and one operation's refusal or failure must not touch the others, nor may a repeated key book twice.
/// </summary>
public class BatchedWriteTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The stakes, balances and expected ledger rows of the first test are derived from this one
    /// value.
    /// </summary>
    const long Fee = 50;

    enum Kind { Winner, Loser, TooPoor, BadSignature }

    /// <summary>
    /// Finds the account by mobile number and reads its ledger in a new scope without tracking, so
    /// the rows come from the database and not from an earlier context. FundedAsync uses it only
    /// for the id.
    /// </summary>
    static async Task<(long Id, List<LedgerEntry> Rows)> LedgerOfAsync(Player p) =>
        await p.Server.InScopeAsync(async sp =>
        {
            var db = sp.GetRequiredService<KavroDb>();
            var id = await db.Set<User>().Where(u => u.Mobile == p.Mobile).Select(u => u.Id).FirstAsync();
            return (id, await db.Set<LedgerEntry>().AsNoTracking().Where(e => e.UserId == id).ToListAsync());
        });

    [Theory, Backends]
    public async Task Fees_and_settlements_of_many_players_at_once_book_the_accepted_once_and_the_refused_nowhere(string backend)
    {
        var s = await pool.Get(backend);
        // The remainder of i by 4 gives 15 players of each kind, mixed so that good and bad
        // requests stand side by side in the queue. The cast needs Kind to keep exactly the values
        // 0 to 3.
        var kinds = Enumerable.Range(0, 60).Select(i => (Kind)(i % 4)).ToArray();
        var players = await Task.WhenAll(kinds.Select(async kind =>
        {
            var p = await Player.NewAsync(s);
            // Too poor means 50 - 20 = 30 coins, short of the fee but not empty.
            await p.GiveAsync(0, kind == Kind.TooPoor ? Fee - 20 : 500, 0);
            return p;
        }));
        // Holds the requests back until they can start together. Without the asynchronous option,
        // SetResult could run the waiting continuations one after another on this thread.
        var go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        // Every request twice at the same moment, as the app repeats one whose answer was lost.
        async Task<bool[]> Twice(Func<Task<bool>> send)
        {
            // Reads the variable go when Twice is called, so a new source must be assigned before
            // the next round of calls is built, as happens ahead of the settlements.
            await go.Task;
            return await Task.WhenAll(Task.Run(send), Task.Run(send));
        }

        // ToArray at the end makes the lazy Select run now, so that the calls are already waiting
        // when go is set.
        var entries = players.Select((p, i) =>
        {
            var before = kinds[i] == Kind.TooPoor ? (0L, Fee - 20, 0L) : (0L, 500L, 0L);
            // For the too poor this gives 30 - 50 = -20 special coins, which the server has to
            // refuse.
            var entered = (before.Item1, before.Item2 - Fee, before.Item3);   // the too poor ask for a negative balance
            // Both copies of a request carry the same purpose, so they count as one operation. The
            // bad signature comes with otherwise correct balances, which leaves the token as the
            // only reason to refuse.
            return kinds[i] == Kind.BadSignature
                ? Twice(() => p.UpdateAsync(entered.Item1, entered.Item2, entered.Item3, token: "0000", purpose: $"entry:g{i}"))
                : Twice(() => p.UpdateAsync(entered, $"entry:g{i}"));
        }).ToArray();
        go.SetResult();
        var entered = await Task.WhenAll(entries);
        // Both answers of a pair must agree: the repeat of an accepted fee is told true as well,
        // although it books nothing.
        for (var i = 0; i < players.Length; i++)
            Assert.All(entered[i], ok => Assert.Equal(kinds[i] is Kind.Winner or Kind.Loser, ok));

        // Records one by one is how the app sends them; the settlements then all at once, the losers' ones refused.
        await Task.WhenAll(players.Select(async (p, i) =>
        {
            if (kinds[i] is Kind.Winner or Kind.Loser)
                Assert.True(await p.RecordAsync(2, won: kinds[i] == Kind.Winner, prize: kinds[i] == Kind.Winner ? CoinRules.MaxPrize(Fee, 2) : Fee));
        }));
        var prize = CoinRules.MaxPrize(Fee, 2);
        go = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Everyone asks for the winner's balances: nothing in bonus, 450 special and the prize in
        // win. Only the winners have a won record to back this, so the other three kinds must be
        // refused.
        var settlements = players.Select((p, i) => Twice(() => p.UpdateAsync((0, 500 - Fee, prize), $"settle:g{i}"))).ToArray();
        go.SetResult();
        var settled = await Task.WhenAll(settlements);

        for (var i = 0; i < players.Length; i++)
        {
            var kind = kinds[i];
            Assert.All(settled[i], ok => Assert.Equal(kind == Kind.Winner, ok));
            // Two true answers do not show how often something was booked, so the ledger rows are
            // counted: one fee for winners and losers, one prize for winners, none for the rest.
            var (_, rows) = await LedgerOfAsync(players[i]);
            var fees = rows.Where(r => r.Reason == LedgerReason.EntryFee).ToList();
            var prizes = rows.Where(r => r.Reason == LedgerReason.Prize).ToList();
            Assert.Equal(kind is Kind.Winner or Kind.Loser ? 1 : 0, fees.Count);
            Assert.Equal(kind == Kind.Winner ? 1 : 0, prizes.Count);
            Assert.All(fees, f => Assert.Equal(-Fee, f.SpecialChange));
            Assert.All(prizes, r => Assert.Equal(prize, r.WinChange));
            var expected = kind switch
            {
                Kind.Winner => (0L, 500 - Fee, prize),
                Kind.Loser => (0L, 500 - Fee, 0L),
                Kind.TooPoor => (0L, Fee - 20, 0L),
                _ => (0L, 500L, 0L),
            };
            Assert.Equal(expected, await players[i].BalancesAsync());
        }
        await s.AssertLedgerBalancesAsync();
    }

    /// <summary>A player with <paramref name="special"/> coins, and their account id.</summary>
    async Task<(Player Player, long Id)> FundedAsync(KavroTestServer s, long special)
    {
        var p = await Player.NewAsync(s);
        // Zero means an account without a grant, so no empty movement is posted.
        if (special > 0) await p.GiveAsync(0, special, 0);
        return (p, (await LedgerOfAsync(p)).Id);
    }

    [Fact]
    public async Task Operations_booked_in_one_transaction_keep_each_other_when_one_is_refused_fails_or_repeats_a_key()
    {
        var s = await pool.Get(Backends.Sqlite);
        var (a, aId) = await FundedAsync(s, 100);
        var (b, bId) = await FundedAsync(s, 10);
        var (c, cId) = await FundedAsync(s, 100);
        // The random part keeps the keys apart from those of other runs in the shared database and
        // lets the query at the end find this test's rows by their prefix.
        var key = "batch-grant:" + Guid.NewGuid().ToString("N");
        var gate = s.Server.Services.GetRequiredService<WriteGate>();

        // Hold the writer, so that everything asked for meanwhile waits and is booked in the one batch after it.
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        // Occupies the writer until release is set. It must be queued before the operations below,
        // or they could be booked singly and the test would not exercise a shared batch.
        var holding = gate.RunAsync(async _ => { await release.Task; return true; }, CancellationToken.None);
        var scopes = new List<AsyncServiceScope>();
        Task<T> Run<T>(long user, Func<WalletScope, Task<T>> operation, T refused)
        {
            // Gives each operation a scope and context of its own, like separate requests. The
            // scopes are collected and disposed only after the tasks have been awaited, because a
            // waiting operation still uses its context.
            var scope = s.Server.Services.CreateAsyncScope();
            scopes.Add(scope);
            return scope.ServiceProvider.GetRequiredService<Ledger>().RunAsync(user, operation, refused);
        }

        var first = Run(aId, async w => (await w.PostOnceAsync("test_grant", key, new Coins(0, 7, 0), null)).Id, -1L);
        // The grant of 5 is valid, but 10 + 5 - 50 falls below zero. The grant must be undone
        // together with the spend, so the player ends with 10 and not 15.
        var overdrawn = Run(bId, async w =>
        {
            await w.PostAsync("test_grant", key + ":b1", new Coins(0, 5, 0), null);
            await w.PostAsync("test_spend", key + ":b2", new Coins(0, -50, 0), null); // more than 10 + 5
            return true;
        }, false);
        // Uses the same key as the first operation, which is still uncommitted when this one runs
        // in the batch. It must return the id of that row, and the balance becomes 107, not 114.
        var repeated = Run(aId, async w => (await w.PostOnceAsync("test_grant", key, new Coins(0, 7, 0), null)).Id, -1L);
        // Refuse undoes the posted 30 but lets the operation finish, so the caller gets its own
        // return value and not the fallback "none".
        var refusedByItself = Run(cId, async w =>
        {
            await w.PostAsync("test_spend", key + ":c1", new Coins(0, -30, 0), null);
            w.Refuse();
            return "refused";
        }, "none");
        // The exception must reach only the caller of this operation, and the 40 already posted
        // must be rolled back without ending the batch.
        var failing = Run<bool>(cId, async w =>
        {
            await w.PostAsync("test_spend", key + ":c2", new Coins(0, -40, 0), null);
            throw new InvalidOperationException("the operation broke half-way");
        }, false);
        // Runs on the same account after a refusal and a failure. Only its own 25 may count: 100 -
        // 25 = 75, whereas leftovers of the other two would bring it down to 5.
        var last = Run(cId, async w => (await w.PostAsync("test_spend", key + ":c3", new Coins(0, -25, 0), null)).Id, -1L);
        // No account has this id, so the fallback value comes back and nothing is booked.
        var unknownPlayer = Run(long.MaxValue, async w => { await w.PostAsync("test_grant", key + ":x", new Coins(0, 1, 0), null); return true; }, false);

        // Everything is queued by now; from here the writer finishes the holding operation and
        // takes up the rest.
        release.SetResult();
        Assert.True(await holding);
        var firstId = await first;
        Assert.True(firstId > 0);
        Assert.Equal(firstId, await repeated);                 // the second found the first's row in the same transaction
        Assert.False(await overdrawn);
        Assert.Equal("refused", await refusedByItself);
        var broke = await Assert.ThrowsAsync<InvalidOperationException>(() => failing);
        Assert.Equal("the operation broke half-way", broke.Message);
        Assert.True(await last > 0);
        Assert.False(await unknownPlayer);
        foreach (var scope in scopes) await scope.DisposeAsync();

        Assert.Equal((0L, 107L, 0L), await a.BalancesAsync());
        Assert.Equal((0L, 10L, 0L), await b.BalancesAsync());
        Assert.Equal((0L, 75L, 0L), await c.BalancesAsync());
        var keys = await s.InScopeAsync(async sp => await sp.GetRequiredService<KavroDb>().Set<LedgerEntry>()
            .Where(e => e.OpKey.StartsWith(key)).Select(e => e.OpKey).ToListAsync());
        // Only the first grant and the last spend remain. The keys of the refused, failed and
        // unknown-player operations must not stay behind, even though they shared the transaction.
        Assert.Equal(new[] { key, key + ":c3" }, keys.Order().ToArray());
        await s.AssertLedgerBalancesAsync();
    }

    [Fact]
    public async Task A_request_reads_and_books_again_between_its_wallet_operations()
    {
        // The request's context lends itself to the writer's connection only for its operation: one request
        // (one scope) runs operations one after another and reads between them.
        var s = await pool.Get(Backends.Sqlite);
        var (p, id) = await FundedAsync(s, 60);
        await using var scope = s.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        // The account id in the key keeps it unique in the shared database. The three spends run
        // 60 to 40, 40 to 0, and then one coin too many.
        Assert.True(await ledger.RunAsync(id, async w => { await w.PostAsync("test_spend", "reread-1:" + id, new Coins(0, -20, 0), null); return true; }, false));
        // Reads through the ledger's own context, which must be usable again after the operation
        // and see what was committed. Without tracking, the value comes from the table and not
        // from a cached entity.
        var between = await ledger.Db.Set<User>().AsNoTracking().Where(u => u.Id == id).Select(u => u.SpecialCoin).FirstAsync();
        Assert.Equal(40, between);
        Assert.True(await ledger.RunAsync(id, async w => { await w.PostAsync("test_spend", "reread-2:" + id, new Coins(0, -40, 0), null); return true; }, false));
        // The balance is exactly zero by now, so even one coin is refused. This also shows that
        // the scope can take a refusal after two successful operations.
        Assert.False(await ledger.RunAsync(id, async w => { await w.PostAsync("test_spend", "reread-3:" + id, new Coins(0, -1, 0), null); return true; }, false));
        Assert.Equal((0L, 0L, 0L), await p.BalancesAsync());
    }
}
