/*
 * Tests how the server judges the balances the app reports after an entry fee or a finished match.
 * A player is given coins, sends the new balances through UpdateAsync, and the server accepts them
 * only if it can explain the change itself. A prize needs three steps in order: the accepted entry
 * fee, a won game record, then the settlement. Balances are written as bonus, special, win
 * throughout, and Player.AfterFee works out what an entry should leave.
 */
using Kavro.Server.Infrastructure;

namespace Kavro.Server.Tests.Wallet;

public class BalanceUpdateTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// The rows vary which purses can cover the fee: some leave special empty, some need win coins
    /// to fill a gap, and one has no bonus at all.
    /// </summary>
    public static IEnumerable<object[]> Fees =>
    [
        // fee, bonus, special, win -> the balances the app sends and the server keeps
        [50L, 80L, 100L, 0L],
        [50L, 80L, 0L, 60L],
        [100L, 30L, 40L, 100L],
        [200L, 60L, 500L, 0L],
        [500L, 0L, 20L, 480L],
    ];

    [Theory, Backends(nameof(Fees))]
    public async Task An_entry_fee_split_as_the_app_splits_it_is_accepted(string backend, long fee, long bonus, long special, long win)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(bonus, special, win);
        var after = Player.AfterFee((bonus, special, win), fee);

        Assert.True(await p.UpdateAsync(after));
        Assert.Equal(after, await p.BalancesAsync());
        // The same target balances sent twice must not take the fee twice. The answer is still
        // true, so a lost reply does no harm to the player.
        Assert.True(await p.UpdateAsync(after)); // the app repeating the same update: accepted, nothing more taken
        Assert.Equal(after, await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task The_private_table_split_without_bonus_is_accepted(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(60, 150, 80);
        // Without bonus, special pays first and win covers the rest: 150 + 50 = 200, which leaves
        // 60, 0 and 30.
        Assert.True(await p.UpdateAsync(Player.AfterFee((60, 150, 80), 200, useBonus: false)));
        Assert.Equal((60L, 0L, 30L), await p.BalancesAsync());
    }

    /// <summary>
    /// Each row is the balance asked for after starting from 60, 200, 200. In coins taken the rows
    /// come to 250, 230, 160, minus 50 and 150. The second and fifth draw on win while 100 special
    /// coins remain.
    /// </summary>
    public static IEnumerable<object[]> Unaccountable =>
    [
        [10L, 0L, 200L],    // a fee of 70: not an entry fee
        [60L, 100L, 70L],   // 100 taken from win while special coins were there
        [0L, 100L, 200L],   // 60 bonus taken for a fee of 100 with 30 more from special: not the split
        [60L, 200L, 250L],  // more coins than before, with no game record
        [60L, 100L, 150L],  // fee 50 taken from win coins while special coins were there
    ];

    [Theory, Backends(nameof(Unaccountable))]
    public async Task A_change_the_server_cannot_account_for_is_refused_and_changes_nothing(string backend, long bonus, long special, long win)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(60, 200, 200);
        Assert.False(await p.UpdateAsync(bonus, special, win));
        Assert.Equal((60L, 200L, 200L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task A_forged_signature_or_a_wrong_password_is_refused(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 200, 0);
        // An entry fee of 50 from special coins is acceptable in itself, so the three refusals
        // below come from the signature or the password alone.
        var (b, sp, w) = Player.AfterFee((0, 200, 0), 50);
        Assert.False(await p.UpdateAsync(b, sp, w, RequestSignature.Sign("wrongkey1", p.Mobile, p.Password, b, sp, w)));
        // Signed with the right key, but for one special coin more than is sent. The signature
        // therefore has to cover the balances and not just the account.
        Assert.False(await p.UpdateAsync(b, sp, w, RequestSignature.Sign(Player.Key, p.Mobile, p.Password, b, sp + 1, w)));
        var wrong = new Player(s, p.Mobile, "not-the-password");
        Assert.False(await wrong.UpdateAsync(b, sp, w));
        Assert.Equal((0L, 200L, 0L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task A_won_coin_match_settles_once_with_the_bonus_returned(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(50, 100, 0);
        var entered = Player.AfterFee((50, 100, 0), 100);          // 50 bonus + 50 special
        Assert.True(await p.UpdateAsync(entered));
        // The highest prize for four seats at a fee of 100 is nine tenths of the pot: 4 × 100 ×
        // 0.9 = 360.
        Assert.True(await p.RecordAsync(4, won: true, prize: 360));
        // The prize is split on return: the 50 bonus coins spent on entry go back to bonus, and
        // the other 360 - 50 = 310 go to win.
        var settled = (entered.Bonus + 50, entered.Special, entered.Win + 310);
        Assert.True(await p.UpdateAsync(settled));
        Assert.Equal((50L, 50L, 310L), await p.BalancesAsync());

        Assert.True(await p.UpdateAsync(settled));                  // repeated: success, nothing more
        // Adds the same 50 and 310 once more. These are new balances, so it cannot pass as a
        // repeat, and the won record has already been used.
        Assert.False(await p.UpdateAsync(settled.Item1 + 50, settled.Special, settled.Item3 + 310)); // a second settlement
        Assert.Equal((50L, 50L, 310L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_settlement_without_a_won_record_is_refused(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 100, 0);
        var entered = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await p.UpdateAsync(entered));
        Assert.False(await p.UpdateAsync(entered.Bonus, entered.Special, entered.Win + 90)); // no record yet
        // The record of a lost game is accepted, but it gives no right to a prize.
        Assert.True(await p.RecordAsync(2, won: false, prize: 50));
        Assert.False(await p.UpdateAsync(entered.Bonus, entered.Special, entered.Win + 90)); // the record says lost
        Assert.Equal(entered, await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task A_won_record_above_nine_tenths_of_the_pot_is_refused(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 100, 0);
        var entered = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await p.UpdateAsync(entered));
        // The pot for two seats at 50 is 100, so 90 is the limit and 91 is one coin over. A
        // refused record does not use up the match, since the correct one is accepted afterwards.
        Assert.False(await p.RecordAsync(2, won: true, prize: 91));
        Assert.False(await p.RecordAsync(2, won: true, prize: 180)); // the four-seat prize on the two-seat path
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        Assert.True(await p.UpdateAsync(entered.Bonus, entered.Special, entered.Win + 90));
        Assert.Equal((0L, 50L, 90L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task A_settlement_the_app_could_not_deliver_travels_with_the_next_entry(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 50, 0);
        var entered = Player.AfterFee((0, 50, 0), 50);
        Assert.True(await p.UpdateAsync(entered));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        // The settlement never reached the server; the app kept the credit and enters again from it.
        var credited = (entered.Bonus, entered.Special, entered.Win + 90);
        // The server still holds 0 win coins when this arrives. It has to explain 40 as the open
        // prize of 90 less the new fee of 50, and book both from one update.
        Assert.True(await p.UpdateAsync(Player.AfterFee(credited, 50)));
        Assert.Equal((0L, 0L, 40L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_new_entry_closes_the_open_match_as_lost(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 100, 0);
        var first = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await p.UpdateAsync(first));
        // The second entry starts from what the first left, so the 100 special coins are used up
        // by two fees of 50.
        var second = Player.AfterFee(first, 50);
        Assert.True(await p.UpdateAsync(second));
        // The record now belongs to the second match; the first can no longer be won.
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        Assert.True(await p.UpdateAsync(second.Bonus, second.Special, second.Win + 90));
        // A further 90 would be the prize of the first match, which was closed when the second one
        // began.
        Assert.False(await p.UpdateAsync(second.Bonus, second.Special, second.Win + 180));
        Assert.Equal((0L, 0L, 90L), await p.BalancesAsync());
    }

    [Theory, Backends]
    public async Task An_operator_pays_a_won_game_the_app_never_settled_once(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(50, 100, 0);
        var entered = Player.AfterFee((50, 100, 0), 100);
        Assert.True(await p.UpdateAsync(entered));
        Assert.True(await p.RecordAsync(2, won: true, prize: 180));
        // Takes the newest record in the whole database, not this player's. That holds only while
        // no other test adds game records to the same server between the recording and this read.
        var recordId = await s.InScopeAsync(sp => Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.MaxAsync(
            sp.GetRequiredService<KavroDb>().GameRecords, r => r.Id));
        // Resolves the service from the scope it is handed, so the two calls below each work with
        // the service of their own scope.
        var updates = (Func<IServiceProvider, Kavro.Server.Wallet.BalanceUpdates>)(sp => sp.GetRequiredService<Kavro.Server.Wallet.BalanceUpdates>());
        Assert.True(await s.InScopeAsync(sp => updates(sp).SettleOwedAsync(recordId)));
        Assert.False(await s.InScopeAsync(sp => updates(sp).SettleOwedAsync(recordId)));
        // The prize of 180 returns 50 to bonus and puts 180 - 50 = 130 into win, the same split
        // the app would have settled.
        var settled = (entered.Bonus + 50, entered.Special, entered.Win + 130);
        Assert.Equal(settled, await p.BalancesAsync());
        Assert.True(await p.UpdateAsync(settled));                  // the app's late settlement changes nothing more
        Assert.Equal(settled, await p.BalancesAsync());
    }
}
