using System.Globalization;
using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Chat;
using Kavro.Game.Online.Matchmaking;
using Kavro.Game.Online.Rooms;
using Kavro.Game.Shell;
using Kavro.Protocol;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The game app on one side and a plain room client on the other, through the real server, where the
/// other side must do exactly one thing at one moment (a joiner's greeting, a fee named on the wire, a
/// leave mid-search, the same account twice): the random search, the online board, the private table,
/// the dice check and the settlement. Chat and the early ends are played between two games (TwoGamesTests).
/// </summary>
public sealed class OnlineAppTests(OnlineServerFixture f) : IClassFixture<OnlineServerFixture>
{
    static Dictionary<string, string> Level(int fee) => new() { [RoomEvents.LevelProperty] = fee.ToString(CultureInfo.InvariantCulture) };

    async Task<(Account App, Account Other)> TwoAsync(long special = 500)
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        await a.GiveAsync(0, special, 0);
        await b.GiveAsync(0, special, 0);
        return (a, b);
    }

    /// <summary>The app presses play on the coin game for two and its search opens a room and waits.</summary>
    internal static void SearchAsCreator(AppPhone app, int fee)
    {
        app.ToCoinColourScreen(fee);
        app.Until(() => !app.App.Current!.Get<RandomMatchSearch>().Connecting, "the room service", 60);
        app.Tap("btn_play");
        app.Until(() => app.App.Current!.Get<RandomMatchSearch>().CreatorWaitLeft > 0, "the search to open a room");
        Assert.True(app.Visible("vs"));
        Assert.StartsWith(RandomMatchSearch.Searching, app.Text("vs_text"));
        Assert.EndsWith(" s", app.Text("vs_text"));
        Assert.False(app.Visible("vs/p2"));   // nobody is shown until somebody comes
    }

    /// <summary>A person with the same fee joins the app's room the way a searching app does.</summary>
    internal static async Task<Phone> JoinSearchAsync(RoomServer server, Account b, int fee)
    {
        Assert.True(await b.PayFeeAsync(fee));
        var peer = await Phone.ConnectAsync(server, b);
        peer.Rooms.JoinRandomOrCreate(Level(fee), 2, "9999", Play.Options(Level(fee)));
        var joined = await peer.NextAsync("joined");
        Assert.False(joined.Room!.Created, "the search made a room of its own");
        peer.Rooms.Raise(RoomEvents.JoinerHello, [b.Name]);
        return peer;
    }

    [Fact]
    public async Task A_random_match_meets_plays_to_the_result_settles_and_its_dice_verify()
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        SearchAsCreator(app, 100);
        await using var peer = await JoinSearchAsync(f.Server, b, 100);
        app.Until(() => app.Text("vs_text") == RandomMatchSearch.Found, "the joiner's greeting", 20);
        var heard = app.App.Time;
        app.Until(() => app.Text("vs_text") == "You play " + b.Name, "the opponent on the versus panel", 20);
        Assert.Equal(1, app.App.Record().MadeRoom);
        await peer.EventAsync(RoomEvents.CreatorHello);
        await peer.EventAsync(RoomEvents.MatchStart, 20);
        app.UntilScreen(ScreenNames.OnlineBoard, 20);
        // 4.15 s to the start, then 4.15 s of the versus panel (and the start's trip through the service).
        Assert.InRange(app.App.Time - heard, RandomMatchSearch.StartSeconds + ColourChoice.VersusSeconds - 0.05, 10);
        Assert.Equal("Online player", app.Text("p2/kind2"));
        Assert.False(app.Visible("p2/robot2"));
        Assert.Equal("Online match", app.Text("header/title"));

        var played = Peer.PlayAsync(peer, OnlineMatchSeat.Joiner);
        app.Until(() => app.Screen == ScreenNames.Result || played.IsFaulted, "the match to end", 6000, app.PlayTurn);
        var service = await played ?? throw new Xunit.Sdk.XunitException("no result");
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");

        var appWon = service.WinnerId == a.Id;
        Assert.Equal(appWon ? 1 : 0, app.App.Record().PlayerWon);
        Assert.Equal("Online player", app.Text("i" + (appWon ? 2 : 1) + "/kind"));
        // The rows show the service's points, the winner's first.
        Assert.Equal((service.WinnerPoints.ToString(CultureInfo.InvariantCulture), service.LoserPoints.ToString(CultureInfo.InvariantCulture)), (app.Text("s1"), app.Text("s2")));
        // Both records as the service saw the match: the other result is refused.
        Assert.False(await b.RecordAsync(won: appWon, appWon ? 0 : 180, a.Id));
        Assert.True(await b.RecordAsync(won: !appWon, appWon ? 0 : 180, a.Id));
        Assert.Equal(appWon ? new Coins(0, 400, 180) : new Coins(0, 400, 0), await a.BalancesAsync());

        app.Until(() => app.Visible("verify"), "the verify button");
        app.Tap("verify");
        Assert.Equal($"All {service.Dice.Rolls.Length} rolls match the service's commitment.", app.Text("verify_text"));
        Assert.True(service.Dice.Rolls.Length > 20);
        Assert.Equal(service.Dice.Rolls, app.App.OnlineMatch().Seen);
    }

    /// <summary>The app's search meets a person and both boards open; the app made the room and moves first.</summary>
    async Task<Phone> RandomMatchAsync(AppPhone app, Account b, int fee = 100)
    {
        SearchAsCreator(app, fee);
        var peer = await JoinSearchAsync(f.Server, b, fee);
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        await peer.EventAsync(RoomEvents.MatchStart, 30);
        await peer.NextAsync("match started");
        return peer;
    }

    async Task RefundsDoneAsync()
    {
        var refunds = f.Server.Get<Kavro.Server.Rooms.FeeRefunds>();
        for (var i = 0; i < 400 && refunds.Running > 0; i++) await Task.Delay(25);
        await Task.Delay(100);
        for (var i = 0; i < 400 && refunds.Running > 0; i++) await Task.Delay(25);
    }

    /// <summary>A shown text or picture of the open screen that names or shows a computer seat, or null.</summary>
    static string? ComputerShown(AppPhone app, string[] words)
    {
        foreach (var n in app.App.Current!.Root.Descendants())
        {
            if (!n.Shown) continue;
            if (n is Kavro.Engine.Picture { Image: Kavro.Engine.Pictures.Robot }) return $"{n.Name}: a computer badge";
            var text = n switch { Kavro.Engine.Label l => l.Text, Kavro.Engine.Button b => b.Text, _ => "" };
            if (words.FirstOrDefault(w => System.Text.RegularExpressions.Regex.IsMatch(text, $@"\b{System.Text.RegularExpressions.Regex.Escape(w)}\b",
                    System.Text.RegularExpressions.RegexOptions.IgnoreCase)) is { } named)
                return $"{n.Name}: '{text}' names '{named}'";
        }
        return null;
    }

    [Fact]
    public async Task A_real_players_only_search_names_and_shows_no_computer_in_any_frame()
    {
        var (a, _) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        app.ToCoinColourScreen(100);
        app.Until(() => !app.App.Current!.Get<RandomMatchSearch>().Connecting, "the room service", 60);
        app.Tap("real_switch");
        Assert.Equal("On", app.Text("real_switch"));
        // The computer the line-up would have seated: its name, its id, the words for a computer.
        string[] words =
        [
            "computer",
            .. app.App.Seats().Names.Take(3).Where(n => n != app.App.Seats().Names[3] && n != a.Name),
            app.App.Entry().Seat1Id, app.App.Entry().Seat2Id, app.App.Entry().Seat3Id,
        ];
        var frames = 0;
        void Check()
        {
            frames++;
            Assert.Null(ComputerShown(app, words));
        }
        Check();
        app.Tap("btn_play");
        app.Until(() => app.App.Current!.Get<RandomMatchSearch>().CreatorWaitLeft > 0, "the search to open a room", 30, Check);
        app.Until(() => app.Visible("pop"), "the search to give up", 70, Check);
        Check();
        Assert.Equal(RandomMatchSearch.NobodyCame(100), app.Text("pop_text"));
        Assert.True(frames > 60 * 30, $"{frames} frames checked");
        await RefundsDoneAsync();
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
    }

    [Theory]
    [InlineData(false)]   // a labelled computer takes the seat after 20.15 s
    [InlineData(true)]    // real players only: no match, and the fee comes back
    public async Task Different_fees_never_meet(bool realOnly)
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        int fee = realOnly ? 200 : 100, otherFee = realOnly ? 300 : 50;
        app.ToCoinColourScreen(fee);
        Assert.True(app.Visible("real_card"));
        app.Until(() => !app.App.Current!.Get<RandomMatchSearch>().Connecting, "the room service", 60);
        if (realOnly) app.Tap("real_switch");
        Assert.Equal(realOnly ? "On" : "Off", app.Text("real_switch"));
        // A search for people only names no computer in the line-up.
        Assert.Equal(!realOnly, app.Visible("player_2/row2/robot"));
        Assert.Equal(realOnly ? "Real players only" : "Computer", app.Text("player_2/row2/kind") is "Expert computer" ? "Computer" : app.Text("player_2/row2/kind"));
        app.Tap("btn_play");
        app.Until(() => app.App.Current!.Get<RandomMatchSearch>().CreatorWaitLeft > 0, "the search to open a room");
        Assert.StartsWith(realOnly ? RandomMatchSearch.SearchingReal : RandomMatchSearch.Searching, app.Text("vs_text"));
        Assert.Equal(new Coins(0, 500 - fee, 0), await a.BalancesAsync());

        // A person searching at another fee opens a room of their own.
        Assert.True(await b.PayFeeAsync(otherFee));
        await using var peer = await Phone.ConnectAsync(f.Server, b);
        peer.Rooms.JoinRandomOrCreate(Level(otherFee), 2, otherFee.ToString(CultureInfo.InvariantCulture), Play.Options(Level(otherFee)));
        Assert.True((await peer.NextAsync("joined")).Room!.Created);

        if (!realOnly)
        {
            app.Until(() => app.Text("vs_text") == ColourChoice.ComputerTakesSeat, "the computer fall-back", 25);
            Assert.InRange(app.App.Time, RandomMatchSearch.WaitSeconds, 200);
            // The room service plays the computer seat; the board shows it as one.
            app.UntilScreen(ScreenNames.OnlineBoard, 10);
            Assert.True(app.App.Seats().ByService);
            Assert.Contains(app.Text("p2/kind2"), new[] { "Computer", "Expert computer" });
            Assert.True(app.Visible("p2/robot2"));
            return;
        }
        app.Until(() => app.Visible("pop"), "the search to give up", 70, () => Assert.NotEqual(ScreenNames.LobbyBoard, app.Screen));
        Assert.Equal(RandomMatchSearch.NobodyCame(fee), app.Text("pop_text"));
        Assert.Equal(ScreenNames.CoinMatchColourChoice, app.Screen);
        Assert.False(app.Visible("vs"));
        Assert.Equal("Real players only", app.Text("player_2/row2/kind"));
        await RefundsDoneAsync();
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        Assert.Equal("500", app.App.Session().PlayerSpecialCoin.ToString(CultureInfo.InvariantCulture));
        // The other fee's search was not given anything back: its room is still open.
        Assert.Equal(new Coins(0, 500 - otherFee, 0), await b.BalancesAsync());
    }

    [Theory]
    [InlineData(false)]   // before the start: back to the lobby, and the service returns the fee
    [InlineData(true)]    // after the start, on the versus panel: the match is the app's
    public async Task A_person_who_leaves_before_the_board_opens(bool afterStart)
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        SearchAsCreator(app, 100);
        await using var peer = await JoinSearchAsync(f.Server, b, 100);
        if (afterStart) app.Until(() => app.Text("vs_text") == "You play " + b.Name, "the start", 20);
        else app.Until(() => app.Text("vs_text") == RandomMatchSearch.Found, "the person", 20);
        peer.Rooms.Leave();
        if (!afterStart)
        {
            app.UntilScreen(ScreenNames.Lobby, 10);
            await RefundsDoneAsync();
            Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
            return;
        }
        app.UntilScreen(ScreenNames.Result, 30);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        Assert.Equal(1, app.App.Record().PlayerWon);
        Assert.Equal(new Coins(0, 400, 180), await a.BalancesAsync());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task The_side_that_gives_up_sees_its_loss_and_the_other_its_win_when_the_winner_leaves_at_once(bool appGivesUp)
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        await using var peer = await RandomMatchAsync(app, b);
        if (appGivesUp)
        {
            app.Tap("crossvv");
            app.Tap("yes");
            Assert.Equal(["1"], (await peer.EventAsync(RoomEvents.PlayerOut)).Payload!);
        }
        else peer.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        // The winner's side has the service's result and leaves the room, as a game does on its way to the lobby,
        // while the side that gave up still waits out its leave.
        Assert.Equal(appGivesUp ? b.Id : a.Id, (await peer.NextAsync("match ended")).Result!.WinnerId);
        peer.Rooms.Leave();
        await Task.Delay(300);

        app.UntilScreen(ScreenNames.Result, 30);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        Assert.Equal(appGivesUp ? 0 : 1, app.App.Record().PlayerWon);
        Assert.Equal(!appGivesUp, app.Visible("win"));
        Assert.Equal(appGivesUp, app.Visible("resultimg"));
        if (appGivesUp)
        {
            Assert.Equal("You lost", app.Text("lost_text"));
            Assert.True(app.Visible("loose"));
            Assert.Equal(ResultPage.LostByLeaving, app.Text("loose_text"));
            Assert.False(app.Visible("win_score"));
        }
        else
        {
            Assert.Equal("You won!", app.Text("win_text"));
            Assert.Equal("YOU WIN 180 COIN", app.Text("name_s"));
        }
        Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");
        Assert.Equal(appGivesUp ? new Coins(0, 400, 0) : new Coins(0, 400, 180), await a.BalancesAsync());
    }

    internal static DateTime AwayFrom(AppPhone app) =>
        DateTime.Parse(app.App.Get<Kavro.Game.Platform.IKeyValueStore>().GetString(Kavro.Game.Turns.AwayLimit.Key), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind)
            .AddSeconds(Kavro.Game.Turns.OnlineAwayLimit.Limit + 1);

    [Theory]
    [InlineData(true)]    // the app makes the table and starts it
    [InlineData(false)]   // the app joins by code and takes the creator's fee
    public async Task A_private_table_agrees_its_fee_starts_and_settles(bool appCreates)
    {
        var (a, b) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        app.Tap("pvt");
        app.Until(() => app.Screen == ScreenNames.PrivateTableColourChoice && !app.Visible("loading"), "the table screen");
        await using var peer = await Phone.ConnectAsync(f.Server, b);
        string code;
        if (appCreates)
        {
            app.Tap("create_room");
            app.Until(() => app.Visible("create_pop_up"), "the table");
            // The creator's fee is paid before the table is made.
            Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());
            Assert.False(app.Host.CanTap("stake_card/plus"));
            code = app.Text("room_code");
            Assert.Matches("^[0-9]{8}$", code);
            Assert.Equal(Kavro.Game.Online.Table.PrivateTable.Waiting, app.Text("create_pop_up/create_pop_up_card/player2"));
            Assert.Equal(a.Name + "'s table", app.Text("header/title"));
            app.Tap("share");
            Assert.Equal(Kavro.Game.Online.Table.PrivateTable.ShareText(int.Parse(code, CultureInfo.InvariantCulture), app.App.Get<Kavro.Game.Platform.AppSettings>().DownloadLink), app.Share.Clipboard);
            Assert.True(app.Visible("pop"));
            app.Tap("pop_cross");

            peer.Rooms.JoinByName(code);
            await peer.NextAsync("joined");
            peer.Rooms.Raise(RoomEvents.JoinerHello, [b.Name, b.Id]);
            app.Until(() => app.Text("create_pop_up/create_pop_up_card/player2") == b.Name, "the friend's name");
            Assert.Equal([a.Name, a.Id], (await peer.EventAsync(RoomEvents.CreatorHello)).Payload!);
            Assert.Equal(["50"], (await peer.EventAsync(RoomEvents.EntryFee)).Payload!);
            Assert.False(app.Visible("start_btn"));
            // The friend pays the table's fee before saying it is covered, as the app does.
            Assert.True(await b.PayFeeAsync(50));
            peer.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
            app.Until(() => app.Visible("start_btn"), "the start button");
            app.Tap("start_btn");
            app.UntilScreen(ScreenNames.OnlineBoard, 20);
            Assert.Equal(["1"], (await peer.EventAsync(RoomEvents.MatchStart)).Payload!);
        }
        else
        {
            code = "4" + Random.Shared.Next(1000000, 9999999).ToString(CultureInfo.InvariantCulture);
            // The friend's fee is paid before the table is made, as the app does.
            Assert.True(await b.PayFeeAsync(200));
            peer.Rooms.Create(code, Play.Options(new() { [RoomEvents.CoinProperty] = "200" }));
            await peer.NextAsync("joined");
            app.Tap("join_room");
            app.Host.Type("enter_room_code", "12345678");
            app.Tap("join_submit");
            Assert.Equal(Kavro.Game.Online.Table.PrivateTable.Wrong, PopText(app));
            app.Tap("pop_cross");
            app.Host.Type("enter_room_code", code);
            app.Tap("join_submit");
            app.Until(() => app.Visible("join_final_pop_up"), "the joined panel");
            await peer.NextAsync("entered");
            Assert.Equal([a.Name, a.Id], (await peer.EventAsync(RoomEvents.JoinerHello)).Payload!);
            peer.Rooms.Raise(RoomEvents.CreatorHello, [b.Name, b.Id]);
            app.Until(() => app.Text("jplayer2") == b.Name, "the creator's name");
            Assert.Equal(b.Name + "'s table", app.Text("header/title"));
            // A fee other than the table's is never paid.
            peer.Rooms.Raise(RoomEvents.EntryFee, ["150"]);
            peer.Rooms.Raise(RoomEvents.EntryFee, ["200"]);
            app.Until(() => app.App.Seats().EntryFee == 200, "the creator's fee");
            // The joiner's fee is paid before the seat says it is covered.
            app.Until(() => app.App.Current!.Get<ColourChoice>().PaidUnplayed, "the joiner's fee");
            Assert.Equal(new Coins(0, 300, 0), await a.BalancesAsync());
            Assert.Equal(["1"], (await peer.EventAsync(RoomEvents.FeeCovered)).Payload!);
            Assert.Equal("200", app.Text("coin"));
            peer.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        }
        app.UntilScreen(ScreenNames.OnlineBoard, 20);
        await peer.NextAsync("match started");
        Assert.Equal("Private table", app.Text("header/title"));
        Assert.Equal(appCreates ? 1 : 0, app.App.Record().MadeRoom);
        var fee = appCreates ? 50 : 200;
        Assert.Equal(new Coins(0, 500 - fee, 0), await a.BalancesAsync());

        // A few turns, then the friend gives up.
        var played = Peer.PlayAsync(peer, appCreates ? OnlineMatchSeat.Joiner : OnlineMatchSeat.Creator, stop: rolls => rolls >= 12);
        app.Until(() => played.IsCompleted, "a few turns", 600, app.PlayTurn);
        await played;
        peer.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        app.UntilScreen(ScreenNames.Result, 30);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        Assert.Equal(1, app.App.Record().PlayerWon);
        Assert.Equal(new Coins(0, 500 - fee, fee * 2 * 9 / 10), await a.BalancesAsync());
        // The other side settles as the service decided: its win is refused, its loss recorded, nothing paid.
        Assert.False(await b.RecordAsync(won: true, fee * 2 * 9 / 10, a.Id));
        Assert.True(await b.RecordAsync(won: false, 0, a.Id));
        Assert.Equal(new Coins(0, 500 - fee, 0), await b.BalancesAsync());
    }

    /// <summary>
    /// The connection to a table whose match never began is lost for good (a window closed): the fee
    /// its seat was paid with is asked back before the next entry pays, so the new fee never closes it as lost.
    /// </summary>
    [Fact]
    public async Task A_fee_left_unplayed_at_a_lost_table_comes_back_before_the_next_fee()
    {
        var (a, _) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        MakeTable(app);
        Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());
        // Gone without a word to the table: no fee is asked back now.
        app.App.Get<Kavro.Game.Platform.IRoomService>().Disconnect();
        app.App.SwitchTo(ScreenNames.Lobby);
        app.UntilScreen(ScreenNames.Lobby);
        Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());

        app.Tap("vsmp");
        app.UntilScreen(ScreenNames.CoinMatchColourChoice);
        app.Tap("btn_play");
        app.Until(() => app.Visible("vs"), "the versus panel", 40);
        // The table's 50 came back before the new 50 was paid.
        Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());
        Assert.Equal(50, app.App.Seats().EntryFee);
    }

    /// <summary>The app opens the private table screen and makes a table (its fee paid first).</summary>
    static void MakeTable(AppPhone app)
    {
        app.Tap("pvt");
        app.Until(() => app.Screen == ScreenNames.PrivateTableColourChoice && !app.Visible("loading"), "the table screen");
        app.Tap("create_room");
        app.Until(() => app.Visible("create_pop_up"), "the table");
    }

    static string PopText(AppPhone app)
    {
        app.Until(() => app.Visible("pop"), "the pop-up");
        return app.Text("pop_text");
    }

    [Theory]
    [InlineData(true)]    // a bonus balance never pays a table: nothing is created
    [InlineData(false)]   // the joiner cannot cover the creator's fee: the creator never gets the start
    public async Task A_table_the_coins_do_not_cover_is_refused(bool creating)
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        await a.GiveAsync(creating ? 1000 : 0, 0, creating ? 0 : 100);
        using var app = AppPhone.SignIn(f.Server, a);
        app.Tap("pvt");
        app.Until(() => app.Screen == ScreenNames.PrivateTableColourChoice && !app.Visible("loading"), "the table screen");
        if (creating)
        {
            app.Tap("create_room");
            Assert.Equal(ColourChoice.NotEnough, PopText(app));
            Assert.False(app.Visible("create_pop_up"));
            return;
        }
        await using var peer = await Phone.ConnectAsync(f.Server, b);
        var code = "5" + Random.Shared.Next(1000000, 9999999).ToString(CultureInfo.InvariantCulture);
        await b.GiveAsync(0, 200, 0);
        Assert.True(await b.PayFeeAsync(200));
        peer.Rooms.Create(code, Play.Options(new() { [RoomEvents.CoinProperty] = "200" }));
        await peer.NextAsync("joined");
        app.Tap("join_room");
        app.Host.Type("enter_room_code", code);
        app.Tap("join_submit");
        app.Until(() => app.Visible("join_final_pop_up"), "the joined panel");
        peer.Rooms.Raise(RoomEvents.EntryFee, ["200"]);
        Assert.Equal(ColourChoice.NotEnough, PopText(app));
        Assert.False(await peer.HearsAsync("event", h => h.Code == RoomEvents.FeeCovered, 1));
        Assert.Equal(new Coins(0, 0, 100), await a.BalancesAsync());
    }

    [Fact]
    public async Task The_same_account_on_both_sides_of_a_table_is_told_and_no_fee_is_asked()
    {
        var (a, _) = await TwoAsync();
        using var app = AppPhone.SignIn(f.Server, a);
        MakeTable(app);
        await using var same = await Phone.ConnectAsync(f.Server, a);
        same.Rooms.JoinByName(app.Text("room_code"));
        await same.NextAsync("joined");
        same.Rooms.Raise(RoomEvents.JoinerHello, [a.Name, a.Id]);
        app.Until(() => app.Visible("sameidpop"), "the same-account pop-up");
        Assert.False(await same.HearsAsync("event", h => h.Code == RoomEvents.EntryFee, 1));
        Assert.False(app.Visible("start_btn"));

        // The joiner leaving before the start ends the table: the creator's fee, paid before the table, comes back.
        same.Rooms.Leave();
        Assert.Equal(Kavro.Game.Online.Table.PrivateTable.LeftTable + " " + ColourChoice.FeeBack(new FeeReturn { Fee = 50, Bonus = 0, Special = 500, Win = 0 }), PopText(app));
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
        app.Tap("pop_cross");
        app.UntilScreen(ScreenNames.Lobby, 10);
        Assert.Equal(new Coins(0, 500, 0), await a.BalancesAsync());
    }
}

/// <summary>The other game's connection drops: the board counts the held seat down, then the match is the app's.</summary>
public sealed class OnlineReconnectTests
{
    [Fact]
    public async Task A_dropped_opponent_is_counted_down_and_then_loses()
    {
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?> { ["Kavro:Rooms:GraceSeconds"] = "6" });
        await using var link = new CuttableLink(server.Server.BaseAddress);
        var a = await server.RegisterAsync("Asha");
        var b = await server.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        using var app = AppPhone.SignIn(server, a);
        // The other game reaches the room service through a link the test can cut.
        using var other = AppPhone.SignIn(server, b, roomsUrl: link.Url);
        TwoGamesTests.MeetAtRandom(app, other, 100);

        link.Cut(refuse: true);
        TwoGamesTests.Until(app, other, () => app.Visible("reconnect"), "the countdown", 20);
        Assert.Matches(@"^Opponent reconnecting… [1-6] s$", app.Text("reconnect_text"));
        TwoGamesTests.Until(app, other, () => other.Visible("reconnect"), "the cut game to say it lost the match's connection", 20);
        // The app plays its own turns while the seat is held; then the service gives it the match.
        TwoGamesTests.Until(app, other, () => app.Screen == ScreenNames.Result, "the held seat to be given up", 3000, eachFrame: app.PlayTurn);
        TwoGamesTests.Until(app, other, () => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        Assert.Equal(1, app.App.Record().PlayerWon);
        Assert.Equal(a.Id, app.App.OnlineMatch().Result!.WinnerId);
        Assert.Equal(new Coins(0, 400, 180), await a.BalancesAsync());
    }
}

/// <summary>
/// The server for the app's tests: a dropped seat is given up after a second, so a room a finished
/// test left behind never meets the next test's search.
/// </summary>
public sealed class OnlineServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until xUnit has run `InitializeAsync`, which it does before the first test that uses
    /// the fixture.
    /// </summary>
    public RoomServer Server { get; private set; } = null!;

    /// <summary>
    /// The high event limits keep matches played at test speed from running into them.
    /// </summary>
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Kavro:Rooms:EventsPerSecond"] = "10000",
        ["Kavro:Rooms:EventBurst"] = "10000",
        ["Kavro:Rooms:GraceSeconds"] = "1",
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Where the service seats the two sides of a room's match.</summary>
public static class OnlineMatchSeat
{
    /// <summary>
    /// `Peer.PlayAsync` has to be given the seat the peer really holds: `Joiner` when the app made
    /// the room, `Creator` when the app joined. The numbers are those the match state uses for its
    /// winner.
    /// </summary>
    public const int Creator = 4, Joiner = 2;
}
