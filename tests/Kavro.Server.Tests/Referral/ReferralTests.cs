/*
 * Plays the referral endpoints as players would: one test pins the answers to refused and accepted
 * codes, the other follows an accepted code until the friend's first recorded match pays the
 * referrer. A code is "RF" followed by the referrer's mobile number. Servers come from a shared
 * pool, so both tests sign up new players and don't count on an empty database.
 */
using Kavro.Server.Tests.Wallet;

namespace Kavro.Server.Tests.Referral;

public class ReferralTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Gives the answer's first field: "1" for an accepted code, "0" for a refused one, "2" for a
    /// code that matches no player.
    /// </summary>
    static async Task<string> EnterAsync(Player p, string code) =>
        KavroTestServer.Element1(await p.PostAsync("referral_insert", ("user_id", p.Id), ("referral_status", "0"), ("referral_code", code)), ':');

    [Theory, Backends]
    public async Task Own_unknown_and_second_codes_are_refused(string backend)
    {
        var s = await pool.Get(backend);
        var a = await Player.NewAsync(s);
        var b = await Player.NewAsync(s);
        var c = await Player.NewAsync(s);
        Assert.Equal("0", await EnterAsync(b, "RF" + b.Mobile));
        Assert.Equal("2", await EnterAsync(b, "RF1234"));
        Assert.Equal("1", await EnterAsync(b, "RF" + a.Mobile));
        // Player b has a referrer by now, so another valid code, and even the same code again,
        // answer "0".
        Assert.Equal("0", await EnterAsync(b, "RF" + c.Mobile));
        Assert.Equal("0", await EnterAsync(b, "RF" + a.Mobile));
    }

    [Theory, Backends]
    public async Task The_first_finished_coin_match_makes_the_referral_successful_and_pays_the_referrer_once(string backend)
    {
        var s = await pool.Get(backend);
        var referrer = await Player.NewAsync(s);
        var friend1 = await Player.NewAsync(s);
        var friend2 = await Player.NewAsync(s);
        Assert.Equal("1", await EnterAsync(friend1, "RF" + referrer.Mobile));
        Assert.Equal("1", await EnterAsync(friend2, "RF" + referrer.Mobile));
        Assert.Equal("0", KavroTestServer.Element1(await friend1.PostAsync("rf_his_own", ("user_id", friend1.Id))));
        // "0" is an entry still waiting for its first match, "2" a player who entered no code.
        Assert.Equal("2", KavroTestServer.Element1(await referrer.PostAsync("rf_his_own", ("user_id", referrer.Id))));

        // 100 special coins cover the two entry fees of 50 paid below.
        await friend1.GiveAsync(0, 100, 0);
        var after = Player.AfterFee((0, 100, 0), 50);
        Assert.True(await friend1.UpdateAsync(after));
        Assert.Equal((0L, 0L, 0L), await referrer.BalancesAsync());        // an entry alone is not a finished match
        Assert.True(await friend1.RecordAsync(2, won: false, prize: 50));
        Assert.Equal((50L, 0L, 0L), await referrer.BalancesAsync());
        Assert.True(await friend1.UpdateAsync(Player.AfterFee(after, 50)));
        Assert.True(await friend1.RecordAsync(2, won: false, prize: 50, opponent: "USER10009"));
        Assert.Equal((50L, 0L, 0L), await referrer.BalancesAsync());

        Assert.Equal("1", KavroTestServer.Element1(await friend1.PostAsync("rf_his_own", ("user_id", friend1.Id))));
        // One field per referred friend: friend1 has played, friend2 has not.
        Assert.Equal(["1", "0"], (await s.PostAsync("rf_his_other", ("referral_code", "RF" + referrer.Mobile))).Split('*')[1..]);
        Assert.Equal("2", KavroTestServer.Element1(await s.PostAsync("rf_his_other", ("referral_code", "RF" + friend1.Mobile))));
        await s.AssertLedgerBalancesAsync();
    }
}
