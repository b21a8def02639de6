/*
 * Plays tournaments through the endpoints the app calls, on each backend, and checks fees, match
 * order, scores and the board. The tests share servers from the pool, so each creates its own
 * tournaments and players and looks only for those in shared lists. A match has a fixed path:
 * join, start it with update_match, let the room service play it through
 * PlaysTournamentMatchAsync, then upload the score, which must agree with what the service
 * counted. Most checks compare the first value of the reply, "1" for accepted and "0" for refused.
 */
using Kavro.Server.Rooms;
using System.Globalization;
using Kavro.Server.Infrastructure;
using Kavro.Server.Tests.Wallet;
using Kavro.Server.Tournaments;

namespace Kavro.Server.Tests.Tournaments;

public class TournamentTests(ServerPool pool) : IClassFixture<ServerPool>
{
    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>A tournament relative to now (hours), created the way the console does.</summary>
    internal static async Task<long> CreateAsync(KavroTestServer s, long fee = 100, int size = 10, int matches = 5, double startH = -1, double lastJoinH = 24,
        double closeH = 48, string type = Tournament.FourPlayers)
    {
        // One reading of the clock serves the three times, so their distances are exact. The
        // defaults give a tournament that began an hour ago and can be joined for another day;
        // lastJoinH -0.5 gives one that began 60 minutes ago and stopped taking players 30 minutes
        // ago.
        var now = DateTimeOffset.UtcNow;
        return await s.InScopeAsync(async sp =>
        {
            var t = new Tournament
            {
                Name = "Winter Cup", Matches = matches, TeamSize = 1, Fee = fee, PrizeText = "5000 coins", Details = "Play 5 matches",
                Type = type, SizeLimit = size,
                StartAt = now.AddHours(startH).ToUnixTimeMilliseconds(), LastJoinAt = now.AddHours(lastJoinH).ToUnixTimeMilliseconds(),
                CloseAt = now.AddHours(closeH).ToUnixTimeMilliseconds(),
            };
            // A null Saved throws here, so a tournament that was not stored fails the test during
            // setup instead of later under a wrong id.
            return (await sp.GetRequiredService<TournamentAdmin>().SaveAsync(null, t)).Saved!.Id;
        });
    }

    /// <summary>
    /// s and w are the special and win coins the app claims to have after paying, preS and preW
    /// those before. Bonus coins are not sent.
    /// </summary>
    internal static async Task<string> JoinAsync(Player p, long id, long s, long w, long preS, long preW) =>
        KavroTestServer.Element1(await p.PostAsync("joinned_insert1", ("user_id", p.Id), ("user_name", "Asha"), ("tournament_id", N(id)),
            ("s_coin", N(s)), ("w_coin", N(w)), ("preS_coin", N(preS)), ("preW_coin", N(preW))), ':');

    /// <summary>
    /// Checks how a fee is split between the kinds of coin, and that a repeated join is told from a
    /// second one.
    /// </summary>
    [Theory, Backends]
    public async Task Joining_takes_the_fee_special_first_once(string backend)
    {
        var s = await pool.Get(backend);
        var id = await CreateAsync(s);
        var p = await Player.NewAsync(s);
        // Bonus, special, win. The fee of 100 takes the 30 special coins first and the missing 70
        // from win, so special goes to 0 and win from 200 to 130, while the 70 bonus coins stay.
        await p.GiveAsync(70, 30, 200);
        Assert.Equal("1", KavroTestServer.Element1(await p.PostAsync("join_chk", ("user_id", p.Id), ("tournament_id", N(id)))));
        Assert.Equal("0", await JoinAsync(p, id, 0, 130, 30, 190));         // the app's balances are not the server's
        Assert.Equal("0", await JoinAsync(p, id, 0, 120, 30, 200));         // not what the split leaves
        Assert.Equal("1", await JoinAsync(p, id, 0, 130, 30, 200));
        Assert.Equal("1", await JoinAsync(p, id, 0, 130, 30, 200));         // the app repeating it pays nothing more
        Assert.Equal((70L, 0L, 130L), await p.BalancesAsync());
        Assert.Equal("0", KavroTestServer.Element1(await p.PostAsync("join_chk", ("user_id", p.Id), ("tournament_id", N(id)))));
        // The numbers are right this time, 130 before and 30 after a fee of 100, so it is no
        // repeat of the first request and is refused only because the player is already in.
        Assert.Equal("0", await JoinAsync(p, id, 0, 30, 0, 130));          // a second join

        var joined = KavroTestServer.Record(await p.PostAsync("joined_tounament", ("user_id", p.Id)));
        Assert.Equal(13, joined.Length);
        Assert.Equal(["Winter Cup", "5", "1", "100"], joined[1..5]);
        Assert.Equal("4 Players", joined[10]);
        Assert.Equal("10", joined[11]);   // 1 of 10 places
        Assert.Equal("1", joined[12]);    // running
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_full_tournament_a_late_join_and_too_few_coins_are_refused(string backend)
    {
        var s = await pool.Get(backend);
        var full = await CreateAsync(s, fee: 50, size: 1);
        var late = await CreateAsync(s, fee: 50, lastJoinH: -0.5);
        var first = await Player.NewAsync(s);
        var second = await Player.NewAsync(s);
        await first.GiveAsync(0, 100, 0);
        // 540 coins in all, but only the 40 special ones could go towards a fee of 50, which is
        // why the claim below is -10. The single place is also taken by then.
        await second.GiveAsync(500, 40, 0);
        Assert.Equal("1", await JoinAsync(first, full, 50, 0, 100, 0));
        Assert.Equal("0", await JoinAsync(second, full, 0, -10, 40, 0));   // bonus coins never pay a tournament fee
        // The first player has exactly the 50 coins for this fee and claims the right result, 0,
        // so only the time refuses the join.
        Assert.Equal("0", await JoinAsync(first, late, 0, 0, 50, 0));
        Assert.Equal((0L, 50L, 0L), await first.BalancesAsync());
        Assert.Equal((500L, 40L, 0L), await second.BalancesAsync());
        // Records are separated by '*' and their fields by '|', with the id as the first field;
        // the piece before the first '*' is no record. A full tournament stays in the list, one
        // past its last join time does not.
        var active = (await s.GetAsync("act_tournament")).Split('*')[1..].Select(r => r.Split('|')[0]).ToList();
        Assert.Contains(N(full), active);
        Assert.DoesNotContain(N(late), active);
    }

    /// <summary>
    /// Follows one player through two matches, trying wrong orders and wrong points in between. The
    /// order of the lines matters, since each answer depends on what was accepted before it.
    /// </summary>
    [Theory, Backends]
    public async Task Matches_start_in_order_and_scores_add_up_once(string backend)
    {
        var s = await pool.Get(backend);
        var id = await CreateAsync(s, fee: 0, matches: 5);
        var p = await Player.NewAsync(s);
        Assert.Equal("1", await JoinAsync(p, id, 0, 0, 0, 0));
        // The match field counts down while match_no counts up: match 1 sends 9 and match 2 sends
        // 8, the number Standing reports after it.
        async Task<string> Start(int no) => KavroTestServer.Element1(await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", N(id)),
            ("match", N(9 - no + 1)), ("match_no", N(no))), ':');
        // total is the running score including this match, points the match alone. Match 2 sends
        // 205 and 85, because match 1 gave 120.
        async Task<string> Score(long total, long points, int no) => KavroTestServer.Element1(await p.PostAsync("update_score", ("user_id", p.Id),
            ("tournament_id", N(id)), ("score", N(total)), ("L_score", N(points)), ("match_no", N(no))), ':');
        async Task<string[]> Standing() => KavroTestServer.Record(await s.PostAsync("t_player_d", ("user_id", p.Id), ("tournament_id", N(id))));

        Assert.Equal(["0", "10"], await Standing());                        // the app shows match 11 - 10 = 1
        Assert.Equal("0", await Score(85, 85, 1));                           // not started
        Assert.Equal("0", await Start(2));                                   // not the next match
        Assert.Equal("1", await Start(1));
        Assert.Equal("1", await Start(1));                                   // repeated start
        Assert.Equal("0", await Score(120, 120, 1));                         // the room service has not played it
        // Null means the room service accepted the result; otherwise it returns the reason for
        // refusing.
        Assert.Null(await p.PlaysTournamentMatchAsync(id, 1, 120, seats: 4));
        Assert.Equal(ServiceGames.PlayedOnce, await p.PlaysTournamentMatchAsync(id, 1, 300, seats: 4)); // a match is played once
        Assert.Equal(ServiceGames.NotNow, await p.PlaysTournamentMatchAsync(id, 3, 300, seats: 4));     // not a match the tournament allows now
        Assert.Equal("0", await Score(300, 300, 1));                         // not the points the service counted
        Assert.Equal("0", await Score(90, 85, 1));                           // total is not the running score plus the points
        Assert.Equal("0", await Score(99_999, 99_999, 1));                   // more than one match can give
        Assert.Equal("1", await Score(120, 120, 1));
        Assert.Equal("1", await Score(120, 120, 1));                         // repeated upload
        // The sum is right, 120 plus 120, so the refusal comes from match 1 already having its
        // score.
        Assert.Equal("0", await Score(240, 120, 1));                         // a second score for the match
        Assert.Equal("1", await Start(2));
        Assert.Null(await p.PlaysTournamentMatchAsync(id, 2, 85, seats: 4));
        Assert.Equal("1", await Score(205, 85, 2));
        Assert.Equal(["205", "8"], await Standing());

        var per = (await p.PostAsync("player_match_d", ("user_id", p.Id), ("tournament_id", N(id)))).Split('*')[1..];
        Assert.Equal(["120|1|", "85|2|"], per);   // no replay log came in for either
    }

    [Theory, Backends]
    public async Task The_board_starts_with_the_players_own_row(string backend)
    {
        var s = await pool.Get(backend);
        var id = await CreateAsync(s, fee: 0, matches: 1);
        var players = new List<Player>();
        // Two equal scores show how ties are ranked: 300 is first and both 50s are second.
        foreach (var points in new long[] { 50, 300, 50 })
        {
            var p = await Player.NewAsync(s);
            players.Add(p);
            Assert.Equal("1", await JoinAsync(p, id, 0, 0, 0, 0));
            await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", N(id)), ("match", "9"), ("match_no", "1"));
            Assert.Null(await p.PlaysTournamentMatchAsync(id, 1, points, seats: 4));
            await p.PostAsync("update_score", ("user_id", p.Id), ("tournament_id", N(id)), ("score", N(points)), ("L_score", N(points)), ("match_no", "1"));
        }
        // The first field of each row is dropped, leaving rank and score. The third player asks,
        // so that row leads with rank 2 and the others follow in board order.
        var rows = (await s.PostAsync("score_t", ("user_id", players[2].Id), ("tournament_id", N(id)))).Split('*')[1..].Select(r => r.Split('|')[1..]).ToList();
        Assert.Equal([["2", "50"], ["1", "300"], ["2", "50"]], rows);          // each player once, the asking one first
        var outsider = await Player.NewAsync(s);
        var seen = (await s.PostAsync("score_t", ("user_id", outsider.Id), ("tournament_id", N(id)))).Split('*')[1..].Select(r => r.Split('|')[1..]).ToList();
        Assert.Equal([["1", "300"], ["2", "50"], ["2", "50"]], seen);         // a player not in it sees the board alone
        Assert.Equal("x", KavroTestServer.Element1(await s.PostAsync("score_t", ("user_id", players[0].Id), ("tournament_id", "999999"))));
        // The same field reads "1" for a running tournament; here the only match has its score, so
        // it reads "2".
        Assert.Equal("2", KavroTestServer.Record(await players[0].PostAsync("joined_tounament", ("user_id", players[0].Id)))[12]); // all matches scored
    }

    [Theory, Backends]
    public async Task The_join_check_refuses_an_unknown_player_or_tournament(string backend)
    {
        var s = await pool.Get(backend);
        var id = await CreateAsync(s);
        var p = await Player.NewAsync(s);
        // The user is a parameter apart from p, who sends the request, so the check can be asked
        // about somebody else.
        async Task<string> Check(string user, string tournament) =>
            KavroTestServer.Element1(await p.PostAsync("join_chk", ("user_id", user), ("tournament_id", tournament)));
        // Shows that both good values pass, so each "0" below comes from the one value that was
        // changed.
        Assert.Equal("1", await Check(p.Id, N(id)));
        Assert.Equal("0", await Check("USER" + KavroTestServer.NewMobile(), N(id)));   // nobody registered it
        Assert.Equal("0", await Check(p.Id, N(id + 1000)));                            // no such tournament
        // Text that is not a number gets the ordinary refusal instead of an error.
        Assert.Equal("0", await Check(p.Id, "first"));
    }
}
