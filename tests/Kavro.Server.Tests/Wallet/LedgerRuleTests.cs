/*
 * Tests how the wallet decides which match a balance update belongs to, and how time affects
 * limits and unpaid prizes. The usual path is to grant coins, send the balances after the fee as
 * an entry, record the result, and send the balances plus the prize as a settlement; a purpose
 * such as "entry:key" or "settle:key" ties an update to one match. Balances are (bonus, special,
 * win), and a refused update must leave them as they were. The daily-limit and owed-prize tests
 * run on servers that share a clock with the test, so a test sets that clock before it creates
 * players. Most tests end by checking that the ledger still adds up to the balances.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests.Wallet;

/// <summary>Which match a settlement or an entry fee belongs to, and which purposes the wallet takes.</summary>
public class LedgerRuleTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Maps the test player to its database id by mobile number. FirstAsync throws if there is no
    /// such user, so a wrong lookup fails loudly and does not return 0.
    /// </summary>
    static Task<long> IdOfAsync(Player p) =>
        p.Server.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().Set<User>().Where(u => u.Mobile == p.Mobile).Select(u => u.Id).FirstAsync());

    /// <summary>The player's coin matches by key: status, and whether it was closed.</summary>
    static async Task<Dictionary<string, (MatchStatus Status, bool Closed)>> MatchesAsync(Player p)
    {
        var id = await IdOfAsync(p);
        // The rows are loaded first and keyed in memory. ToDictionary throws when two matches of
        // the player share a key, so a match opened twice fails the test; matches without a key
        // share one slot, and two of them would throw as well.
        return await p.Server.InScopeAsync(async sp => (await sp.GetRequiredService<KavroDb>().Set<CoinMatch>()
                .Where(m => m.UserId == id).ToListAsync())
            .ToDictionary(m => m.MatchKey ?? "", m => (m.Status, m.ClosedAt is not null)));
    }

    /// <summary>A new player who paid a fee of 50 out of <paramref name="special"/> special coins and won: the prize of 90 is owed.</summary>
    static async Task<(Player P, (long Bonus, long Special, long Win) Entered)> WonAndOwedAsync(KavroTestServer s, long special, string? purpose = null)
    {
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, special, 0);
        // Entered is the state after the fee and before the prize: 200 special coins give (0, 150,
        // 0). Callers add 90 to Win to form the settlement.
        var entered = Player.AfterFee((0, special, 0), 50);
        Assert.True(await p.UpdateAsync(entered, purpose));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        return (p, entered);
    }

    [Theory, Backends]
    public async Task A_settlement_by_key_pays_that_match_when_the_player_has_a_newer_record(string backend)
    {
        var s = await pool.Get(backend);
        var (p, first) = await WonAndOwedAsync(s, 200, "entry:won-1");
        // The next match is entered and lost before the first one's settlement gets through.
        var second = Player.AfterFee(first, 50);
        Assert.True(await p.UpdateAsync(second, "entry:lost-2"));
        Assert.True(await p.RecordAsync(2, won: false, prize: 50, opponent: "USER10009"));

        // Two fees of 50 bring 200 special coins down to 100, so the claim is (0, 100, 90). The
        // same balances are sent under both keys, which leaves the key alone to decide: the newer
        // record is a loss and owes nothing, the older one owes 90.
        var credited = (second.Bonus, second.Special, second.Win + 90);
        Assert.False(await p.UpdateAsync(credited, "settle:lost-2"));
        Assert.True(await p.UpdateAsync(credited, "settle:won-1"));
        Assert.True(await p.UpdateAsync(credited, "settle:won-1"));      // repeated: paid once
        Assert.Equal((0L, 100L, 90L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_settlement_by_key_never_pays_another_players_record_of_the_same_key(string backend)
    {
        var s = await pool.Get(backend);
        var loser = await Player.NewAsync(s);
        var winner = await Player.NewAsync(s);
        // Both players go through the same steps to (0, 50, 0) and use the same key, so their
        // settlements are identical and only the account can tell them apart.
        var entered = Player.AfterFee((0, 100, 0), 50);
        foreach (var p in new[] { loser, winner })
        {
            await p.GiveAsync(0, 100, 0);
            Assert.True(await p.UpdateAsync(entered, "entry:same-key"));
        }
        Assert.True(await loser.RecordAsync(2, won: false, prize: 50));
        Assert.True(await winner.RecordAsync(2, won: true, prize: 90));   // the newest record under that key

        var credited = (entered.Bonus, entered.Special, entered.Win + 90);
        // The loser tries first, while the winner's prize is still unpaid; the refusal therefore
        // cannot come from the prize having been used up.
        Assert.False(await loser.UpdateAsync(credited, "settle:same-key"));
        Assert.Equal(entered, await loser.BalancesAsync());
        Assert.True(await winner.UpdateAsync(credited, "settle:same-key"));
        Assert.Equal(credited, await winner.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_named_entry_carries_an_owed_prize_only_when_nothing_else_moved(string backend)
    {
        var s = await pool.Get(backend);
        var (p, first) = await WonAndOwedAsync(s, 200, "entry:carry-1");
        // The player now really holds (0, 200, 0) with 90 owed, while the app still counts from
        // (0, 150, 90) and will send (0, 100, 90). Taken as prize plus fee, that is 90 more win
        // coins and 100 fewer special coins, twice the real fee.
        await p.GiveAsync(0, 50, 0);
        // The app enters for 50 from the prize it kept, not knowing of the 50 that came since: read with them,
        // the same balances would be the prize and a fee of 100.
        Assert.False(await p.UpdateAsync(Player.AfterFee((first.Bonus, first.Special, first.Win + 90), 50), "entry:carry-2"));
        // The refusal is complete: neither the prize nor a fee is booked, and the 50 granted in
        // between is kept.
        Assert.Equal((0L, 200L, 0L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_won_record_without_a_prize_is_no_settlement(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        // Free games past the day's two are recorded, but pay nothing: the third is no settlement by its key either.
        for (var game = 1; game <= 3; game++)
            Assert.True(await p.RecordAsync(2, won: true, prize: 10, opponent: $"USER1000{game}", match: $"free-{game}"));
        // A free game has no entry, so its key comes with the record. Each of the first two
        // settlements adds 10 to the bonus coins.
        Assert.True(await p.UpdateAsync((10L, 0L, 0L), "settle:free-1"));
        Assert.True(await p.UpdateAsync((20L, 0L, 0L), "settle:free-2"));
        Assert.False(await p.UpdateAsync((30L, 0L, 0L), "settle:free-3"));
        // Even unchanged balances are refused under this key. A repeat succeeds only for a match
        // that was paid, and this one never was.
        Assert.False(await p.UpdateAsync((20L, 0L, 0L), "settle:free-3"));
        Assert.Equal((20L, 0L, 0L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_settlement_repeated_late_while_the_next_prize_is_owed_succeeds_and_changes_nothing(string backend)
    {
        var s = await pool.Get(backend);
        var (p, first) = await WonAndOwedAsync(s, 100);
        (long Bonus, long Special, long Win) settled = (first.Bonus, first.Special, first.Win + 90);
        Assert.True(await p.UpdateAsync(settled));
        await p.GiveAsync(0, 30, 0);
        // Worked through: the first settlement gives (0, 50, 90), the grant makes it (0, 80, 90),
        // and the fee, taken from the special coins, leaves (0, 30, 90).
        var second = Player.AfterFee((settled.Bonus, settled.Special + 30, settled.Win), 50);
        Assert.True(await p.UpdateAsync(second));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90, opponent: "USER10009"));

        // The first settlement's answer was lost and the app sends it again: paid already, so a success that books nothing.
        Assert.True(await p.UpdateAsync(settled));
        // The repeated message asked for (0, 50, 90), 20 special coins more than the player now
        // holds. Its success must not move the balances there, nor use up the second prize, which
        // is settled next.
        Assert.Equal(second, await p.BalancesAsync());
        Assert.True(await p.UpdateAsync((second.Bonus, second.Special, second.Win + 90)));
        Assert.Equal((0L, 30L, 180L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task Another_players_settled_prize_never_answers_for_a_stranger(string backend)
    {
        var s = await pool.Get(backend);
        var (winner, won) = await WonAndOwedAsync(s, 300);
        (long Bonus, long Special, long Win) paid = (won.Bonus, won.Special, won.Win + 90);
        // The winner ends at (0, 250, 90), and this settled state is what the stranger will send
        // below.
        Assert.True(await winner.UpdateAsync(paid));

        // A stranger with a prize of their own still owed sends the winner's balances after that settlement.
        var stranger = await Player.NewAsync(s);
        await stranger.GiveAsync(0, 100, 0);
        var entered = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await stranger.UpdateAsync(entered));
        Assert.True(await stranger.RecordAsync(2, won: true, prize: 90, opponent: "USER10009"));
        // The stranger holds (0, 50, 0) and is owed 90, so these balances would add 200 special
        // coins as well. The server may recognise a repeat only among the player's own
        // settlements; a match on balances alone would answer true here.
        Assert.False(await stranger.UpdateAsync(paid));
        Assert.Equal(entered, await stranger.BalancesAsync());
        Assert.True(await stranger.UpdateAsync((entered.Bonus, entered.Special, entered.Win + 90)));   // their own is paid
        Assert.Equal(paid, await winner.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task Ad_credits_an_older_server_left_unpaid_are_paid_with_a_settlement_as_many_as_it_carries(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var id = await IdOfAsync(p);
        // Credits recorded before they were paid at once: the settlement that carries them pays them.
        await s.InScopeAsync(async sp =>
        {
            // The rows are added straight to the database because the ad_reward call would pay
            // them at once and leave nothing pending.
            var db = sp.GetRequiredService<KavroDb>();
            for (var i = 1; i <= 2; i++)
                db.Add(new AdCredit { UserId = id, AdId = $"old-{i}", Event = "completed", Day = 20260101, CreatedAt = 1 });
            return await db.SaveChangesAsync();
        });
        await p.GiveAsync(0, 100, 0);
        var entered = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await p.UpdateAsync(entered));
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        // With (0, 50, 0) held, 90 won and two credits pending, a settlement can carry at most 2
        // bonus coins. Asking for 3 is refused whole, so the prize is not paid either and can
        // still be claimed on the next line.
        Assert.False(await p.UpdateAsync(entered.Bonus + 3, entered.Special, entered.Win + 90));   // one more than is owed
        Assert.True(await p.UpdateAsync(entered.Bonus + 1, entered.Special, entered.Win + 90));   // the first of the two
        Assert.Equal((1L, 50L, 90L), await p.BalancesAsync());
        // A settlement that carries one credit uses up one; the other stays pending for a later
        // settlement.
        Assert.Equal(1, await s.InScopeAsync(sp => sp.GetRequiredService<AdRewards>().PendingAsync(id)));
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_new_entry_closes_the_players_open_match_as_lost_and_no_one_elses(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var other = await Player.NewAsync(s);
        await other.GiveAsync(0, 100, 0);
        // This match is open before the player's own entries begin, so closing open matches
        // without regard to the user would close it too.
        Assert.True(await other.UpdateAsync(Player.AfterFee((0, 100, 0), 50), "entry:theirs"));
        await p.GiveAsync(0, 200, 0);
        var first = Player.AfterFee((0, 200, 0), 50);
        Assert.True(await p.UpdateAsync(first, "entry:first"));
        Assert.Equal((MatchStatus.Open, false), (await MatchesAsync(p))["first"]);

        // The second entry starts from the balances after the first fee, 150 special coins, and
        // leaves 100. No result was ever recorded for the first match, so its fee is not given
        // back.
        var second = Player.AfterFee(first, 50);
        Assert.True(await p.UpdateAsync(second, "entry:second"));
        var matches = await MatchesAsync(p);
        Assert.Equal((MatchStatus.Lost, true), matches["first"]);
        Assert.Equal((MatchStatus.Open, false), matches["second"]);
        Assert.Equal((MatchStatus.Open, false), (await MatchesAsync(other))["theirs"]);

        // The record goes to the open match; the one closed as lost pays nothing.
        Assert.True(await p.RecordAsync(2, won: true, prize: 90));
        Assert.Equal(MatchStatus.Won, (await MatchesAsync(p))["second"].Status);
        var credited = (second.Bonus, second.Special, second.Win + 90);
        // Both keys are tried with the same balances, (0, 100, 90). The first match is refused
        // because it was closed as lost, and that refusal must not spend the prize of the second.
        Assert.False(await p.UpdateAsync(credited, "settle:first"));
        Assert.True(await p.UpdateAsync(credited, "settle:second"));
        Assert.Equal((0L, 100L, 90L), await p.BalancesAsync());

        // Each fee and the prize name their match in the ledger.
        var id = await IdOfAsync(p);
        var (rows, ids) = await s.InScopeAsync(async sp =>
        {
            var db = sp.GetRequiredService<KavroDb>();
            // Grants made by the test are left out, so the list holds only what the matches
            // booked. Both queries sort by id, which puts ids[0] on the first match and ids[1] on
            // the second; the expected rows are fee, fee, prize, with the prize on the second.
            var r = await db.Set<LedgerEntry>().Where(e => e.UserId == id && e.Reason != "test_grant").OrderBy(e => e.Id)
                .Select(e => e.Reason + " " + e.Reference).ToListAsync();
            var m = await db.Set<CoinMatch>().Where(c => c.UserId == id).OrderBy(c => c.Id).Select(c => c.Id).ToListAsync();
            return (r, m);
        });
        Assert.Equal([$"{LedgerReason.EntryFee} match:{ids[0]}", $"{LedgerReason.EntryFee} match:{ids[1]}", $"{LedgerReason.Prize} match:{ids[1]}"], rows);
        await s.AssertLedgerBalancesAsync();
    }

    /// <summary>
    /// The length is tried on both sides of the limit, with KeyMax characters taken and one more
    /// refused. The other refusals cover an empty key, a missing colon, a second colon, a trailing
    /// space and a capital in the prefix. The two non-ASCII rows matter because
    /// char.IsLetterOrDigit accepts those characters, so a check built on it would let them
    /// through.
    /// </summary>
    public static IEnumerable<object[]> Purposes =>
    [
        // purpose, taken: a key is 1 to 40 ASCII letters, digits, '-' or '_'
        ["entry:" + new string('k', UpdatePurpose.KeyMax), true],
        ["entry:Az-09_x", true],
        ["entry:", false],
        ["settle:", false],
        ["entry:" + new string('k', UpdatePurpose.KeyMax + 1), false],
        ["entry:" + new string('k', UpdatePurpose.MaxLength), false],   // longer than any purpose
        ["entry:a.b", false],
        ["entry:a/b", false],
        ["entry:a:b", false],
        ["entry:k1 ", false],
        ["entry:\u00e9t\u00e9", false],      // letters, not ASCII
        ["entry:\u0661\u0662", false],      // digits, not ASCII
        ["Entry:k1", false],
        ["entry", false],
    ];

    [Theory, Backends(nameof(Purposes))]
    public async Task An_entry_is_taken_only_under_a_well_formed_purpose(string backend, string purpose, bool taken)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.GiveAsync(0, 200, 0);
        var entered = Player.AfterFee((0, 200, 0), 50);
        // The balances are those of a proper fee of 50, (0, 150, 0), in every case, so a refusal
        // can only be due to the purpose.
        Assert.Equal(taken, await p.UpdateAsync(entered, purpose));
        Assert.Equal(taken ? entered : (0L, 200L, 0L), await p.BalancesAsync());
        // A refused purpose must not leave an open match behind, since the next entry would close
        // it as lost.
        Assert.Equal(taken ? 1 : 0, (await MatchesAsync(p)).Count);
        await s.AssertLedgerBalancesAsync();
    }
}

/// <summary>A server whose clock the tests move from day to day.</summary>
public sealed class ClockedServerPool : ServerPool
{
    /// <summary>
    /// One clock serves the servers of this pool on all backends. It keeps the time the last test
    /// gave it, so a test has to set it before it relies on a date.
    /// </summary>
    public TestClock Clock { get; } = new(DailyLimitTests.Days[0]);

    /// <summary>
    /// The server takes its time from the registered TimeProvider, so changing Clock.Now moves a
    /// running server to another day without a restart.
    /// </summary>
    protected override Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder>? ConfigureBuilder =>
        b => b.Services.AddSingleton<TimeProvider>(Clock);
}

/// <summary>Daily limits count by the server's date: the same day of another month or year is another day.</summary>
public class DailyLimitTests(ClockedServerPool pool) : IClassFixture<ClockedServerPool>
{
    const long FreeBonus = 10; // the new database's free-game bonus

    /// <summary>The same day of two months, and of the next year.</summary>
    public static readonly DateTimeOffset[] Days =
    [
        new(2027, 1, 15, 10, 0, 0, TimeSpan.Zero),
        new(2027, 2, 15, 10, 0, 0, TimeSpan.Zero),
        new(2028, 1, 15, 10, 0, 0, TimeSpan.Zero),
    ];

    [Theory, Backends]
    public async Task Free_games_pay_twice_on_each_date(string backend)
    {
        var s = await pool.Get(backend);
        // The clock is set before the player is created, as an earlier test may have left it in a
        // later year.
        pool.Clock.Now = Days[0];
        var p = await Player.NewAsync(s);
        // The bonus coins carry over from date to date; only the count of paid games starts again.
        long bonus = 0;
        var game = 0;
        // The three dates tell wrong ways of counting apart. A limit by day of the month would pay
        // two games in all, 20 coins; one by day and month without the year would pay four, 40
        // coins; counting by full date pays six, the 60 checked below.
        foreach (var day in Days)
        {
            pool.Clock.Now = day;
            for (var i = 0; i < 3; i++)
            {
                // The games fall at 10:20, 10:40 and 11:00 UTC, so all three stay on the same
                // date.
                pool.Clock.Now = pool.Clock.Now.AddMinutes(20);
                // The counter is not reset between dates: the opponents run from USER10001 to
                // USER10009, and no game looks like a repeat of an earlier one.
                Assert.True(await p.RecordAsync(2, won: true, prize: FreeBonus, opponent: $"USER100{++game:00}"));
                var paid = i < 2;
                Assert.Equal(paid, await p.UpdateAsync(bonus + FreeBonus, 0, 0));
                if (paid) bonus += FreeBonus;
            }
        }
        Assert.Equal((60L, 0L, 0L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task Ad_credits_stop_at_the_cap_of_each_date(string backend)
    {
        var s = await pool.Get(backend);
        pool.Clock.Now = Days[0];
        var p = await Player.NewAsync(s);
        // Ad ids also run on across the dates, 63 in all, so a refused post is refused by the cap
        // and not as an ad already paid.
        var ad = 0;
        foreach (var day in Days)
        {
            pool.Clock.Now = day;
            var answers = new List<string>();
            for (var i = 0; i < 21; i++)
                answers.Add(KavroTestServer.Element1(await p.PostAsync("ad_reward", ("user_id", p.Id), ("event", "completed"), ("ad_id", $"ad-{++ad}"))));
            // The order is checked along with the count: the first 20 posts of a date pay and the
            // 21st does not. Over three dates that makes the 60 coins below.
            Assert.Equal([.. Enumerable.Repeat("1", 20), "0"], answers);
        }
        Assert.Equal((60L, 0L, 0L), await p.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }
}

/// <summary>The operator's list of won matches whose prize the app never settled, and paying one of them.</summary>
public class OwedPrizeTests(ClockedServerPool pool) : IClassFixture<ClockedServerPool>
{
    /// <summary>
    /// The age a won record must reach before it is listed. It is passed to OwedAsync, and the
    /// clock steps below are measured from it.
    /// </summary>
    static readonly TimeSpan Listed = TimeSpan.FromMinutes(30);

    /// <summary>
    /// The list covers the whole server and not one player, so the test looks for single ids in it
    /// and does not compare it as a whole.
    /// </summary>
    static Task<List<long>> OwedUsersAsync(KavroTestServer s) =>
        s.InScopeAsync(async sp => (await sp.GetRequiredService<BalanceUpdates>().OwedAsync(Listed)).Select(r => r.UserId).ToList());

    [Theory, Backends]
    public async Task Only_won_prizes_left_unsettled_for_a_while_are_listed_and_a_missing_record_pays_nothing(string backend)
    {
        var s = await pool.Get(backend);
        pool.Clock.Now = DailyLimitTests.Days[0];
        var players = new List<(Player P, long Id)>();
        // Three players, one for each case: won and unsettled, won and settled, lost. Only the
        // first should ever be listed; all of them pay the same fee and stand at (0, 50, 0) when
        // they record.
        foreach (var (won, settle) in new[] { (true, false), (true, true), (false, false) })
        {
            var p = await Player.NewAsync(s);
            await p.GiveAsync(0, 100, 0);
            var entered = Player.AfterFee((0, 100, 0), 50);
            Assert.True(await p.UpdateAsync(entered));
            Assert.True(await p.RecordAsync(2, won, prize: won ? 90 : 50));
            if (settle) Assert.True(await p.UpdateAsync(entered.Bonus, entered.Special, entered.Win + 90));
            players.Add((p, await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().Set<User>()
                .Where(u => u.Mobile == p.Mobile).Select(u => u.Id).FirstAsync())));
        }
        var owed = players[0].Id;

        // The records were made at the starting time, so the list is read at 29 and at 31 minutes,
        // one minute on each side of the limit.
        pool.Clock.Now = DailyLimitTests.Days[0] + Listed - TimeSpan.FromMinutes(1);
        Assert.DoesNotContain(owed, await OwedUsersAsync(s));                       // not yet a while
        pool.Clock.Now = DailyLimitTests.Days[0] + Listed + TimeSpan.FromMinutes(1);
        var listed = await OwedUsersAsync(s);
        Assert.Contains(owed, listed);
        Assert.DoesNotContain(players[1].Id, listed);                                 // settled
        Assert.DoesNotContain(players[2].Id, listed);                                 // lost

        // No record has this id. The answer has to be false and not an exception, with nothing
        // booked.
        Assert.False(await s.InScopeAsync(sp => sp.GetRequiredService<BalanceUpdates>().SettleOwedAsync(long.MaxValue)));
        // SettleOwedAsync takes the id of the game record, not of the user. The player has a
        // single record, so the first one found is the owed one.
        var record = await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().Set<GameRecord>()
            .Where(r => r.UserId == owed).Select(r => r.Id).FirstAsync());
        Assert.True(await s.InScopeAsync(sp => sp.GetRequiredService<BalanceUpdates>().SettleOwedAsync(record)));
        // Payment takes the record off the list at once, with the clock unmoved, and the 90
        // reaches the win coins just as a settlement from the app would bring it.
        Assert.DoesNotContain(owed, await OwedUsersAsync(s));
        Assert.Equal((0L, 50L, 90L), await players[0].P.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }
}
