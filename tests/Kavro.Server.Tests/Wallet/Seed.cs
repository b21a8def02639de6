using Kavro.Server.Accounts;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>Server-side helpers for tests: starting balances (as ledger rows) and the ledger check.</summary>
public static class Seed
{
    /// <summary>Gives a player starting balances through the ledger, as a registration bonus and a purchase would.</summary>
    public static async Task GiveAsync(this Player p, long bonus, long special, long win)
    {
        await using var scope = p.Server.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == p.Mobile);
        var ok = await ledger.RunAsync(user.Id, async w =>
        {
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Coins(bonus, special, win), null);
            return true;
        }, false);
        Assert.True(ok);
    }

    /// <summary>Every player's balances equal the sums of their ledger rows.</summary>
    public static async Task AssertLedgerBalancesAsync(this KavroTestServer s)
    {
        await using var scope = s.Server.Services.CreateAsyncScope();
        var bad = await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync();
        Assert.Empty(bad);
    }

    public static async Task<T> InScopeAsync<T>(this KavroTestServer s, Func<IServiceProvider, Task<T>> f)
    {
        await using var scope = s.Server.Services.CreateAsyncScope();
        return await f(scope.ServiceProvider);
    }
}
