using System.Globalization;

namespace Kavro.Server.Tests.Wallet;

/// <summary>
/// Ways to claim coins without a match the room service played, each tried the way a hostile app would
/// send it: every balance ends changed only by the fees paid and the prizes the service decided, and
/// every balance equals its ledger.
/// </summary>
public class UnplayedClaimTests(ServerPool pool) : IClassFixture<ServerPool>
{
    const long Start = 1000, Fee = 50, Prize = 90; // two seats of 50: nine tenths of 100
    const long FreeBonus = 10;                   // the new database's free-game bonus

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    static async Task<bool> EntryAsync(Player p, string? key = null) =>
        await p.UpdateAsync(Player.AfterFee(await p.BalancesAsync(), Fee), key is null ? null : "entry:" + key);

    /// <summary>The settlement an app sends after a won record: by its key, and from the sums.</summary>
    static async Task<bool> SettleAsync(Player p, string? key = null, long prize = Prize, bool bonus = false)
    {
        var b = await p.BalancesAsync();
        return key is not null
            ? await p.UpdateAsync(b, "settle:" + key)
            : await p.UpdateAsync(bonus ? (b.Bonus + prize, b.Special, b.Win) : (b.Bonus, b.Special, b.Win + prize));
    }

    /// <summary>Each claim, and the total the player must hold after it (from <see cref="Start"/>).</summary>
    static readonly Dictionary<string, Func<Player, Task<long>>> Claims = new()
    {
        ["a record with no service match"] = async p =>
        {
            Assert.True(await EntryAsync(p, "k1"));
            Assert.False(await p.RecordAsync(2, won: true, prize: Prize, played: false));
            Assert.False(await SettleAsync(p, "k1"));
            Assert.False(await SettleAsync(p));
            return Start - Fee;
        },
        ["the entry, record and settlement of twenty matches nobody played"] = async p =>
        {
            for (var i = 0; i < 20; i++)
            {
                Assert.True(await EntryAsync(p, "r" + N(i)));
                Assert.False(await p.RecordAsync(2, won: true, prize: Prize, played: false));
                Assert.False(await SettleAsync(p, "r" + N(i)));
            }
            // Nothing was won, so nothing can be withdrawn.
            Assert.Equal(0, (await p.BalancesAsync()).Win);
            return 0;
        },
        ["a record that contradicts the service"] = async p =>
        {
            Assert.True(await EntryAsync(p, "k1"));
            await p.PlayedAsync(2, won: false);
            Assert.False(await p.RecordAsync(2, won: true, prize: Prize, played: false));
            Assert.True(await p.RecordAsync(2, won: false, prize: Fee, played: false));
            Assert.False(await SettleAsync(p, "k1"));
            return Start - Fee;
        },
        ["a record of another table size than the service played"] = async p =>
        {
            Assert.True(await EntryAsync(p));
            await p.PlayedAsync(2, won: true);
            Assert.False(await p.RecordAsync(4, won: true, prize: 180, played: false));
            return Start - Fee;
        },
        ["a settlement twice"] = async p =>
        {
            Assert.True(await EntryAsync(p, "k1"));
            await p.PlayedAsync(2, won: true);
            Assert.True(await p.RecordAsync(2, won: true, prize: Prize, played: false));
            Assert.True(await SettleAsync(p, "k1"));
            Assert.True(await SettleAsync(p, "k1"));  // the app repeating it: success, nothing booked
            Assert.False(await SettleAsync(p));       // and the sums sent again on top of it
            Assert.True(await p.RecordAsync(2, won: true, prize: Prize, played: false)); // the record repeated: kept once
            Assert.False(await SettleAsync(p));
            return Start - Fee + Prize;
        },
        ["a prize above the fees booked"] = async p =>
        {
            Assert.True(await EntryAsync(p, "k1"));
            await p.PlayedAsync(2, won: true);
            Assert.False(await p.RecordAsync(2, won: true, prize: Prize + 1, played: false));
            Assert.True(await p.RecordAsync(2, won: true, prize: Prize, played: false));
            Assert.False(await SettleAsync(p, prize: Prize + 1));
            Assert.True(await SettleAsync(p, "k1"));
            return Start - Fee + Prize;
        },
        ["a free-game record with no service free game"] = async p =>
        {
            Assert.False(await p.RecordAsync(2, won: true, prize: FreeBonus, played: false, match: "f1"));
            Assert.False(await SettleAsync(p, "f1"));
            Assert.False(await SettleAsync(p, prize: FreeBonus, bonus: true));
            return Start;
        },
        ["a won free-game record of a free game the service saw lost"] = async p =>
        {
            await p.PlayedAsync(2, won: false);
            Assert.False(await p.RecordAsync(2, won: true, prize: FreeBonus, played: false, match: "f1"));
            Assert.True(await p.RecordAsync(2, won: false, prize: 0, played: false, match: "f2"));
            Assert.False(await SettleAsync(p, prize: FreeBonus, bonus: true));
            // One service game, one record: the same record again is the app repeating it and is kept once.
            Assert.True(await p.RecordAsync(2, won: false, prize: 0, played: false, match: "f3"));
            Assert.Single((await p.PostAsync("gs_2", ("user_id", p.Id))).Split('*')[1..]);
            return Start;
        },
        ["a free game's record while an unplayed fee is open"] = async p =>
        {
            await p.PlayedAsync(2, won: true);
            Assert.True(await EntryAsync(p, "k1"));
            // The record is the free game's (the fee's match was never played), settled by its own name, once.
            Assert.True(await p.RecordAsync(2, won: true, prize: FreeBonus, played: false, match: "f1"));
            Assert.True(await SettleAsync(p, "f1"));
            Assert.True(await SettleAsync(p, "f1"));
            Assert.False(await SettleAsync(p, "k1"));
            return Start - Fee + FreeBonus;
        },
        ["a tournament score with no service match"] = async p =>
        {
            var id = await Kavro.Server.Tests.Tournaments.TournamentTests.CreateAsync(p.Server, fee: 0, matches: 2, type: Kavro.Server.Tournaments.Tournament.TwoPlayers);
            Assert.Equal("1", await Kavro.Server.Tests.Tournaments.TournamentTests.JoinAsync(p, id, Start, 0, Start, 0));
            var t = N(id);
            Assert.Equal("kavro:1", await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", t), ("match", "9"), ("match_no", "1")));
            Assert.Equal("kavro:0", await p.PostAsync("update_score", ("user_id", p.Id), ("tournament_id", t), ("score", "120"), ("L_score", "120"), ("match_no", "1")));
            Assert.Equal("0", KavroTestServer.Record(await p.Server.PostAsync("t_player_d", ("user_id", p.Id), ("tournament_id", t)))[0]);
            return Start;
        },
    };

    public static IEnumerable<object[]> Names => Claims.Keys.Select(k => new object[] { k });

    [Theory, Backends(nameof(Names))]
    public async Task A_claim_without_a_match_the_service_played_pays_nothing(string backend, string claim)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var bystander = await Player.NewAsync(s);
        await p.GiveAsync(0, Start, 0);
        await bystander.GiveAsync(0, Start, 0);
        var expected = await Claims[claim](p);
        var b = await p.BalancesAsync();
        Assert.Equal(expected, b.Bonus + b.Special + b.Win);
        Assert.Equal((0L, Start, 0L), await bystander.BalancesAsync());
        await s.AssertLedgerBalancesAsync();
    }
}
