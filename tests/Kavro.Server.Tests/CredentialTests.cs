/*
 * Checks which credentials the server's form endpoints accept, one table of cases for each kind of
 * request: those that change something, the histories, and a player's own lists. Each table is
 * crossed with the same four faults and each row runs on each backend. A test prepares a new
 * player, sends the request with faulty credentials and expects the refusal, then sends the same
 * fields with the player's own and expects success. Separate tests cover the two readings that
 * need no sign-in and the end of a password after a block or a change. The helpers at the end read
 * balances and standings, join a free tournament and set the block.
 */
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Tests.Tournaments;
using Kavro.Server.Tests.Wallet;
using Kavro.Server.Wallet;

namespace Kavro.Server.Tests;

/// <summary>
/// Every request that spends, holds or records for a player, sent with no credentials, a wrong password,
/// another account's credentials or a blocked account's: the endpoint's refusal and nothing changed.
/// The same request with the player's own credentials is then accepted and changes what was probed.
/// </summary>
public class CredentialTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>
    /// Makes the player ready for the request and returns its fields (before the credentials); the probe
    /// reads what an accepted request changes.
    /// </summary>
    sealed record Case(Func<Player, Task<(string, string)[]>> Ready, Func<Player, (string, string)[], Task<string>> Probe,
        string Refused, string Accepted);

    /// <summary>
    /// Keyed by endpoint name. Refused and Accepted are whole answers compared exactly, and their
    /// separators and digits differ between endpoints, so copy them per endpoint rather than assume
    /// one form.
    /// </summary>
    static readonly Dictionary<string, Case> Cases = new()
    {
        ["joinned_insert1"] = new(async p =>
        {
            // The player gets just the fee of 100, all in special coins, and preS_coin states that
            // same balance. The accepted join must therefore change what BalancesAsync reads.
            var id = await TournamentTests.CreateAsync(p.Server, fee: 100);
            await p.GiveAsync(0, 100, 0);
            return [("user_id", p.Id), ("user_name", "Asha"), ("tournament_id", $"{id}"), ("s_coin", "0"), ("w_coin", "0"), ("preS_coin", "100"), ("preW_coin", "0")];
        }, BalancesAsync, "kavro:0", "kavro:1"),

        ["with2"] = new(async p =>
        {
            // The token is signed over the player's id, the previous value and the amount, so
            // "600" and "500" must stay the same text in the fields and in the signature.
            await p.GiveAsync(0, 0, 600);
            return [("wx_name", ""), ("user_id", p.Id), ("previous_wx_value", "600"), ("wx_value", "500"), ("wx_no", ""), ("wx_b_name", ""),
                ("wx_ic_code", ""), ("wx_tm_no", "asha@upi"), ("token", RequestSignature.Sign(Player.Key, p.Id, "600", "500"))];
        }, BalancesAsync, "kavro*2", "kavro*1"),

        // A record is of a free game the room service played.
        ["two_players_insert1"] = new(async p => { await p.PlayedAsync(2, won: true); return p.RecordFields(won: true, prize: 10); },
            (p, _) => p.PostAsync("gs_2", ("user_id", p.Id)), "kavro:0", "kavro:1"),

        ["four_players_insert1"] = new(async p => { await p.PlayedAsync(4, won: true); return p.RecordFields(won: true, prize: 10); },
            (p, _) => p.PostAsync("gs_4", ("user_id", p.Id)), "kavro:0", "kavro:1"),

        ["update_match"] = new(async p => [("user_id", p.Id), ("tournament_id", $"{await JoinFreeAsync(p)}"), ("match", "9"), ("match_no", "1")],
            StandingAsync, "kavro:0", "kavro:1"),

        ["update_score"] = new(async p =>
        {
            // Joining, using match 1 and playing it to 120 all happen here, before the first
            // probe. What the test then sees change in the standing is the work of update_score
            // alone.
            var id = $"{await JoinFreeAsync(p)}";
            Assert.Equal("kavro:1", await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", id), ("match", "9"), ("match_no", "1")));
            Assert.Null(await p.PlaysTournamentMatchAsync(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), 1, 120, seats: 4));
            return [("user_id", p.Id), ("tournament_id", id), ("score", "120"), ("L_score", "120"), ("match_no", "1")];
        }, StandingAsync, "kavro:0", "kavro:1"),

        ["ad_reward"] = new(p => Task.FromResult<(string, string)[]>([("user_id", p.Id), ("event", "completed"), ("ad_id", "ad-1")]),
            (p, _) => p.Server.InScopeAsync(async sp => $"{(await sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users.FindAsync(await UserIdAsync(sp, p)))!.BonusCoin}"),
            "kavro*0", "kavro*1*1"),

        ["referral_insert"] = new(async p =>
        {
            // The referrer is a second new player, because the code is built from a registered
            // mobile with RF in front.
            var referrer = await Player.NewAsync(p.Server);
            return [("user_id", p.Id), ("referral_status", "0"), ("referral_code", "RF" + referrer.Mobile)];
        }, (p, _) => p.PostAsync("rf_his_own", ("user_id", p.Id)), "kavro:0", "kavro:1"),
    };

    /// <summary>
    /// The tests turn these names into credentials with a switch whose last arm gives the player's
    /// own. That arm is meant for "blocked", where the account's state is the fault; a new name
    /// without its own arm would be sent with good credentials.
    /// </summary>
    static readonly string[] Faults = ["none", "wrong password", "another account", "blocked"];

    /// <summary>
    /// Eight endpoints by four faults give 32 rows, which the Backends attribute repeats for each
    /// database. Rows carry only the names, and the test looks the delegates up by endpoint.
    /// </summary>
    public static IEnumerable<object[]> Rows() => from e in Cases.Keys from f in Faults select new object[] { e, f };

    /// <summary>
    /// One player goes through both halves of the test, so the refusal and the acceptance differ
    /// only in credentials or block, not in the fields sent.
    /// </summary>
    [Theory, Backends(nameof(Rows))]
    public async Task Only_the_named_accounts_own_credentials_are_accepted(string backend, string endpoint, string fault)
    {
        var s = await pool.Get(backend);
        var c = Cases[endpoint];
        var p = await Player.NewAsync(s);
        var fields = await c.Ready(p);
        // Taken after Ready, whose own setup already changes balances and standings, and before
        // any block, since some probes sign in as the player.
        var before = await c.Probe(p, fields);
        (string, string)[] credentials = fault switch
        {
            "none" => [],
            "wrong password" => [("phone", p.Mobile), ("password", p.Password + "x")],
            "another account" => (await Player.NewAsync(s)).Credentials,
            _ => p.Credentials,
        };
        // Blocking waits until the setup and the first probe are done, because both may post with
        // this player's credentials.
        if (fault == "blocked") await SetBlockedAsync(p, true);

        Assert.Equal(c.Refused, await s.PostAsync(endpoint, [.. fields, .. credentials]));
        Assert.Equal(before, await c.Probe(p, fields));

        if (fault == "blocked") await SetBlockedAsync(p, false);
        // The fields are sent again unchanged, so this also shows that the refused attempt used
        // nothing up. In joinned_insert1, for example, the player holds only one fee of 100.
        Assert.Equal(c.Accepted, await p.PostAsync(endpoint, fields));
        Assert.NotEqual(before, await c.Probe(p, fields));
        // The ledger is checked last, when both the refused and the accepted request have had
        // their effect.
        await s.AssertLedgerBalancesAsync();
    }

    /// <summary>The histories and the fields before the credentials; buy_coin_his names the player by its phone field already.</summary>
    static readonly Dictionary<string, Func<Player, (string, string)[]>> Histories = new()
    {
        ["buy_coin_his"] = _ => [],
        ["coin_out_his"] = p => [("user_id", p.Id)],
        ["gs_2"] = p => [("user_id", p.Id)],
        ["gs_4"] = p => [("user_id", p.Id)],
    };

    /// <summary>
    /// Four histories by four faults give 16 rows for each backend.
    /// </summary>
    public static IEnumerable<object[]> HistoryRows() => from e in Histories.Keys from f in Faults select new object[] { e, f };

    [Theory, Backends(nameof(HistoryRows))]
    public async Task A_history_answers_only_its_player_signed_in(string backend, string endpoint, string fault)
    {
        // The same setup serves all four endpoints: one purchase, one withdrawal, one game for two
        // and one for four. Each history then holds exactly one row, which the end of the test
        // relies on.
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        await p.BuyAsync(1000);
        await p.GiveAsync(0, 0, 600);
        Assert.Equal("kavro*1", await p.PostAsync("with2", [("wx_name", ""), ("user_id", p.Id), ("previous_wx_value", "600"), ("wx_value", "500"),
            ("wx_no", ""), ("wx_b_name", ""), ("wx_ic_code", ""), ("wx_tm_no", "asha@upi"), ("token", RequestSignature.Sign(Player.Key, p.Id, "600", "500"))]));
        Assert.True(await p.RecordAsync(2, won: false, prize: 0));
        Assert.True(await p.RecordAsync(4, won: false, prize: 0));

        // For buy_coin_his the phone is what names the player, so its faults are built
        // differently: "none" still sends the phone but no password, and "another account" keeps
        // this player's phone with a different password. Sending the other account's phone would
        // simply ask for that account's history.
        var fields = Histories[endpoint](p);
        (string, string)[] credentials = fault switch
        {
            "none" => endpoint == "buy_coin_his" ? [("phone", p.Mobile)] : [],
            "wrong password" => [("phone", p.Mobile), ("password", p.Password + "x")],
            "another account" => endpoint == "buy_coin_his" ? [("phone", p.Mobile), ("password", "pass-1234x")] : (await Player.NewAsync(s)).Credentials,
            _ => p.Credentials,
        };
        if (fault == "blocked") await SetBlockedAsync(p, true);
        Assert.Equal("kavro*0", await s.PostAsync(endpoint, [.. fields, .. credentials]));

        if (fault == "blocked") await SetBlockedAsync(p, false);
        // The first piece is the kavro prefix, so "kavro*a|b|c" leaves the single row "a|b|c" with
        // three fields. A refusal, "kavro*0", would also leave one row, but with one field, and
        // the length check below tells them apart.
        var rows = (await p.PostAsync(endpoint, fields)).Split('*')[1..];
        Assert.Single(rows);
        // A game row adds the computer opponents' words and its replay log (none yet).
        Assert.Equal(endpoint.StartsWith("gs_", StringComparison.Ordinal) ? 5 : 3, rows[0].Split('|').Length);
    }

    /// <summary>The player's own lists: the fields before the credentials, the refusal, and the accepted answer's pattern.</summary>
    static readonly Dictionary<string, (Func<Player, Task<(string, string)[]>> Ready, string Refused, string Accepted)> OwnLists = new()
    {
        ["joined_tounament"] = (async p => { await JoinFreeAsync(p); return [("user_id", p.Id)]; }, "kavro*0", @"^kavro\*\d+\|Winter Cup\|"),
        ["join_chk"] = (async p => [("user_id", p.Id), ("tournament_id", $"{await TournamentTests.CreateAsync(p.Server, fee: 0)}")],
            "kavro*0", @"^kavro\*1$"),
        ["player_match_d"] = (async p => [("user_id", p.Id), ("tournament_id", $"{await JoinFreeAsync(p)}")], "kavro*x", @"^kavro\*0\|0$"),
        ["rf_his_own"] = (async p =>
        {
            // The referral is made during setup, so the list has something to answer from when the
            // player signs in.
            var referrer = await Player.NewAsync(p.Server);
            Assert.Equal("kavro:1", await p.PostAsync("referral_insert", ("user_id", p.Id), ("referral_status", "0"), ("referral_code", "RF" + referrer.Mobile)));
            return [("user_id", p.Id)];
        }, "kavro*2", @"^kavro\*0$"),
    };

    /// <summary>
    /// Four lists by four faults, 16 rows for each backend.
    /// </summary>
    public static IEnumerable<object[]> OwnListRows() => from e in OwnLists.Keys from f in Faults select new object[] { e, f };

    [Theory, Backends(nameof(OwnListRows))]
    public async Task A_players_own_tournament_and_referral_lists_answer_only_that_player_signed_in(string backend, string endpoint, string fault)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var (ready, refused, accepted) = OwnLists[endpoint];
        var fields = await ready(p);
        (string, string)[] credentials = fault switch
        {
            "none" => [],
            "wrong password" => [("phone", p.Mobile), ("password", p.Password + "x")],
            "another account" => (await Player.NewAsync(s)).Credentials,
            _ => p.Credentials,
        };
        // The block comes after ready, which for some lists posts as the player and would be
        // refused.
        if (fault == "blocked") await SetBlockedAsync(p, true);
        Assert.Equal(refused, await s.PostAsync(endpoint, [.. fields, .. credentials]));
        if (fault == "blocked") await SetBlockedAsync(p, false);
        // A pattern is used because the tournament id in joined_tounament differs from run to run.
        // The digit alone does not mark a refusal: rf_his_own refuses with "kavro*2" and accepts
        // with "kavro*0", while join_chk refuses with "kavro*0".
        Assert.Matches(accepted, await p.PostAsync(endpoint, fields));
    }

    [Theory, Backends]
    public async Task The_score_board_and_a_players_standing_stay_public(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var id = $"{await JoinFreeAsync(p)}";
        Assert.Equal("kavro:1", await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", id), ("match", "9"), ("match_no", "1")));
        Assert.Null(await p.PlaysTournamentMatchAsync(long.Parse(id, System.Globalization.CultureInfo.InvariantCulture), 1, 120, seats: 4));
        Assert.Equal("kavro:1", await p.PostAsync("update_score", ("user_id", p.Id), ("tournament_id", id), ("score", "120"), ("L_score", "120"), ("match_no", "1")));
        // Both reads below go through the server's own PostAsync with just the two ids and no
        // password. The board is asked for with an outsider's id and still lists Asha with 120;
        // the standing gives that score and the 9 sent to update_match.
        var outsider = await Player.NewAsync(s);
        Assert.Equal("kavro*Asha|1|120", await s.PostAsync("score_t", ("user_id", outsider.Id), ("tournament_id", id)));
        Assert.Equal("kavro*120|9", await s.PostAsync("t_player_d", ("user_id", p.Id), ("tournament_id", id)));
    }

    [Theory, Backends]
    public async Task A_password_change_or_a_block_ends_a_remembered_password_at_once(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        // Element 7 of the login record is the password. This first sign-in comes before any
        // change, so a password the server remembers from it would be put to the test by the
        // refusals that follow.
        Assert.Equal(p.Password, KavroTestServer.Record(await s.PostAsync("login", ("phone", p.Mobile), ("password", p.Password)))[7]);

        await SetBlockedAsync(p, true);
        Assert.Equal("kavro*0", await s.PostAsync("login", ("phone", p.Mobile), ("password", p.Password)));
        // Lifting the block must bring the old password back, which shows that the block did not
        // alter it.
        await SetBlockedAsync(p, false);
        Assert.Equal(p.Password, KavroTestServer.Record(await s.PostAsync("login", ("phone", p.Mobile), ("password", p.Password)))[7]);

        // The change is made through the service, so the player object still holds the old
        // password. The gs_2 post below therefore signs in with it and must get 0, which covers a
        // data endpoint as well as login.
        Assert.True(await s.WithAsync<AccountService, bool>(a => a.SetPasswordAsync(p.Mobile, "new-pass-99")));
        Assert.Equal("kavro*0", await s.PostAsync("login", ("phone", p.Mobile), ("password", p.Password)));
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("gs_2", ("user_id", p.Id))));
        Assert.Equal("new-pass-99", KavroTestServer.Record(await s.PostAsync("login", ("phone", p.Mobile), ("password", "new-pass-99")))[7]);
    }

    /// <summary>Read on the server: a blocked account cannot sign in to read its own.</summary>
    static Task<string> BalancesAsync(Player p, (string, string)[] _) => p.Server.InScopeAsync(async sp =>
    {
        var u = await sp.GetRequiredService<AccountService>().FindByMobileAsync(p.Mobile);
        return $"{u!.BonusCoin}|{u.SpecialCoin}|{u.WinCoin}";
    });

    /// <summary>The score and the matches left.</summary>
    static Task<string> StandingAsync(Player p, (string, string)[] fields) =>
        p.Server.PostAsync("t_player_d", ("user_id", p.Id), fields.Single(f => f.Item1 == "tournament_id"));

    /// <summary>
    /// With a fee of 0 the player needs no coins, so the four coin values are 0 too. A join that
    /// does not answer "1" fails here, in the setup.
    /// </summary>
    static async Task<long> JoinFreeAsync(Player p)
    {
        var id = await TournamentTests.CreateAsync(p.Server, fee: 0);
        Assert.Equal("1", await TournamentTests.JoinAsync(p, id, 0, 0, 0, 0));
        return id;
    }

    /// <summary>
    /// Looks up the numeric database key by mobile; the user_id the endpoints take is a string.
    /// </summary>
    static async Task<long> UserIdAsync(IServiceProvider sp, Player p) =>
        (await sp.GetRequiredService<AccountService>().FindByMobileAsync(p.Mobile))!.Id;

    /// <summary>
    /// The result is asserted so that a block or unblock that did not take effect fails here
    /// instead of blurring the check after it.
    /// </summary>
    static async Task SetBlockedAsync(Player p, bool blocked) =>
        Assert.True(await p.Server.WithAsync<AccountService, bool>(a => a.SetBlockedAsync(p.Mobile, blocked)));
}
