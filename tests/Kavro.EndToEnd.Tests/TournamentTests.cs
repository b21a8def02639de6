/*
 * Plays tournaments end to end: a headless game client is tapped through its screens against a
 * running server, and the results are read both from the screens and from the server. Each test
 * class shares one server among its tests through the class fixture, so tournaments and players
 * stay on it from one test to the next. A test first creates tournaments through the server's own
 * admin service, then registers a phone and walks the menus. In the flow tests, raw form posts
 * check scores and balances without going through the app, and static helpers start a match and
 * play it by taps. A wrapper around the app's web client can drop chosen answers, to exercise
 * repeated uploads.
 */
using System.Globalization;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Game.Board;
using Kavro.Game.Platform;
using Kavro.Game.Tournament;
using Kavro.Protocol;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Tournaments;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>Loses or refuses the answers of chosen requests; every other request goes to the real server.</summary>
public sealed class FaultyWebClient(IWebClient inner) : IWebClient
{
    /// <summary>Answers of this endpoint to lose after the server has handled them.</summary>
    public int LoseAnswers;
    /// <summary>
    /// Endpoint name as it stands between "application/" and ".php" in the address; requests to
    /// other endpoints neither lose their answer nor use up the count.
    /// </summary>
    public string LoseOf = "update_score";

    /// <summary>
    /// Forwards a post and then, for the chosen endpoint, may swap the real answer for a network
    /// failure. The caller can't tell this from a request that never arrived.
    /// </summary>
    public async Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
    {
        // The request is forwarded before the count is looked at, so the server has handled it
        // even when its answer is then dropped.
        var answer = await inner.Post(url, fields, ct);
        // The address is tested first, so the counter drops only for the chosen endpoint.
        // Decrement returns the new value: with LoseAnswers at 1 the first matching post gives 0
        // and is lost, the next gives -1 and passes. Starting from 0, the first already gives -1,
        // so nothing is lost.
        if (url.Contains("application/" + LoseOf + ".php", StringComparison.Ordinal) && Interlocked.Decrement(ref LoseAnswers) >= 0)
            return WebResponse.Network("answer lost");
        return answer;
    }

    /// <summary>
    /// Gets and downloads pass straight through and leave the counter alone.
    /// </summary>
    public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);
    public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);
}

/// <summary>A player's tournament from the operator's creation to the score board, on the real server.</summary>
public sealed class TournamentFlowTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Formats with the invariant culture, so form fields and expected texts don't vary with the
    /// machine's regional settings.
    /// </summary>
    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Saves a tournament through the admin service in a scope of its own and returns its id, which
    /// the direct posts need. It started an hour ago, takes joins for another day and closes in
    /// two, so a test can join and play at once.
    /// </summary>
    async Task<long> CreateAsync(string name, int matches, long fee, string type = Tournament.TwoPlayers)
    {
        // One reading of the clock serves all three times, which keeps them in order: start, last
        // join, close.
        var now = DateTimeOffset.UtcNow;
        await using var scope = server.Server.Services.CreateAsyncScope();
        var (saved, errors) = await scope.ServiceProvider.GetRequiredService<TournamentAdmin>().SaveAsync(null, new Tournament
        {
            Name = name, Matches = matches, TeamSize = 1, Fee = fee, PrizeText = "5000 coins", Details = "Four matches against the computer.",
            Type = type, SizeLimit = 20, StartAt = now.AddHours(-1).ToUnixTimeMilliseconds(),
            LastJoinAt = now.AddDays(1).ToUnixTimeMilliseconds(), CloseAt = now.AddDays(2).ToUnixTimeMilliseconds(),
        });
        // Errors come back as a list and not as an exception, so they are checked before the saved
        // record is used.
        Assert.Empty(errors);
        return saved!.Id;
    }

    /// <summary>
    /// Credits special and win coins straight in the server's ledger. The player must already be
    /// registered, since the lookup throws when no user has the number. A running app keeps showing
    /// its old balances until it signs in again.
    /// </summary>
    async Task GiveAsync(string mobile, long special, long win)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        // The user is read only for its id, so the context has no need to track it.
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == mobile);
        Assert.True(await ledger.RunAsync(user.Id, async w =>
        {
            // A new GUID in each reference keeps two grants to the same player distinct.
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Coins(0, special, win), null);
            return true;
        }, false));
    }

    /// <summary>
    /// Separate from the app's own web client, so these requests are not touched by a wrapper given
    /// to the phone, such as one that loses answers.
    /// </summary>
    readonly HttpClient _http = new();

    /// <summary>
    /// Posts a form to an endpoint given without its ".php" and returns the raw body. The status
    /// code is not checked here; callers judge the call by the text, such as "kavro:1".
    /// </summary>
    async Task<string> PostAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));
        using var response = await _http.PostAsync(server.Url + "/new_ludo_kavro/application/" + endpoint + ".php", content);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>
    /// Signs in again and reads the balances from the reply: the part after the first '*' is cut at
    /// '|', where field 6 is special coins and field 8 win coins. The positions are fixed, so a
    /// change in the order of the login reply must be followed here.
    /// </summary>
    async Task<(long Special, long Win)> BalancesAsync(string mobile, string password)
    {
        var r = (await PostAsync("login", ("phone", mobile), ("password", password))).Split('*')[1].Split('|');
        return (long.Parse(r[6], CultureInfo.InvariantCulture), long.Parse(r[8], CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Asks the server for the player's tournament score, which is the first '|' field after the
    /// '*'. It does not depend on what the app believes it has uploaded.
    /// </summary>
    async Task<long> ScoreOfAsync(string mobile, long id) =>
        long.Parse((await PostAsync("t_player_d", ("user_id", "USER" + mobile), ("tournament_id", N(id)))).Split('*')[1].Split('|')[0], CultureInfo.InvariantCulture);

    /// <summary>The player's turns by taps (the die, then the first token offered) until the board is left.</summary>
    static void PlayToResult(Phone phone)
    {
        var host = phone.Host;
        // Each pass waits, then makes at most one tap, so the board is looked at afresh after the
        // die and after a token.
        while (host.ScreenName == ScreenNames.LobbyBoard)
        {
            // Leaving the board also ends the wait; otherwise a match that finishes during the
            // other side's turn would run on to the limit.
            host.RunUntil(() => host.ScreenName != ScreenNames.LobbyBoard || CanAct(host), 3000, "the player's turn or the end");
            // The match may have ended during the wait, and then the board's controls must not be
            // looked up on another screen.
            if (host.ScreenName != ScreenNames.LobbyBoard) break;
            if (host.CanTap("p4/d4")) host.Tap("p4/d4");
            else if (Offered(host) is { } token) host.Tap(token);
        }
    }

    /// <summary>
    /// Tells whether PlayToResult has something to tap. It tests the same die and tokens as that
    /// loop, so the two must change together, or the loop would wake with nothing to do.
    /// </summary>
    static bool CanAct(HeadlessHost host) => host.CanTap("p4/d4") || Offered(host) != null;

    /// <summary>
    /// Path of the lowest-numbered token that can be tapped, or null when there is none: with b2
    /// and b4 on offer it gives b2.
    /// </summary>
    static string? Offered(HeadlessHost host)
    {
        for (var k = 1; k <= 4; k++)
            if (host.CanTap(GamePlayScreen.BoardFrame + "/b" + k)) return GamePlayScreen.BoardFrame + "/b" + k;
        return null;
    }

    /// <summary>From the menu: the joined list, the running tournament's match list and the next match's board.</summary>
    static void StartNextMatch(Phone phone, int expected, int seats)
    {
        // The tournament menu must be on screen, and the wanted tournament must be the first
        // joined card, since card0 is tapped below.
        phone.Tap("joined_tournament");
        phone.Go(ScreenNames.JoinedTournaments);
        phone.Tap("list/content/card0/play_now");
        phone.Go(ScreenNames.TournamentMatches);
        // Just the next match has a play button: with expected at 3, p3 shows while p1, p2 and p4
        // to p10 don't.
        for (var k = 1; k <= 10; k++) Assert.Equal(k == expected, phone.Visible("p" + k));
        phone.Tap("p" + expected);
        phone.Go(ScreenNames.TournamentColourChoice);
        phone.Tap("btn_play");
        phone.Host.RunUntil(() => phone.Visible("vs"), 10, "the versus panel");
        // The versus panel has one layout for two seats and another for four, and the seat count
        // picks which to read.
        Assert.Equal("Computer", phone.Text(seats == 2 ? "vs/player_2/vs_seat0/vs_kind" : "vs/player_4/vs_seat0/vs_kind"));
        Assert.Equal(phone.App.Session().PlayerName, phone.Text(seats == 2 ? "vs/player_2/vs_you/vs_name" : "vs/player_4/vs_you/vs_name"));
        // Index 3 is seat 4, the player's own place on the board, whose die and name are under p4.
        Assert.Equal(phone.App.Session().PlayerName, phone.App.Seats().Names[3]);
        phone.Go(ScreenNames.LobbyBoard);
        Assert.Equal((seats, GameType.Tournament), (phone.App.Seats().PlayerCount, phone.App.Seats().GamePlayType));
        Assert.Equal(expected, phone.App.Tournaments().MatchNo);
    }

    /// <summary>
    /// The four matches reach the server by different routes: the result screen, the result screen
    /// with a lost answer, the leave dialog, and the timer after missed turns. The running total is
    /// built from the app's own record and compared with the server after each match, so a missed
    /// or doubled upload shows at once.
    /// </summary>
    [Fact]
    public async Task A_player_joins_plays_four_matches_by_every_sender_and_the_board_ranks_the_totals()
    {
        var id = await CreateAsync("Winter Cup", matches: 4, fee: 100);
        const string mobile = "9100000001", password = "asha-pass-1";
        // Stays null until the second Start runs the wrap below, which is why later uses need the
        // '!'.
        var faulty = (FaultyWebClient?)null;
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Asha", mobile, password);
        // Granted before the second Start, because the app takes its balances from the sign-in.
        await GiveAsync(mobile, 30, 200);
        // The fault wrapper is outermost, so the client inside it still handles the request and
        // sees the real answer when the app does not.
        phone.Start(wrap: inner => faulty = new FaultyWebClient(server.DecidesFromTheBoard(phone)(inner)));   // the automatic sign-in brings the new balances
        Assert.Equal(ScreenNames.Lobby, phone.Screen);
        if (phone.Visible("pop")) phone.Tap("cross1");

        // The list, a card's details, and the join: the fee from special coins first, then win coins.
        phone.Tap("tournament");
        phone.Go(ScreenNames.TournamentMenu);
        phone.Tap("active_tournament");
        phone.Go(ScreenNames.ActiveTournaments);
        Assert.Equal("Winter Cup", phone.Text("list/content/card0/name"));
        Assert.Equal("Entry Coin : 100", phone.Text("list/content/card0/fee"));
        Assert.Equal("Total Prize : 5000 coins", phone.Text("list/content/card0/prize"));
        Assert.Equal("2 Players", phone.Text("list/content/card0/type_chip/type"));
        Assert.Equal(0f, phone.Host.Node<Picture>("list/content/card0/bar").Fill);
        Assert.False(phone.Host.Exists("list/content/card1"));   // one record: the screen's own card only
        // The content is exactly one card and one gap high, so the list leaves no room for a card
        // that isn't there.
        Assert.Equal(ActiveTournamentList.CardHeight + ActiveTournamentList.CardGap, phone.Host.Node<ScrollArea>("list").Content.Height);
        phone.Tap("list/content/card0/view_more_open");
        phone.Go(ScreenNames.TournamentDetails);
        Assert.Equal(("Winter Cup", "4", "100 coins"), (phone.Text("name"), phone.Text("no_of_match"), phone.Text("coin")));
        Assert.Equal("Four matches against the computer.", phone.Text("details"));
        phone.Tap("view_more_back");
        phone.Go(ScreenNames.ActiveTournaments);
        phone.Tap("list/content/card0/join_open");
        phone.Settle();
        Assert.True(phone.Visible("join"));
        Assert.Equal("WANT TO JOIN WITH 100 Coin", phone.Text("join_text"));
        Assert.False(phone.Visible("buy_coin"));
        phone.Tap("joined_btn");
        Assert.Equal("Successfully joined", phone.Popup());
        Assert.False(phone.Visible("join"));
        // The fee of 100 takes all 30 special coins and the remaining 70 from the 200 win coins,
        // leaving 0 and 130. The app's figures are checked here and the server's on the next line.
        Assert.Equal((0, 130), (phone.App.Session().PlayerSpecialCoin, phone.App.Session().PlayerWinCoin));
        Assert.Equal((0L, 130L), await BalancesAsync(mobile, password));
        phone.Tap("cross_pop");
        Assert.Equal(ScreenNames.ActiveTournaments, phone.Screen);

        // The list comes again at once: the card says joined, its join rests, and the entries count the player.
        phone.Until(() => phone.Visible("list/content/card0/joined_state"), "the card marked joined");
        Assert.Equal(TournamentMessages.JoinedCard, phone.Text("list/content/card0/joined_state/joined_text"));
        Assert.False(phone.Host.CanTap("list/content/card0/join_open"));
        Assert.True(phone.Host.Node<Picture>("list/content/card0/bar").Fill > 0);
        Assert.False(phone.Host.Exists("list/content/card1"));
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);
        phone.Tap("active_tournament");
        phone.Go(ScreenNames.ActiveTournaments);
        // Waits until no request is running, because the hidden join button checked below depends
        // on the player's joins as well as on the list.
        phone.Until(() => phone.Host.Screen.InFlight == 0 && !phone.Visible("loading"), "the list and the player's joins");
        Assert.True(phone.Visible("list/content/card0/joined_state"));
        Assert.False(phone.Visible("list/content/card0/join_open"));

        // A second join is refused by the server's check, and nothing more is paid.
        Assert.Equal("kavro*0", await PostAsync("join_chk", ("user_id", "USER" + mobile), ("tournament_id", N(id)), ("phone", mobile), ("password", password)));
        Assert.Equal((0L, 130L), await BalancesAsync(mobile, password));
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);

        // Matches 1 and 2 end on the board; the result screen uploads. The answer of the second upload is
        // lost after the server counted it: the repeat that closing the message sends counts nothing more.
        var total = 0L;
        // Points of each match by itself, for the per-match texts checked after the loop.
        var each = new List<long>();
        for (var match = 1; match <= 2; match++)
        {
            StartNextMatch(phone, match, seats: 2);
            Assert.Equal("Computer", phone.Text("p2/kind2"));
            // Set before play, since the upload goes out when the result screen opens. A count of
            // one loses the first answer and lets the repeat through.
            if (match == 2) faulty!.LoseAnswers = 1;
            PlayToResult(phone);
            phone.Go(ScreenNames.Result);
            // Read from the app after the match, as the points differ from one run to the next.
            var points = phone.App.Record().BluePoints;
            total += points;
            each.Add(points);
            if (match == 2)
            {
                Assert.Equal(Messages.NoInternet, phone.Popup());
                // Read while the error is still open: the app reports no connection, yet the
                // server already has the points.
                Assert.Equal(total, await ScoreOfAsync(mobile, id));
                // Closing the message is what sends the upload again.
                phone.Tap("pop/pop_card/close");
                phone.Settle();
            }
            Assert.False(phone.Visible("pop"));
            // The total must not move after the repeat. With 40 points in match 1 and 35 in match
            // 2 it stays 75; a repeat counted again would make it 110.
            Assert.Equal(total, await ScoreOfAsync(mobile, id));
            phone.Tap("back");
            phone.Go(ScreenNames.TournamentMenu);
        }

        phone.Tap("joined_tournament");
        phone.Go(ScreenNames.JoinedTournaments);
        phone.Tap("list/content/card0/play_now");
        phone.Go(ScreenNames.TournamentMatches);
        Assert.Equal("Tournament Score: " + N(total), phone.Text("total"));
        Assert.Equal((N(each[0]), N(each[1]), TournamentMatchList.NotPlayed), (phone.Text("s1"), phone.Text("s2"), phone.Text("s3")));
        // The list has a row for each of the tournament's four matches, played or not, and no
        // fifth.
        Assert.True(phone.Visible("m4"));
        Assert.False(phone.Visible("m5"));
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);

        // Match 3 is left by the dialog: the points so far count, and the tournament menu opens.
        StartNextMatch(phone, 3, seats: 2);
        phone.Host.Advance(40);
        // At most six taps, where a die and a token count as one each; it stops early if the board
        // is left.
        for (var turn = 0; turn < 6 && phone.Screen == ScreenNames.LobbyBoard; turn++)
        {
            // Once this wait ends, either the die or a token can be tapped, so Offered is not null
            // when the die can't.
            phone.Host.RunUntil(() => CanAct(phone.Host), 300, "the player's turn");
            if (phone.Host.CanTap("p4/d4")) phone.Tap("p4/d4");
            else phone.Tap(Offered(phone.Host)!);
            phone.Host.Advance(1);
        }
        phone.Tap("crossvv");
        Assert.Equal("Leave this match? Your points so far count for the tournament.", phone.Text("leave_text"));
        phone.Tap("yes");
        // These points belong to an unfinished match but are added to the total like the others.
        var left = phone.App.Record().BluePoints;
        phone.Go(ScreenNames.TournamentMenu);
        total += left;
        Assert.Equal(total, await ScoreOfAsync(mobile, id));

        // Match 4: the player never taps; at the fourth timeout the timer uploads and the panel stays.
        StartNextMatch(phone, 4, seats: 2);
        phone.Host.RunUntil(() => phone.Visible("game_over"), 400, "the game-over panel");
        phone.Settle();
        // No message means the upload made from the board got its answer.
        Assert.False(phone.Visible("pop"));
        total += phone.App.Record().BluePoints;
        Assert.Equal(total, await ScoreOfAsync(mobile, id));
        // The panel does not close by itself; this tap leads back to the menu.
        phone.Tap("exit_game");
        phone.Go(ScreenNames.TournamentMenu);

        // A second player, joined and scored straight through the API (the service having played its match), with more points.
        const string other = "9100000002", otherPassword = "bhavya-pass";
        await PostAsync("user_insert", ("user_id", "USER" + other), ("username", "Bhavya"), ("phone", other), ("password", otherPassword), ("referral_id", "RF" + other));
        await GiveAsync(other, 100, 0);
        (string, string)[] creds = [("phone", other), ("password", otherPassword)];
        // The coin fields match the fee: 100 special coins before the join, 0 after it, and win
        // coins at 0 throughout.
        Assert.Equal("kavro:1", await PostAsync("joinned_insert1", [("user_id", "USER" + other), ("user_name", "Bhavya"), ("tournament_id", N(id)),
            ("s_coin", "0"), ("w_coin", "0"), ("preS_coin", "100"), ("preW_coin", "0"), .. creds]));
        Assert.Equal("kavro:1", await PostAsync("update_match", [("user_id", "USER" + other), ("tournament_id", N(id)), ("match", "9"), ("match_no", "1"), .. creds]));
        // One point more than the first player's total puts this player first, whatever the
        // matches gave.
        var theirs = total + 1;
        // The match is recorded on the service's side with the same score before that score is
        // posted.
        await server.ServicePlayedTournamentMatchAsync(other, N(id), 1, theirs, seats: 2);
        Assert.Equal("kavro:1", await PostAsync("update_score", [("user_id", "USER" + other), ("tournament_id", N(id)), ("score", N(theirs)),
            ("L_score", N(theirs)), ("match_no", "1"), .. creds]));

        // Every match is scored: the joined card offers the score board, the player's own row first and green.
        phone.Tap("joined_tournament");
        phone.Go(ScreenNames.JoinedTournaments);
        // With all four matches scored there is nothing left to play, so the card swaps its play
        // button for the score board.
        Assert.False(phone.Visible("list/content/card0/play_now"));
        phone.Tap("list/content/card0/score_open");
        phone.Go(ScreenNames.TournamentScoreBoard);
        // Row order and rank are separate: the player's own row comes first although its rank is
        // 2.
        Assert.Equal(("2", "Asha", N(total)), (phone.Text("list/content/row0/rank"), phone.Text("list/content/row0/player"), phone.Text("list/content/row0/points")));
        Assert.Equal(TournamentScoreBoard.Own, phone.Host.Node<Picture>("list/content/row0").Tint);
        Assert.Equal(("1", "Bhavya", N(theirs)), (phone.Text("list/content/row1/rank"), phone.Text("list/content/row1/player"), phone.Text("list/content/row1/points")));
        Assert.False(phone.Host.Exists("list/content/row2"));
        // Playing and scoring move no coins, so the balance is still what the join left.
        Assert.Equal((0L, 130L), await BalancesAsync(mobile, password));
    }

    /// <summary>From the tournament menu to the tournament games of the game history, once every row has its scores.</summary>
    static void OpenTournamentGames(Phone phone)
    {
        // Each pair is a control to tap and the screen it must lead to.
        phone.Through(("back", ScreenNames.Lobby), ("bar_history", ScreenNames.GameHistory), ("tournament_his", ScreenNames.TournamentGames));
        // The status shows "…" until the row's own data has come, so the end of the list request
        // alone is not enough to wait for.
        phone.Until(() => phone.Host.Screen.InFlight == 0 && phone.Text(Row + "chip/status") != "…", "the row's score and matches");
    }

    const string Row = "mRect/content/row_template/";

    /// <summary>
    /// Matches 1 and 3 end on the board and have logs; match 2 is left early and has none. This
    /// covers both forms of the row's button: one log replays directly, several open a list. A
    /// replay is right when its final position equals the one noted at the end of the live match.
    /// </summary>
    [Fact]
    public async Task Tournament_matches_whose_logs_the_server_keeps_replay_from_the_game_history()
    {
        // With no fee, a new player can join without being given coins.
        var id = await CreateAsync("Replay Cup", matches: 3, fee: 0);
        const string mobile = "9100000011", password = "kiran-pass-1";
        using var phone = new Phone(server.Url);
        phone.Start(wrap: server.DecidesFromTheBoard(phone));
        phone.Register("Kiran", mobile, password);
        // The join goes straight to the server and not through the app's screens, so the app is
        // switched to the tournament menu by hand afterwards.
        Assert.Equal("kavro:1", await PostAsync("joinned_insert1", ("user_id", "USER" + mobile), ("user_name", "Kiran"), ("tournament_id", N(id)),
            ("s_coin", "0"), ("w_coin", "0"), ("preS_coin", "0"), ("preW_coin", "0"), ("phone", mobile), ("password", password)));
        phone.App.SwitchTo(ScreenNames.TournamentMenu);
        phone.Go(ScreenNames.TournamentMenu);
        var archive = Kavro.Game.Replays.MatchArchive.Of(phone.App);

        // Match 1 ends on the board: its log goes up after its score. The player's name is the same on the
        // versus panel and the board.
        StartNextMatch(phone, 1, seats: 2);
        Assert.Equal("Kiran", phone.Text("p4/pt4"));
        PlayToResult(phone);
        phone.Go(ScreenNames.Result);
        // Noted before another match starts, to be compared with the replay's final position.
        var first = phone.App.Record().Log.Current;
        // Waits for the upload on the result screen, because the history can offer a replay only
        // for a log the server has.
        phone.Host.RunUntil(() => archive.Matches.Count == 1 && archive.Matches[0].Uploaded, 30, "match 1's log to reach the server");
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);

        // Match 2 is left by the dialog: scored, and no log.
        StartNextMatch(phone, 2, seats: 2);
        phone.Host.Advance(10);
        phone.Tap("crossvv");
        phone.Tap("yes");
        phone.Go(ScreenNames.TournamentMenu);

        // One match with a log: the row's button replays it.
        OpenTournamentGames(phone);
        // With a single log the button names its match number and opens the replay without a list.
        Assert.Equal("Replay #1", phone.Host.Node<Button>(Row + "replay").Text);
        Assert.True(phone.Host.CanTap(Row + "replay"));
        phone.Tap(Row + "replay");
        phone.Host.RunUntilScreen(ScreenNames.Replay, 10);
        Assert.Equal(first, phone.Host.Screen.Get<Kavro.Game.Replays.ReplayView>().Replay!.Final);
        Assert.Equal("Kiran", phone.Text("seat4/seat_name"));
        Assert.Equal("Computer", phone.Text("seat2/seat_kind"));
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentGames);

        // Match 3 ends on the board too: the row's button lists the three, and match 2 has no replay control.
        phone.App.SwitchTo(ScreenNames.TournamentMenu);
        phone.Go(ScreenNames.TournamentMenu);
        StartNextMatch(phone, 3, seats: 2);
        PlayToResult(phone);
        phone.Go(ScreenNames.Result);
        var third = phone.App.Record().Log.Current;
        // Two and not three: match 2 was left by the dialog and added no log to the archive.
        phone.Host.RunUntil(() => archive.Matches.Count == 2 && archive.Matches.All(m => m.Uploaded), 30, "match 3's log to reach the server");
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);
        OpenTournamentGames(phone);
        Assert.Equal("Replays", phone.Host.Node<Button>(Row + "replay").Text);
        phone.Tap(Row + "replay");
        Assert.True(phone.Visible("replays"));
        Assert.Equal("Replay Cup", phone.Text("replays/replays_card/replays_title"));
        const string card = "replays/replays_card/";
        // The panel shows a row for each of the three matches, including the one without a log,
        // and hides the fourth.
        Assert.Equal([true, true, true, false], Enumerable.Range(1, 4).Select(k => phone.Visible(card + "m" + k)));
        Assert.StartsWith("Match 2 · ", phone.Text(card + "m2/m2_text"));
        // Match 2 can't be replayed, and the next check finds its "none" mark in the same place.
        Assert.Equal([true, false, true], Enumerable.Range(1, 3).Select(k => phone.Host.CanTap(card + "m" + k + "/m" + k + "_replay")));
        Assert.Equal([false, true, false], Enumerable.Range(1, 3).Select(k => phone.Visible(card + "m" + k + "/m" + k + "_none")));
        phone.Tap(card + "m3/m3_replay");
        phone.Host.RunUntilScreen(ScreenNames.Replay, 10);
        Assert.Equal(third, phone.Host.Screen.Get<Kavro.Game.Replays.ReplayView>().Replay!.Final);
        // The two games must end differently, or the replay checks could pass with the wrong match
        // shown.
        Assert.NotEqual(first, third);
    }
}

/// <summary>The lists' messages when the server has nothing to show.</summary>
public sealed class TournamentEmptyListTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// No tournament is created in this class, so both lists come back empty. The two cases
    /// register on the same server, so each has its own number.
    /// </summary>
    [Theory]
    [InlineData("active_tournament", "NO Active Tournament", "9100000011")]
    [InlineData("joined_tournament", "NO Joined Tournament", "9100000012")]
    public void An_empty_list_says_so_and_its_close_returns_to_the_menu(string list, string message, string mobile)
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Kiran", mobile, "kiran-pass");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("tournament");
        phone.Go(ScreenNames.TournamentMenu);
        phone.Tap(list);
        Assert.Equal(message, phone.Popup());
        Assert.False(phone.Visible("loading"));
        phone.Tap("cross_pop");
        phone.Go(ScreenNames.TournamentMenu);
    }
}

/// <summary>Lists of several tournaments, a fee the player cannot pay, and a four-seat tournament's board.</summary>
public sealed class TournamentListTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    /// <summary>
    /// Creates a tournament open for joining, with five matches and a chosen number of places. No
    /// id is returned, because the test finds its tournaments by their place in the list.
    /// </summary>
    async Task CreateAsync(string name, long fee, string type, int size)
    {
        var now = DateTimeOffset.UtcNow;
        await using var scope = server.Server.Services.CreateAsyncScope();
        var (_, errors) = await scope.ServiceProvider.GetRequiredService<TournamentAdmin>().SaveAsync(null, new Tournament
        {
            Name = name, Matches = 5, TeamSize = 1, Fee = fee, PrizeText = "1000 coins", Type = type, SizeLimit = size,
            StartAt = now.AddHours(-1).ToUnixTimeMilliseconds(), LastJoinAt = now.AddDays(1).ToUnixTimeMilliseconds(),
            CloseAt = now.AddDays(2).ToUnixTimeMilliseconds(),
        });
        Assert.Empty(errors);
    }

    [Fact]
    public async Task Three_tournaments_make_three_cards_a_fee_too_high_offers_the_wallet_and_four_players_play_four_seats()
    {
        // Cards are expected in the order of creation. Two places here let a single join fill half
        // the bar.
        await CreateAsync("Free Four", 0, Tournament.FourPlayers, 2);
        await CreateAsync("Big Fee", 500, Tournament.TwoPlayers, 10);
        await CreateAsync("Third", 50, Tournament.TwoPlayers, 10);
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Meera", "9100000031", "meera-pass");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("tournament");
        phone.Go(ScreenNames.TournamentMenu);
        phone.Tap("active_tournament");
        phone.Go(ScreenNames.ActiveTournaments);
        Assert.Equal(["Free Four", "Big Fee", "Third"], new[] { 0, 1, 2 }.Select(i => phone.Text($"list/content/card{i}/name")));
        Assert.Equal(3 * (ActiveTournamentList.CardHeight + ActiveTournamentList.CardGap), phone.Host.Node<ScrollArea>("list").Content.Height);
        // The join button carries the index of its card, so the third card holds 2.
        Assert.Equal("2", phone.Text("list/content/card2/join_open/code_txt"));

        // Special plus win coins below the fee: the check still runs, then only the buy button shows.
        phone.Tap("list/content/card1/join_open");
        phone.Settle();
        Assert.True(phone.Visible("join"));
        Assert.Equal("You don't have Enough Coin", phone.Text("join_text"));
        // The two buttons exclude each other: a player who can't pay is offered coins in place of
        // the join.
        Assert.Equal((true, false), (phone.Visible("buy_coin"), phone.Visible("joined_btn")));
        phone.Tap("cross");
        Assert.False(phone.Visible("join"));

        phone.Tap("list/content/card0/join_open");
        phone.Settle();
        phone.Tap("joined_btn");
        Assert.Equal("Successfully joined", phone.Popup());
        phone.Tap("cross_pop");
        phone.Tap("back");
        phone.Go(ScreenNames.TournamentMenu);
        phone.Tap("active_tournament");
        phone.Go(ScreenNames.ActiveTournaments);
        Assert.Equal(0.5f, phone.Host.Node<Picture>("list/content/card0/bar").Fill);   // one of two places
        Assert.Equal("50% full", phone.Text("list/content/card0/full"));
        phone.Tap("list/content/card1/join_open");
        phone.Settle();
        phone.Tap("buy_coin");
        phone.Go(ScreenNames.Wallet);

        phone.App.SwitchTo(ScreenNames.JoinedTournaments);
        phone.Go(ScreenNames.JoinedTournaments);
        // One card high: of the three tournaments, just the joined one is listed here.
        Assert.Equal(JoinedTournamentList.CardHeight + JoinedTournamentList.CardGap, phone.Host.Node<ScrollArea>("list").Content.Height);
        phone.Tap("list/content/card0/play_now");
        phone.Go(ScreenNames.TournamentMatches);
        // The seat count is already set when the match list opens, before the colour choice and
        // the board.
        Assert.Equal(4, phone.App.Seats().PlayerCount);
        Assert.Equal((true, false), (phone.Visible("m5"), phone.Visible("m6")));
        phone.Tap("p1");
        phone.Go(ScreenNames.TournamentColourChoice);
        phone.Tap("btn_play");
        phone.Go(ScreenNames.LobbyBoard);
        // Seats 1 to 3 are the computer's; the player sits at seat 4.
        for (var seat = 1; seat <= 3; seat++) Assert.Equal("Computer", phone.Text($"p{seat}/kind{seat}"));
        // A two-player match uses seats 2 and 4, so p1 and p3 are the ones that show a four-seat
        // board.
        Assert.True(phone.Visible("p1") && phone.Visible("p3"));
    }
}
