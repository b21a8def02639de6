/*
 * Runs games, ad credits and sign-up bonuses against a real server on each backend and checks what
 * the wallet pays. A test takes a server from the shared pool, makes a fresh player on it, records
 * a game with RecordAsync and then sends UpdateAsync the balances the app expects to hold. Those
 * balances are absolute totals in the order bonus, special, win, so the server has to find a
 * reason for the difference before it answers true. The order matters: a fee is paid before a coin
 * game is recorded, and the record must exist before its prize can be claimed. Refusals are
 * checked as closely as payments, by the answer and by what the balances, history or ledger hold
 * afterwards.
 */
using Kavro.Server.Wallet;

namespace Kavro.Server.Tests.Wallet;

public class GameRecordTests(ServerPool pool) : IClassFixture<ServerPool>
{
    const long FreeBonus = 10; // the new database's free-game bonus

    [Theory, Backends]
    public async Task Two_free_games_a_day_pay_the_free_bonus_and_a_third_pays_nothing(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        for (var game = 1; game <= 2; game++)
        {
            Assert.True(await p.RecordAsync(2, won: true, prize: FreeBonus, opponent: $"USER1000{game}"));
            // Totals and not increments are sent: 10 after the first game, 20 after the second.
            Assert.True(await p.UpdateAsync(FreeBonus * game, 0, 0));
        }
        Assert.True(await p.RecordAsync(2, won: true, prize: FreeBonus, opponent: "USER10003")); // recorded, but no prize
        // 30 would need a third prize, and the third record carries none, so the balance stays at
        // 20.
        Assert.False(await p.UpdateAsync(FreeBonus * 3, 0, 0));
        Assert.Equal((20L, 0L, 0L), await p.BalancesAsync());

        // The answer is split at '*' into a leading element, dropped here, and one row per game;
        // fields within a row are split at '|'. The newest game comes first, which is why rows[0]
        // below is the third one.
        var rows = (await p.PostAsync("gs_2", ("user_id", p.Id))).Split('*')[1..];
        Assert.Equal(3, rows.Length);
        Assert.All(rows, r => Assert.Equal("1", r.Split('|')[0]));
        Assert.Equal("Free game: no prize today", rows[0].Split('|')[2]);
        Assert.All(rows, r => Assert.Equal("Against a Computer player", r.Split('|')[3]));
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("gs_4", ("user_id", p.Id))));
    }

    [Theory, Backends]
    public async Task A_free_game_claiming_more_than_the_free_bonus_is_refused(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        // A prize of 11 is one above the bonus, so the record itself is refused. Nothing is then
        // there to back the update, and the history stays empty.
        Assert.False(await p.RecordAsync(2, won: true, prize: FreeBonus + 1));
        Assert.False(await p.UpdateAsync(FreeBonus + 1, 0, 0));
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("gs_2", ("user_id", p.Id))));
    }

    [Theory, Backends]
    public async Task A_repeated_record_is_kept_once(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 50, 0);
        // The fee of 50 takes all 50 special coins and leaves (0, 0, 0). Having paid it is what
        // makes the 90 below a coin prize and not an oversized free-game claim.
        Assert.True(await p.UpdateAsync(Player.AfterFee((0, 50, 0), 50)));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));          // the app's Refresh after a lost answer
        // Assert.Single is the real check here: both calls answered true, yet the history has one
        // row.
        var row = Assert.Single((await p.PostAsync("gs_2", ("user_id", p.Id))).Split('*')[1..]).Split('|');
        Assert.Equal(("Fee 50: won 90", "Against a Computer player"), (row[2], row[3]));   // a coin game, against the computer
        Assert.True(await p.UpdateAsync(0, 0, 90));
        Assert.False(await p.UpdateAsync(0, 0, 100));                        // the repeat did not become a free game
    }

    [Theory, Backends]
    public async Task Only_one_player_of_a_private_table_can_record_a_win(string backend)
    {
        var s = await pool.Get(backend);
        var a = await Player.NewAsync(s);
        var b = await Player.NewAsync(s);
        foreach (var p in new[] { a, b })
        {
            await p.GiveAsync(0, 100, 0);
            // Both players stand at (0, 50, 0) from here on.
            Assert.True(await p.UpdateAsync(Player.AfterFee((0, 100, 0), 50, useBonus: false)));
        }
        // The room service played the table and a won: b cannot claim the win, each records what the service saw.
        await Player.TablePlayedAsync(a, b);
        // b's claim is tried before and after a's record, so the refusal does not depend on who
        // reports first. The loser's own record goes through as a loss, with the fee of 50 as its
        // amount.
        Assert.False(await b.RecordAsync(2, won: true, prize: 90, btype: "private", opponent: a.Id, played: false));
        Assert.True(await a.RecordAsync(2, won: true, prize: 90, btype: "private", opponent: b.Id, played: false));
        Assert.False(await b.RecordAsync(2, won: true, prize: 90, btype: "private", opponent: a.Id, played: false));
        Assert.True(await b.RecordAsync(2, won: false, prize: 50, btype: "private", opponent: a.Id, played: false));

        // The next table of the same two: this time the other one wins.
        Assert.True(await a.UpdateAsync(0, 50, 90));                          // a's settlement
        // b has no prize to settle and pays from (0, 50, 0) down to zero, while a pays from (0,
        // 50, 90) and keeps the 90.
        Assert.True(await b.UpdateAsync(Player.AfterFee((0, 50, 0), 50, useBonus: false)));
        Assert.True(await a.UpdateAsync(Player.AfterFee((0, 50, 90), 50, useBonus: false)));
        await Player.TablePlayedAsync(b, a);
        Assert.True(await b.RecordAsync(2, won: true, prize: 90, btype: "private", opponent: a.Id, played: false));
        Assert.False(await a.RecordAsync(2, won: true, prize: 90, btype: "private", opponent: b.Id, played: false));

        // A table of two people: the history badges no computer player.
        var rows = (await b.PostAsync("gs_2", ("user_id", b.Id))).Split('*')[1..];
        // One loss and one win: b's two refused claims have left no rows.
        Assert.Equal(2, rows.Length);
        Assert.All(rows, r => Assert.Equal("", r.Split('|')[3]));
    }

    [Theory, Backends]
    public async Task Ad_credits_are_paid_at_once_and_once_and_a_settlement_from_those_balances_goes_through(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var answers = new List<string>();
        // The same ad pays once for each of the three events, so a credit is told apart by ad and
        // event together. The last element of the answer is the running total, which stays at 3 on
        // the second "closed".
        foreach (var e in new[] { "completed", "clicked", "closed", "closed" })
            answers.Add(await p.PostAsync("ad_reward", ("user_id", p.Id), ("event", e), ("ad_id", "ad-1")));
        Assert.Equal(["kavro*1*1", "kavro*1*2", "kavro*1*3", "kavro*1*3"], answers); // the repeat pays nothing
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("ad_reward", ("user_id", p.Id), ("event", "shown"), ("ad_id", "ad-1"))));
        Assert.Equal((3L, 0L, 0L), await p.BalancesAsync());

        Assert.True(await p.RecordAsync(2, won: true, prize: FreeBonus));
        // The player holds 3 from the ads and is owed 10 for the free game, so 14 is refused and
        // 13 accepted.
        Assert.False(await p.UpdateAsync(FreeBonus + 4, 0, 0));             // one more than was recorded
        Assert.True(await p.UpdateAsync(FreeBonus + 3, 0, 0));
        Assert.Equal((13L, 0L, 0L), await p.BalancesAsync());
        // Credits paid at once must leave nothing pending, or a later settlement could carry them
        // a second time. PendingAsync takes the database id, hence the lookup by mobile.
        Assert.Equal(0, await s.InScopeAsync(sp => sp.GetRequiredService<AdRewards>().PendingAsync(
            sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users.First(u => u.Mobile == p.Mobile).Id)));
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task Ad_credits_stop_at_the_daily_cap(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var answers = new List<string>();
        // Every post has an ad id of its own, so the last two are refused by the cap and not as
        // repeats.
        for (var i = 0; i < 22; i++)
            answers.Add(KavroTestServer.Element1(await p.PostAsync("ad_reward", ("user_id", p.Id), ("event", "completed"), ("ad_id", $"ad-{i}"))));
        Assert.Equal(20, answers.Count(a => a == "1"));
        Assert.Equal(["0", "0"], answers[20..]);
    }
}

/// <summary>
/// Checks that a new account is credited the configured sign-up bonus one time, with a ledger row
/// to show for it. Each test saves a bonus of 25 before it creates any player, because the credit
/// is booked as the account is made and the other tests rely on players starting from zero.
/// </summary>
public class RegistrationBonusTests(ServerPool pool) : IClassFixture<ServerPool>
{
    [Theory, Backends]
    public async Task The_registration_bonus_is_the_first_ledger_row(string backend)
    {
        var s = await pool.Get(backend);
        // SaveAsync returns a collection, and an empty one is taken here to mean that the setting
        // was accepted.
        Assert.Empty(await s.InScopeAsync(sp => sp.GetRequiredService<Kavro.Server.Settings.SettingsStore>()
            .SaveAsync(new Dictionary<string, string?> { [LedgerSettingGroups.RegistrationBonus.Key] = "25" })));
        var p = await Player.NewAsync(s);
        Assert.Equal((25L, 0L, 0L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
        // The extension method is called by its full name because the file does not import its
        // namespace. The filter picks the rows whose reference is "user:" and this account's
        // database id, so a second registration row would show up as a second reason.
        var reasons = await s.InScopeAsync(async sp => await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.ToListAsync(
            sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().LedgerEntries
                .Where(e => e.Reference == "user:" + sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users.First(u => u.Mobile == p.Mobile).Id)
                .Select(e => e.Reason)));
        Assert.Equal([LedgerReason.Registration], reasons);
    }

    [Theory, Backends]
    public async Task Every_new_account_gets_a_sign_up_bonus_of_its_own_once(string backend)
    {
        var s = await pool.Get(backend);
        Assert.Empty(await s.InScopeAsync(sp => sp.GetRequiredService<Kavro.Server.Settings.SettingsStore>()
            .SaveAsync(new Dictionary<string, string?> { [LedgerSettingGroups.RegistrationBonus.Key] = "25" })));
        // Both accounts exist before either is credited again, so a guard that worked for the
        // whole server and not per account would leave the second one at 0.
        var players = new[] { await Player.NewAsync(s), await Player.NewAsync(s) };
        foreach (var p in players)
        {
            var id = await s.InScopeAsync(sp => Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.FirstAsync(
                sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users.Where(u => u.Mobile == p.Mobile).Select(u => u.Id)));
            // A repeat answers true although it books nothing: the balance below is still 25, not
            // 50.
            Assert.True(await s.InScopeAsync(sp => sp.GetRequiredService<Ledger>().CreditRegistrationAsync(id, 25))); // called again: nothing more
            Assert.Equal((25L, 0L, 0L), await p.BalancesAsync());
        }
        await s.AssertLedgerBalancesAsync();
    }
}
