/*
 * Plays coin matches, daily free games, a tournament entry and an offline match through a
 * simulated phone against a running server, then compares what the phone shows with the balances
 * and records the server holds. A typical test signs up a player with chosen coins, pays the
 * entry, lets the server's outcome be set, drives the board to its end and reads the books. The
 * shared steps sit in an abstract base that holds the server fixture, so other test classes can
 * derive from it. Lost connections come from a wrapper around the phone's web client, whose flags
 * a test flips between steps; they must be set after sign-up and entry if those are to succeed.
 */
using Kavro.Protocol.Rules;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Protocol;
using Kavro.Server.Accounts;
using Kavro.Server.Matches;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.EndToEnd.Tests;

/// <summary>Coin matches and the daily free game, from the lobby through the board to settled balances.</summary>
public sealed class CoinMatchTests(ServerFixture fixture) : CoinMatchSteps(fixture), IClassFixture<ServerFixture>
{
    /// <summary>
    /// In the first row the fee of 100 takes 50 bonus and 50 special. The pot is 400 and the prize
    /// nine tenths of it, 360, which comes back as the 50 bonus plus 310 win coins. In the last row
    /// only 50 of the 60 bonus coins go into the fee of 200, and special coins cover the other 150.
    /// </summary>
    public static IEnumerable<object[]> Matches =>
    [
        // seats, fee, balances (bonus, special, win), won -> after the entry, after the match
        [4, 100, new long[] { 50, 500, 0 }, true, new long[] { 0, 450, 0 }, new long[] { 50, 450, 310 }],   // 50 bonus in the fee, back with the prize
        [4, 100, new long[] { 30, 40, 100 }, false, new long[] { 0, 0, 70 }, new long[] { 0, 0, 70 }],       // bonus, all special, then win
        [2, 50, new long[] { 80, 0, 100 }, true, new long[] { 80, 0, 50 }, new long[] { 80, 0, 140 }],      // below 100 no bonus: prize 90
        [2, 200, new long[] { 60, 300, 0 }, false, new long[] { 10, 150, 0 }, new long[] { 10, 150, 0 }],    // lost by timeouts
    ];

    /// <summary>
    /// Follows one row of the table through the whole match, checking balances twice: once when the
    /// fee has been taken and once after the result screen has settled. Each row signs up its own
    /// player, so rows do not disturb each other's balances.
    /// </summary>
    [Theory]
    [MemberData(nameof(Matches))]
    public async Task A_coin_match_against_the_computer_settles_the_balances(int seats, int fee, long[] start, bool won, long[] entered, long[] settled)
    {
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        SignUpWith(phone, mobile, start);

        phone.Tap(seats == 4 ? "vsmp" : "vsmp2");
        phone.Go("prize_color");
        // Walks the stepper's own list from 50, one tap for each step, so the number of taps
        // follows that list. A fee of 50 needs no tap, and a fee missing from the list would run
        // past its end.
        for (var f = 50; f < fee; f = EntryFeeStepper.Steps[Array.IndexOf(EntryFeeStepper.Steps, f) + 1]) phone.Tap("plus");
        Assert.Equal(fee.ToString(), phone.Text("coin"));
        // Every seat but the player's is badged as a computer before anything is paid.
        var layout = seats == 4 ? "player_4" : "player_2";
        // The player's own row is left out: rows 1 to 3 are opponents with four seats, row 2 with
        // two.
        foreach (var seat in seats == 4 ? new[] { 1, 2, 3 } : [2])
        {
            Assert.True(phone.Visible($"{layout}/row{seat}/robot"));
            Assert.Contains(phone.Text($"{layout}/row{seat}/kind"), new[] { "Computer", "Expert computer" });
            Assert.StartsWith("USER1000", phone.Text($"{layout}/row{seat}/id"));
        }
        // The entry's flag and the seat kinds are stored apart, and must agree on whether an
        // expert computer is playing.
        Assert.Equal(phone.App.Entry().SpecialComputer, phone.App.Seats().Kinds.Contains(SeatKind.ExpertComputer));

        phone.Tap("btn_play");
        phone.Until(() => phone.Visible("vs"), "the versus panel");
        Assert.Equal(seats == 4 ? ColourChoice.AgainstComputers : ColourChoice.ComputerTakesSeat, phone.Text("vs_text"));
        // The fee has already left the server's balances while the versus panel shows, before the
        // board opens.
        Assert.Equal(entered, await BalancesAsync(mobile));
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, ColourChoice.VersusSeconds + 0.1);

        Assert.Equal(fee * seats, phone.App.Record().MatchPot);
        Assert.Equal($"Coin game · {seats} players", phone.Text("title"));
        phone.Tap("crossvv");
        Assert.Equal($"Match pot: {fee * seats} coins", phone.Text("pot_text"));
        phone.Tap("no");
        phone.Tap("on_pop");
        Assert.Equal(("Prize", MatchInfoPopUp.Prize(fee, seats)), (phone.Text("pop_mode"), phone.Text("pop_prize")));
        phone.Tap("close_pop");

        // Set once the board is open and before the match is played out, with the same outcome the
        // board is then driven to.
        await Server.ServiceDecidedAsync(mobile, seats, won);
        if (won) WinNow(phone);
        else phone.Host.RunUntilScreen(ScreenNames.Result, 1200);   // the player never moves: four timeouts put them out
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        phone.Settle();
        // The popup's text is passed as the failure message, so a failed upload shows its reason
        // in the test output.
        Assert.False(phone.Visible("pop"), phone.Visible("pop") ? phone.Text("pop_text") : "");
        Assert.Equal(won ? 1 : 0, phone.App.Record().PlayerWon);
        if (!won)
        {
            Assert.True(phone.Visible("loose"));
            Assert.Equal("You missed four turns in a row. The match counts as lost.", phone.Text("loose_text"));
        }

        var record = await LastRecordAsync(mobile);
        // The prize is worked out in whole coins: 2 seats at 50 give 100 * 9 / 10 = 90. A lost
        // match records 0.
        Assert.Equal((seats, won, won ? fee * seats * 9 / 10 : 0L), (record.Seats, record.Won, record.Prize));
        Assert.Equal(phone.App.Entry().SpecialComputer ? "S" : "N", record.Btype);
        // A win must name the player's own id as winner; after a loss the winner is expected to be
        // the record's first player.
        Assert.Equal(won ? "USER" + mobile : record.P1id, record.Wid);
        Assert.Equal(settled, await BalancesAsync(mobile));

        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        // The lobby shows special and win coins as one sum and bonus coins on their own: the first
        // row ends with 450 + 310 = 760 coins and 50 bonus.
        Assert.Equal((settled[1] + settled[2]).ToString(), phone.Text("coin"));
        Assert.Equal(settled[0].ToString(), phone.Text("bonus"));
        await AssertLedgerAsync();
    }

    /// <summary>
    /// Either way the player must end with a single prize of 90. In the second case the server has
    /// already paid when the repeat arrives, so the repeat must add nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]   // the request never reached the server
    [InlineData(true)]    // the server paid, the answer was lost
    public async Task A_failed_settlement_repeated_pays_once(bool reachedServer)
    {
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        var flaky = new FlakyWebClient(reachedServer);
        SignUpWith(phone, mobile, [0, 500, 0], web => flaky.Over(web));

        phone.Tap("vsmp2");
        phone.Go("prize_color");
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        await Server.ServiceDecidedAsync(mobile, 2, won: true);
        // Entry fees and settlements are posted to the same address, so the failure is armed only
        // after the fee is paid; set earlier, it would hit the entry instead.
        flaky.FailNextUpdate = true;
        WinNow(phone);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        Assert.Equal("Check Your Internet Connection", phone.Popup());
        // Only a balance update was made to fail, so the step reported here is the settlement and
        // not the game record sent before it.
        Assert.Equal(1, phone.Host.Screen.Get<ResultPage>().FailedStep);
        long[] expected = reachedServer ? [0, 450, 90] : [0, 450, 0];
        Assert.Equal(expected, await BalancesAsync(mobile));

        // Closing the message is what sends the settlement again.
        phone.Tap("close");
        phone.Settle();
        Assert.False(phone.Visible("pop"));
        Assert.Equal(new long[] { 0, 450, 90 }, await BalancesAsync(mobile));
        // The phone's own copy of the balances must have caught up too, at 90 win and 450 special
        // coins.
        Assert.Equal(90 + 450, phone.App.Session().PlayerWinCoin + phone.App.Session().PlayerSpecialCoin);
        await AssertLedgerAsync();
    }

    /// <summary>
    /// The fee is 100 after one tap on plus, paid with 50 bonus and 50 special coins. If the repeat
    /// were charged as a new entry, another 100 would be gone and special coins would fall below
    /// 450.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task An_entry_fee_repeated_after_a_lost_answer_is_taken_once(bool reachedServer)
    {
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        var flaky = new FlakyWebClient(reachedServer);
        SignUpWith(phone, mobile, [50, 500, 0], web => flaky.Over(web));
        phone.Tap("vsmp");
        phone.Go("prize_color");
        phone.Tap("plus");
        flaky.FailNextUpdate = true;
        phone.Tap("btn_play");
        Assert.Equal("Check Your Internet Connection", phone.Popup());
        Assert.False(phone.Host.CanTap("plus"));   // the repeat asks for the same fee
        phone.Tap("pop_cross");
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        Assert.Equal(new long[] { 0, 450, 0 }, await BalancesAsync(mobile));
        // The bonus part of the fee must still read 50 after the repeat, since that is the share a
        // win gives back as bonus.
        Assert.Equal((0, 450, 50), (phone.App.Session().PlayerBonusCoin, phone.App.Session().PlayerSpecialCoin, phone.App.Entry().UsedBonus));
        await AssertLedgerAsync();
    }

    /// <summary>
    /// Covers a result that outlives the running app: it is kept on the phone when the upload
    /// fails, and sent from the lobby after a restart.
    /// </summary>
    [Fact]
    public async Task A_won_match_whose_result_could_not_be_sent_is_reported_and_paid_at_the_next_start()
    {
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        var flaky = new FlakyWebClient(false);
        SignUpWith(phone, mobile, [0, 500, 0], web => flaky.Over(web));
        phone.Tap("vsmp2");
        phone.Go("prize_color");
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        await Server.ServiceDecidedAsync(mobile, 2, won: true);
        flaky.Down = true;   // the board itself sends nothing
        WinNow(phone);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        Assert.Equal(ResultUploads.RecordNoInternet, phone.Popup());
        // Closing the message tries again, and with the connection still down the same message
        // returns.
        phone.Tap("close");
        Assert.Equal(ResultUploads.RecordNoInternet, phone.Popup());
        Assert.Equal(new long[] { 0, 450, 0 }, await BalancesAsync(mobile));

        // The player gives up and closes the game; the next start reports the match and is paid once.
        flaky.Down = false;
        // Neither flag of this new wrapper is set, so it passes every request on.
        var next = new FlakyWebClient(false);
        phone.Start(wrap: web => next.Over(web));
        phone.Go(ScreenNames.Lobby);
        // The stored result is removed once it has been dealt with, so its absence marks the
        // moment when the balances can be checked.
        phone.Until(() => PendingResult.Load(phone.App) == null, "the pending result to go");
        phone.Settle();
        Assert.Equal(new long[] { 0, 450, 90 }, await BalancesAsync(mobile));
        Assert.Equal("540", phone.Text("coin"));
        Assert.True((await LastRecordAsync(mobile)).Won);
        // One more start shows that nothing is left to send: the balance stays at 90 win coins and
        // is not paid again.
        phone.Start();
        phone.Go(ScreenNames.Lobby);
        Assert.Equal(new long[] { 0, 450, 90 }, await BalancesAsync(mobile));
        await AssertLedgerAsync();
    }

    /// <summary>
    /// A visit to the colour choice uses up a free game even if the player goes back without
    /// playing. The first game is played to the end, the second only opened, and the third tap is
    /// refused in the lobby.
    /// </summary>
    [Fact]
    public async Task Two_free_games_a_day_from_the_first_day_and_the_third_is_refused()
    {
        using var phone = new Phone(Server.Url);
        var mobile = NextMobile();
        SignUpWith(phone, mobile, [0, 0, 0]);
        // A new player, once the lobby has its settings and date: the day's two free games.
        Reopen(phone);
        phone.Tap("vspc2");
        phone.Go(ScreenNames.ColourChoice);
        Assert.False(phone.App.Entry().SpecialComputer);
        phone.Tap("btn_play");
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        phone.Tap("on_pop");
        Assert.Equal(("Free", "0", "10 bonus"), (phone.Text("pop_mode"), phone.Text("pop_fee"), phone.Text("pop_prize")));
        phone.Tap("close_pop");
        await Server.ServiceDecidedAsync(mobile, 2, won: true);
        WinNow(phone);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        phone.Settle();
        Assert.False(phone.Visible("pop"));
        Assert.False(phone.Visible("play_again"));
        Assert.Equal("Kiran WIN 10 COIN", phone.Text("name_s"));
        // A free game costs nothing, and its prize of 10 goes to the bonus coins, not to the win
        // coins.
        Assert.Equal(new long[] { 10, 0, 0 }, await BalancesAsync(mobile));
        Assert.True((await LastRecordAsync(mobile)).FreeGame);
        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        Assert.Equal("10", phone.Text("bonus"));

        phone.Tap("vspc2");
        phone.Go(ScreenNames.ColourChoice);
        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        phone.Tap("vspc2");
        Assert.Equal(Kavro.Game.Shell.Lobby.PlayMode.NoFreeGame, phone.Popup("mode_pop", "mode_pop_text"));
        Assert.Equal(ScreenNames.Lobby, phone.Screen);
        phone.Tap("mode_close");

        // A day later (the app's clock carries on from the date it read): two again, and the third refused.
        phone.App.Frame(TimeSpan.FromDays(1).TotalSeconds);
        Reopen(phone);
        for (var game = 0; game < 2; game++)
        {
            phone.Tap("vspc2");
            phone.Go(ScreenNames.ColourChoice);
            phone.Tap("back");
            phone.Go(ScreenNames.Lobby);
        }
        phone.Tap("vspc2");
        Assert.Equal(Kavro.Game.Shell.Lobby.PlayMode.NoFreeGame, phone.Popup("mode_pop", "mode_pop_text"));
    }

    /// <summary>
    /// A restart on the same day must not hand out new free games: the stored count of 0 has to
    /// survive both the start and a fresh visit to the lobby.
    /// </summary>
    [Fact]
    public void A_player_signed_in_since_before_keeps_the_day_they_are_on()
    {
        using var phone = new Phone(Server.Url);
        SignUpWith(phone, NextMobile(), [0, 0, 0]);
        // Both of today's free games were used in an earlier run.
        var store = phone.App.Get<ISettingsStore>();
        store.SetInt("matchf", 0);
        phone.Start();
        phone.Go(ScreenNames.Lobby);
        if (phone.Visible("pop")) phone.Tap("cross1");
        Reopen(phone);
        phone.Tap("vspc2");
        Assert.Equal(Kavro.Game.Shell.Lobby.PlayMode.NoFreeGame, phone.Popup("mode_pop", "mode_pop_text"));
    }

    /// <summary>
    /// The seats and the entry are filled in by hand, so the test begins at the colour choice
    /// without going through any tournament screen.
    /// </summary>
    [Fact]
    public void A_tournament_match_the_server_does_not_start_says_so_and_can_be_tried_again()
    {
        using var phone = new Phone(Server.Url);
        SignUpWith(phone, NextMobile(), [0, 0, 0]);
        phone.App.Seats().GamePlayType = GameType.Tournament;
        phone.App.Seats().PlayerCount = 2;
        phone.App.Entry().Tournament = new TournamentMatch("424242", 10, 1);
        phone.App.SwitchTo(ScreenNames.ColourChoice);
        phone.Go(ScreenNames.ColourChoice);
        phone.Tap("btn_play");
        Assert.Equal(ColourChoice.TournamentRefused, phone.Popup());
        // Shows that the request did go out, so the message answers an attempt to start the match
        // and not a check made on the phone alone.
        Assert.Contains(phone.Web.Urls, u => u.EndsWith("application/update_match.php", StringComparison.Ordinal));
        phone.Tap("pop_cross");
        Assert.True(phone.Host.CanTap("btn_play"));
        Assert.Equal(ScreenNames.ColourChoice, phone.Screen);
    }

    [Fact]
    public void An_offline_match_without_an_account_uploads_nothing_and_plays_again_as_itself()
    {
        using var phone = new Phone(Server.Url);
        phone.Start(ScreenNames.FirstPage);
        // Counted after the start, so that requests made while starting up do not matter.
        var sent = phone.Web.Count;
        phone.Tap("vspc2");
        phone.Host.RunUntilScreen(ScreenNames.OfflineBoard, 2);
        WinNow(phone, ScreenNames.OfflineBoard);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        // Gives the result screen 30 frames in which an upload would show itself before the count
        // is compared.
        phone.Host.Frames(30);
        Assert.Equal(sent, phone.Web.Count);
        Assert.False(phone.Visible("loading"));
        phone.Tap("play_again");
        phone.Host.RunUntilScreen(ScreenNames.OfflineBoard, 2);
        Assert.Equal(GameType.VersusComputer, phone.App.Seats().GamePlayType);
    }
}

/// <summary>What the coin match tests do on the way: a player with coins, a win at once, the server's books.</summary>
public abstract class CoinMatchSteps(ServerFixture server)
{
    protected ServerFixture Server => server;

    /// <summary>
    /// Shared by all classes that derive from this one and raised atomically, so tests running side
    /// by side get different numbers. The first one handed out is 9100000001.
    /// </summary>
    private static long _mobile = 9100000000;
    protected static string NextMobile() => Interlocked.Increment(ref _mobile).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Asks for the lobby even if it is already showing, and runs a frame before waiting for it, so
    /// that the lobby is entered afresh.
    /// </summary>
    protected static void Reopen(Phone phone)
    {
        phone.App.SwitchTo(ScreenNames.Lobby);
        phone.Host.Frame();
        phone.Go(ScreenNames.Lobby);
    }

    /// <summary>
    /// Takes the coins in the order bonus, special, win. The account has to exist before coins can
    /// be given, hence the two starts. The wrapper is applied to both, so it still sits in front of
    /// the web client in the run the test goes on with.
    /// </summary>
    protected void SignUpWith(Phone phone, string mobile, long[] coins, Func<IWebClient, IWebClient>? wrap = null)
    {
        phone.Start(wrap: wrap);
        phone.Register("Kiran", mobile, "kiran-pass-1");
        GiveAsync(mobile, coins[0], coins[1], coins[2]).GetAwaiter().GetResult();
        // A new run signs in again and reads the balances the server holds.
        phone.Start(wrap: wrap);
        Assert.Equal(ScreenNames.Lobby, phone.Screen);
        if (phone.Visible("pop")) phone.Tap("cross1");
    }

    /// <summary>Brings blue within one square of its fourth token home, ahead on points, and rolls for it until it arrives.</summary>
    internal static void WinNow(Phone phone, string board = ScreenNames.LobbyBoard)
    {
        phone.App.Record().Arrange(Near(phone.App.Record().Match));
        var host = phone.Host;
        // The condition itself does the playing: each check makes at most one tap and asks to go
        // on, and while neither control can be tapped it only waits for the other seats. It ends
        // when the board is left, so callers still wait for the result screen.
        host.RunUntil(() =>
        {
            if (host.ScreenName != board) return true;
            if (host.CanTap("p4/d4")) host.Tap("p4/d4");
            else if (host.CanTap(GamePlayScreen.BoardFrame + "/b4")) host.Tap(GamePlayScreen.BoardFrame + "/b4");
            return false;
        }, 3000, "blue's last token home");
    }

    /// <summary>
    /// Positions hold four tokens for each seat in one row, so the fourth seat, index 3, owns 12 to
    /// 15. Three of them go home and the home count is set to 3 to match; the last stands at 56.
    /// The match passed in is changed and returned, not copied.
    /// </summary>
    protected static LudoMatch Near(LudoMatch m)
    {
        for (var t = 12; t < 15; t++) m.Board.Positions[t] = LudoRules.Home;
        m.Board.Positions[15] = 56;
        m.Board.Homes[3] = 3;
        m.Board.Points[3] = 5000;
        return m;
    }

    /// <summary>
    /// Brings the balances to the given amounts by posting the difference from what the player
    /// already has, which may be negative. Posting through the ledger keeps the books in step with
    /// the balances for the audit at the end of a test.
    /// </summary>
    protected async Task GiveAsync(string mobile, long bonus, long special, long win)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == mobile);
        var start = await BalancesAsync(mobile);
        Assert.True(await ledger.RunAsync(user.Id, async w =>
        {
            // The random part gives every grant a key of its own, so no two grants look like
            // repeats of one another.
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Coins(bonus - start[0], special - start[1], win - start[2]), null);
            return true;
        }, false));
    }

    /// <summary>
    /// Returns bonus, special and win coins, in that order. A new scope and an untracked query read
    /// what is stored now, not an entity loaded earlier. Throws if no user has this mobile.
    /// </summary>
    protected async Task<long[]> BalancesAsync(string mobile)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        var u = await db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
        return [u.BonusCoin, u.SpecialCoin, u.WinCoin];
    }

    /// <summary>
    /// The highest id counts as the latest record. Throws if the player has none, so a match that
    /// was never recorded fails the test here.
    /// </summary>
    protected async Task<GameRecord> LastRecordAsync(string mobile)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        var u = await db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile);
        return await db.Set<GameRecord>().AsNoTracking().Where(r => r.UserId == u.Id).OrderByDescending(r => r.Id).FirstAsync();
    }

    /// <summary>
    /// The audit returns a list of what it finds, and an empty one passes. It covers the ledger as
    /// a whole, not one player.
    /// </summary>
    protected async Task AssertLedgerAsync()
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }
}

/// <summary>Fails the next balance update once: before it reaches the server, or after the server has answered.</summary>
public sealed class FlakyWebClient(bool reachServer)
{
    /// <summary>
    /// Lets the nested client read the choice made in the constructor.
    /// </summary>
    public bool ReachServer => reachServer;
    /// <summary>
    /// Works once: the client clears it when it fails a request, so the repeat gets through.
    /// </summary>
    public bool FailNextUpdate { get; set; }
    /// <summary>Every request fails as if the server were down.</summary>
    public bool Down { get; set; }

    /// <summary>
    /// The flags stay on this object and not on the client returned, so a test can flip them after
    /// the app has restarted and wrapped a new client.
    /// </summary>
    public IWebClient Over(IWebClient inner) => new Client(this, inner);

    private sealed class Client(FlakyWebClient owner, IWebClient inner) : IWebClient
    {
        public async Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
        {
            if (owner.Down) return WebResponse.Network("connection refused");
            // Posts to other addresses pass through and leave the flag set, so it waits for the
            // next balance update.
            if (!owner.FailNextUpdate || !url.EndsWith(CoinUpdate.Path, StringComparison.Ordinal)) return await inner.Post(url, fields, ct);
            owner.FailNextUpdate = false;
            // Waits for the server to finish and then drops its answer, so the change is booked
            // while the phone sees only a broken connection.
            if (owner.ReachServer) await inner.Post(url, fields, ct);
            return WebResponse.Network("connection reset");
        }

        /// <summary>
        /// Reads and downloads go straight through whatever the flags say; only posts are made to
        /// fail.
        /// </summary>
        public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);
        public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);
    }
}
