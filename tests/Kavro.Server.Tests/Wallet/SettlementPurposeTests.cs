using Kavro.Server.Accounts;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>
/// Settlements that arrive after other coins moved the balance, and updates that say what they are for:
/// the server books the operation the player made, and nothing else.
/// </summary>
public class SettlementPurposeTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>The player's ledger rows by reason: count and total coins.</summary>
    static async Task<Dictionary<string, (int Count, long Total)>> ReasonsAsync(Player p) =>
        await p.Server.InScopeAsync(async sp =>
        {
            var db = sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>();
            var id = await db.Set<User>().Where(u => u.Mobile == p.Mobile).Select(u => u.Id).FirstAsync();
            var rows = await db.Set<LedgerEntry>().Where(e => e.UserId == id).ToListAsync();
            return rows.GroupBy(e => e.Reason).ToDictionary(g => g.Key,
                g => (g.Count(), g.Sum(e => e.BonusChange + e.SpecialChange + e.WinChange)));
        });

    public static IEnumerable<object[]> Arrivals =>
    [
        [100L], // exactly an entry fee: read as one, it would book a match nobody played
        [150L], // no fee at all: read as nothing, the prize would stay unpaid
    ];

    [Theory, Backends(nameof(Arrivals))]
    public async Task A_settlement_sent_after_a_purchase_pays_the_prize_and_nothing_else(string backend, long bought)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.BuyAsync(1000);
        var entered = Player.AfterFee(await p.BalancesAsync(), 100);
        Assert.True(await p.UpdateAsync(entered));
        Assert.True(await p.RecordAsync(2, won: true, prize: 180));
        await p.BuyAsync(bought);

        // The app settles from the balances it knew: the prize on top of them (no bonus was used).
        var settlement = (entered.Bonus, entered.Special, entered.Win + 180);
        Assert.True(await p.UpdateAsync(settlement));

        Assert.Equal((entered.Bonus, entered.Special + bought, entered.Win + 180), await p.BalancesAsync());
        var reasons = await ReasonsAsync(p);
        Assert.Equal((1, -100L), reasons[LedgerReason.EntryFee]);
        Assert.Equal((1, 180L), reasons[LedgerReason.Prize]);
        Assert.True(await p.UpdateAsync(settlement));                  // its answer was lost and the app sends it again
        Assert.Equal((1, 180L), (await ReasonsAsync(p))[LedgerReason.Prize]);
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_settlement_carried_by_the_next_entry_is_refused_once_other_coins_moved(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 200, 0);
        var entered = Player.AfterFee((0, 200, 0), 50);
        Assert.True(await p.UpdateAsync(entered));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        await p.GiveAsync(0, 50, 0);
        // Prize and a second fee, or a 50 the player never spent? The sums cannot tell, so nothing is booked.
        Assert.False(await p.UpdateAsync(Player.AfterFee((entered.Bonus, entered.Special, entered.Win + 90), 50)));
        Assert.Equal((0L, 200L, 0L), await p.BalancesAsync());
        // Said outright, the same settlement goes through.
        Assert.True(await p.UpdateAsync((entered.Bonus, entered.Special, entered.Win + 90)));
        Assert.Equal((0L, 200L, 90L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task A_named_match_is_charged_once_and_settled_once_whatever_else_moved(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(50, 400, 0);
        var entered = Player.AfterFee((50, 400, 0), 100);             // 50 bonus + 50 special
        Assert.True(await p.UpdateAsync(entered, "entry:m-1"));
        Assert.True(await p.UpdateAsync(entered, "entry:m-1"));       // sent again: nothing more taken
        Assert.Equal(entered, await p.BalancesAsync());

        Assert.True(await p.RecordAsync(4, won: true, prize: 360));
        await p.GiveAsync(0, 100, 0);                                   // a refund lands before the settlement
        var credited = (entered.Bonus + 50, entered.Special, entered.Win + 310);
        Assert.True(await p.UpdateAsync(credited, "settle:m-1"));
        Assert.True(await p.UpdateAsync(credited, "settle:m-1"));     // repeated: accepted, paid once
        Assert.Equal((50L, 450L, 310L), await p.BalancesAsync());

        var reasons = await ReasonsAsync(p);
        Assert.Equal((1, -100L), reasons[LedgerReason.EntryFee]);
        Assert.Equal((1, 360L), reasons[LedgerReason.Prize]);
        await s.AssertLedgerBalancesAsync();
    }

    public static IEnumerable<object[]> RefusedPurposes =>
    [
        ["settle:lost-1"],   // the match was lost
        ["settle:nobody"],   // no such match
        ["entry:"],          // no key
        ["entry:a b"],       // not a key
        ["pay:lost-1"],      // not a purpose
    ];

    [Theory, Backends(nameof(RefusedPurposes))]
    public async Task An_update_for_nothing_the_server_holds_is_refused_and_changes_nothing(string backend, string purpose)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 200, 0);
        var entered = Player.AfterFee((0, 200, 0), 50);
        Assert.True(await p.UpdateAsync(entered, "entry:lost-1"));
        Assert.True(await p.RecordAsync(2, won: false, prize: 50));

        Assert.False(await p.UpdateAsync((entered.Bonus, entered.Special, entered.Win + 90), purpose));
        Assert.Equal(entered, await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task An_entry_never_books_a_settlement_unless_the_sums_are_certain(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 100, 0);
        var first = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await p.UpdateAsync(first, "entry:a1"));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));

        // An entry is no settlement: the prize alone is refused under the entry's name.
        Assert.False(await p.UpdateAsync((first.Bonus, first.Special, first.Win + 90), "entry:a2"));
        // The unsettled prize the app kept, spent on the next entry while nothing else moved: both booked.
        Assert.True(await p.UpdateAsync(Player.AfterFee((first.Bonus, first.Special, first.Win + 90), 50), "entry:a2"));
        Assert.Equal((0L, 0L, 90L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_free_game_named_by_its_record_settles_by_that_name(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var before = await p.BalancesAsync();
        var bonus = await s.InScopeAsync(async sp => (await sp.GetRequiredService<WalletSettings>().GetAsync()).FreeBonus);
        Assert.True(await p.RecordAsync(2, won: true, prize: bonus, match: "free-7"));
        Assert.True(await p.RecordAsync(2, won: true, prize: bonus, match: "free-7")); // the same record again
        await p.GiveAsync(0, 30, 0);
        Assert.True(await p.UpdateAsync((before.Bonus + bonus, before.Special, before.Win), "settle:free-7"));
        Assert.True(await p.UpdateAsync((before.Bonus + bonus, before.Special, before.Win), "settle:free-7"));
        Assert.Equal((before.Bonus + bonus, before.Special + 30, before.Win), await p.BalancesAsync());
        Assert.Equal((1, bonus), (await ReasonsAsync(p))[LedgerReason.FreeGameBonus]);
    }
}
