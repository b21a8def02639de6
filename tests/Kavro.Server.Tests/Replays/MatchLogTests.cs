/*
 * Checks that an uploaded match log is replayed against its claimed result, tied to the right game
 * or tournament record, and handed back only to its player. Match plays a whole game from a seed,
 * Upload turns it into form fields, and Rows splits the listings in which the log's id then
 * appears. The usual path is to record the game, upload the log, read the id from the listing and
 * fetch the log by that id. Dice counts are checked from the same uploads. Servers are pooled, so
 * the tests work with players of their own.
 */
using Kavro.Protocol.Players;
using Kavro.Protocol.Rules;
using Kavro.Server.Tests.Tournaments;
using Kavro.Server.Tests.Wallet;
using Kavro.Server.Tournaments;

namespace Kavro.Server.Tests.Replays;

public class MatchLogTests(ServerPool pool) : IClassFixture<ServerPool>
{
    /// <summary>A whole match from a seed, the player on seat 4 against a computer player, the way a board logs one.</summary>
    static MatchLog Match(int seats, ulong seed)
    {
        // One generator feeds both the die and the computer's choices, so a seed fixes the whole
        // match and the tests can tell logs apart by seed.
        var dice = new Xoshiro256(seed);
        // Kinds are listed by seat, seat 1 first. A two-seat match uses seats 2 and 4 and leaves 1
        // and 3 empty, so the human sits on seat 4 either way.
        var kinds = seats == 2 ? new[] { "", "bot", "", "human" } : ["bot", "bot", "bot", "human"];
        var log = MatchLog.New(seats, 4, kinds, seed);
        while (!log.Current.IsOver)
        {
            var o = log.Play(MatchInput.Roll(log.Current.Seat, dice.RollDie()));
            // Only a Rolled outcome waits for a token to be moved. After any other outcome the
            // loop goes straight to the next roll, with the seat read afresh from log.Current. The
            // human's seat is also played by the "bot" chooser.
            if (o.Kind == OutcomeKind.Rolled)
                log.Play(MatchInput.Move(log.Current.Seat, SeatPlayers.Choose("bot", log.Current, dice).Token));
        }
        return log;
    }

    /// <summary>
    /// Without a given result the log's own summary is sent, which makes the upload sound. The log
    /// travels in parts under numbered field names, the first being "log1", which the refusal test
    /// alters by name.
    /// </summary>
    static (string, string)[] Upload(Player p, string type, MatchLog log, string? result = null) =>
    [
        ("user_id", p.Id), ("game_type", type), ("result", result ?? MatchSummary.Of(log.Current).ToString()),
        ("players", "Red;Green;Yellow;Asha;Computer;Computer;Computer;"),
        .. MatchLogWire.Parts(log.Write())!.Select((part, i) => (MatchLogWire.PartName(i), part)),
    ];

    /// <summary>
    /// Drops what stands before the first '*': "kavro*a*b" gives a and b, and a body without '*'
    /// gives no rows.
    /// </summary>
    static string[] Rows(string body) => body.Split('*')[1..];

    [Theory, Backends]
    public async Task A_log_joins_its_game_record_and_comes_back_only_to_its_player(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var other = await Player.NewAsync(s);
        var log = Match(4, 11);
        // The game record has to exist before the upload, since the log is joined to it.
        Assert.True(await p.RecordAsync(4, won: false, prize: 0));
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vspc", log)));
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vspc", log)));   // a retry keeps it once

        // Single also shows that the repeated upload added no second row. Field 3 names the
        // opponents and field 4 holds the log's id.
        var row = Rows(await p.PostAsync("gs_4", ("user_id", p.Id))).Single().Split('|');
        Assert.Equal("Against 3 Computer players", row[3]);   // the record is against the computer
        var id = row[4];
        Assert.Matches("^[0-9]+$", id);

        var back = KavroTestServer.Record(await p.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", id)));
        // The fetched record starts with id, game type and number of seats; field 4 is the result,
        // field 5 the players and field 6 the encoded log.
        Assert.Equal([id, "vspc", "4"], back[..3]);
        Assert.Equal(MatchSummary.Of(log.Current).ToString(), back[4]);
        Assert.Equal("Red;Green;Yellow;Asha;Computer;Computer;Computer;", back[5]);
        var replay = MatchReplay.Load(MatchLogWire.Decode(back[6]), MatchSummary.Parse(back[4]));
        Assert.NotNull(replay);
        // Replaying the fetched log must end in the very position the local match ended in, not
        // just in the same score.
        Assert.Equal(log.Current, replay.Final);

        // Another account, the right account with a wrong password, no password, an id that is not there.
        Assert.Equal("kavro*0", await other.PostAsync(MatchLogWire.Fetch, ("user_id", other.Id), ("id", id)));
        // Posting through s sends only the fields given here, while p.PostAsync brings the
        // player's own credentials along.
        Assert.Equal("kavro*0", await s.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", id), ("phone", p.Mobile), ("password", p.Password + "x")));
        Assert.Equal("kavro*0", await s.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", id)));
        Assert.Equal("kavro*0", await s.PostAsync(MatchLogWire.Fetch, ("user_id", other.Id), ("id", id), ("phone", p.Mobile), ("password", p.Password)));
        // An id 1000 above the real one stands for a log that does not exist.
        Assert.Equal("kavro*0", await p.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", (long.Parse(id, System.Globalization.CultureInfo.InvariantCulture) + 1000).ToString(System.Globalization.CultureInfo.InvariantCulture))));
    }

    /// <summary>
    /// These names must match the case labels in the test below. The switch has no default, so a
    /// misspelt name would upload a sound log and fail on the expected "kavro:0".
    /// </summary>
    public static IEnumerable<object[]> FaultRows() =>
        new[] { "wrong result", "cut log", "not a log", "unknown game type", "offline game type", "wrong password", "another account" }
            .Select(f => new object[] { f });

    [Theory, Backends(nameof(FaultRows))]
    public async Task A_log_that_does_not_replay_to_its_result_or_is_not_the_players_is_refused(string backend, string fault)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var log = Match(2, 5);
        // With a game record waiting, the empty id further down can only mean that the refused log
        // was not joined.
        Assert.True(await p.RecordAsync(2, won: false, prize: 0));
        var summary = MatchSummary.Of(log.Current);
        var fields = Upload(p, "vsmp", log).ToList();
        // Replaces a field in place. A key that is not among the fields gives index -1 and throws,
        // so a fault cannot be silently skipped.
        void Set(string key, string value) => fields[fields.FindIndex(f => f.Item1 == key)] = (key, value);
        var credentials = p.Credentials;
        switch (fault)
        {
            // The log stays intact and only the claimed score of P2 is 10 too high, so just the
            // comparison with the replay can catch it.
            case "wrong result": Set("result", (summary with { P2 = summary.P2 + 10 }).ToString()); break;
            case "cut log": Set("log1", fields.Single(f => f.Item1 == "log1").Item2[..^30]); break;
            case "not a log": Set("log1", "hello.there"); break;
            case "unknown game type": Set("game_type", "poker"); break;
            case "offline game type": Set("game_type", "vsplayer"); break;
            case "wrong password": credentials = [("phone", p.Mobile), ("password", p.Password + "x")]; break;
            // A real account with valid credentials, but not the one named in user_id.
            case "another account": credentials = (await Player.NewAsync(s)).Credentials; break;
        }
        Assert.Equal("kavro:0", await s.PostAsync(MatchLogWire.Insert, [.. fields, .. credentials]));
        // Field 4, the log id, is still empty on the game's row.
        Assert.Equal("", Rows(await p.PostAsync("gs_2", ("user_id", p.Id))).Single().Split('|')[4]);
        // The sound log still goes in afterwards: nothing of the refused one stayed behind.
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vsmp", log)));
        Assert.NotEqual("", Rows(await p.PostAsync("gs_2", ("user_id", p.Id))).Single().Split('|')[4]);
    }

    [Theory, Backends]
    public async Task A_coin_matchs_log_counts_the_players_own_rolls_once(string backend)
    {
        var s = await pool.Get(backend);
        var p = await Player.NewAsync(s);
        var log = Match(2, 23);
        Assert.True(await p.RecordAsync(2, won: true, prize: 0));
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vsmp", log)));
        // The repeat must not add the rolls a second time; the comparison of faces below would
        // show them doubled.
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vsmp", log)));
        var counts = DiceCounts.Read(KavroTestServer.Element1(await p.PostAsync(DiceCounts.Endpoint, ("user_id", p.Id))));
        var mine = new DiceCounts();
        // The expected counts come from the local log, taking only seat 4, the player's, and
        // leaving out the computer's rolls.
        mine.AddAll(MatchReplay.RollsOf(log, 4));
        // Guards against an empty comparison: two sets of zero counts would agree as well.
        Assert.True(mine.Total > 0);
        Assert.Equal(mine.Faces.ToArray(), counts.Faces.ToArray());
        Assert.Equal(mine.LongestWithoutSix, counts.LongestWithoutSix);
        // A free game against the computer is no coin or online match: its rolls stay on the machine.
        var free = Match(2, 29);
        Assert.True(await p.RecordAsync(2, won: false, prize: 0));
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "vspc", free)));
        Assert.Equal(mine.Total, DiceCounts.Read(KavroTestServer.Element1(await p.PostAsync(DiceCounts.Endpoint, ("user_id", p.Id)))).Total);
        // Only to the player signed in.
        Assert.Equal("kavro*0", await s.PostAsync(DiceCounts.Endpoint, ("user_id", p.Id), ("phone", p.Mobile), ("password", p.Password + "x")));
        var other = await Player.NewAsync(s);
        Assert.Equal(0, DiceCounts.Read(KavroTestServer.Element1(await other.PostAsync(DiceCounts.Endpoint, ("user_id", other.Id)))).Total);
    }

    [Theory, Backends]
    public async Task A_tournament_matchs_log_is_listed_with_its_match_and_comes_back_only_to_its_player(string backend)
    {
        var s = await pool.Get(backend);
        var id = await TournamentTests.CreateAsync(s, fee: 0, matches: 3, type: Tournament.TwoPlayers);
        var t = id.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var p = await Player.NewAsync(s);
        var other = await Player.NewAsync(s);
        Assert.Equal("1", await TournamentTests.JoinAsync(p, id, 0, 0, 0, 0));
        // Plays one match in the order the server sees it: the match is opened, played, then
        // scored. The score field carries the running total and L_score this match's points, so
        // match 2 sends 505 = 420 + 85 and match 3 sends 600 = 505 + 95.
        async Task Play(int no, long total, long points)
        {
            var n = no.ToString(System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal("kavro:1", await p.PostAsync("update_match", ("user_id", p.Id), ("tournament_id", t), ("match", "9"), ("match_no", n)));
            Assert.Null(await p.PlaysTournamentMatchAsync(id, no, points));
            Assert.Equal("kavro:1", await p.PostAsync("update_score", ("user_id", p.Id), ("tournament_id", t),
                ("score", total.ToString(System.Globalization.CultureInfo.InvariantCulture)),
                ("L_score", points.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("match_no", n)));
        }
        // A row holds the match's points, its number and the id of its log, which is empty when
        // there is none.
        async Task<string[][]> Listed() =>
            Rows(await p.PostAsync("player_match_d", ("user_id", p.Id), ("tournament_id", t))).Select(r => r.Split('|')).ToArray();

        // Match 1 is scored, then its log comes in (twice: the app retrying).
        await Play(1, 420, 420);
        var first = Match(2, 41);
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "tournament", first)));
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "tournament", first)));
        // A four-seat log is no match of a two-player tournament; it is kept on its own and joins nothing.
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "tournament", Match(4, 43))));
        // Match 2 is scored and its log never comes: the list shows it without one.
        await Play(2, 505, 85);
        var listed = await Listed();
        Assert.Equal(["420", "1"], listed[0][..2]);
        // The pattern wants a positive id, so neither an empty field nor a zero passes.
        Assert.Matches("^[1-9][0-9]*$", listed[0][2]);
        Assert.Equal(["85", "2", ""], listed[1]);
        // The four-seat upload was accepted but added no row: there are two rows for two scored
        // matches.
        Assert.Equal(2, listed.Length);

        var back = KavroTestServer.Record(await p.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", listed[0][2])));
        Assert.Equal([listed[0][2], "tournament", "2"], back[..3]);
        // Match 1 must give back the log with seed 41, which shows that the later four-seat upload
        // did not replace it.
        Assert.Equal(first.Current, MatchReplay.Load(MatchLogWire.Decode(back[6]), MatchSummary.Parse(back[4]))!.Final);
        Assert.Equal("kavro*0", await other.PostAsync(MatchLogWire.Fetch, ("user_id", other.Id), ("id", listed[0][2])));
        Assert.Equal("kavro*0", await s.PostAsync(MatchLogWire.Fetch, ("user_id", p.Id), ("id", listed[0][2]), ("phone", p.Mobile), ("password", p.Password + "x")));

        // Match 3's log joins match 3, not the older match 2 that has none.
        await Play(3, 600, 95);
        Assert.Equal("kavro:1", await p.PostAsync(MatchLogWire.Insert, Upload(p, "tournament", Match(2, 47))));
        listed = await Listed();
        // Match 2 still has no log after the new upload, and match 3 below has an id of its own.
        Assert.Equal(["85", "2", ""], listed[1]);
        Assert.Matches("^[1-9][0-9]*$", listed[2][2]);
        Assert.NotEqual(listed[0][2], listed[2][2]);
        // Another player's list of the same tournament says nothing of these logs.
        Assert.Equal("x", KavroTestServer.Element1(await other.PostAsync("player_match_d", ("user_id", other.Id), ("tournament_id", t))));
    }
}
