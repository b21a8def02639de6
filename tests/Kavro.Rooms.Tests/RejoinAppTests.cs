using Kavro.Game;
using Kavro.Game.Board;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The game's window closed without a word mid-match (killed) and opened again on its data folder:
/// inside the grace the lobby offers "Rejoin your match", the board stands where the service's log
/// says and plays on to the service's end and the settlement; past it, or declined, the player is told.
/// </summary>
public sealed class RejoinAppTests
{
    static async Task<(RoomServer Server, Account A, Account B)> ServerAsync(int graceSeconds = 15)
    {
        var server = await RoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kavro:Rooms:EventsPerSecond"] = "10000",
            ["Kavro:Rooms:EventBurst"] = "10000",
            ["Kavro:Rooms:GraceSeconds"] = graceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
        });
        var a = await server.RegisterAsync("Asha");
        var b = await server.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        return (server, a, b);
    }

    /// <summary>The app's random match with a plain room client, a dozen dice in; the window is then killed.</summary>
    static async Task<(string Folder, Phone Peer, Task<MatchResult?> Played, int DiceBefore)> KilledMidMatchAsync(RoomServer server, Account a, Account b)
    {
        var app = AppPhone.SignIn(server, a);
        OnlineAppTests.SearchAsCreator(app, 100);
        var peer = await OnlineAppTests.JoinSearchAsync(server, b, 100);
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        await peer.EventAsync(RoomEvents.MatchStart, 30);
        await peer.NextAsync("match started");
        var played = Peer.PlayAsync(peer, OnlineMatchSeat.Joiner);
        app.Until(() => app.App.OnlineMatch().Seen.Count >= 12, "a dozen dice", 600, app.PlayTurn);
        // The board has written its note since its last die.
        app.Until(() => RejoinNote.Load(app.Folder) is { } n && n.Seq >= app.App.Get<Kavro.Game.Platform.IRoomService>().Delivered - 2, "the rejoin note", 10);
        var dice = app.App.OnlineMatch().Seen.Count;
        await app.KillAsync();
        for (var i = 0; i < 200 && !peer.Seen.Any(h => h.What == "reconnecting"); i++) await Task.Delay(50);
        Assert.Contains(peer.Seen, h => h.What == "reconnecting");
        return (app.Folder, peer, played, dice);
    }

    [Fact]
    public async Task A_window_killed_mid_match_and_opened_again_inside_the_grace_rejoins_plays_on_and_settles()
    {
        var (server, a, b) = await ServerAsync();
        await using var _s = server;
        var (folder, peer, played, before) = await KilledMidMatchAsync(server, a, b);
        await using var _p = peer;
        var note = RejoinNote.Load(folder)!;
        Assert.Equal(a.Id, note.PlayerId);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, RejoinNote.FileName)));
        Assert.DoesNotContain(a.Password, File.ReadAllText(Path.Combine(folder, RejoinNote.FileName)));

        using var app = AppPhone.SignIn(server, a, folder: folder);
        Assert.True(app.Visible("rejoin_pop"));
        Assert.Equal(RejoinOffer.Offer, app.Text("rejoin_text"));
        app.Tap("rejoin_btn");
        app.UntilScreen(ScreenNames.OnlineBoard, 30);
        Assert.True(app.App.Get<RejoinedMatch>().Used);
        app.Until(() => peer.Seen.Any(h => h.What == "back"), "the other side to hear the seat taken back", 30);
        // The board stands where the service's log says: every die so far, the ones rolled meanwhile too,
        // and every token where the service has it (read when the app's die waits: nothing moves then).
        Assert.True(app.App.OnlineMatch().Seen.Count >= before);
        app.Until(() => app.Host.CanTap("p4/d4"), "the app's turn to roll", 120, app.PlayTurn);
        var kept = (await server.Get<Kavro.Server.Rooms.IRoomStore>().LoadAsync(note.Room))!.Match!;
        var serviceState = Kavro.Server.Rooms.MatchCodec.Read(kept.State);
        Assert.Equal(Tokens(serviceState.Board), Tokens(app.App.Record().Match.Board));
        Assert.Equal((serviceState.Seat, serviceState.Phase), (app.App.Record().Match.Seat, app.App.Record().Match.Phase));
        app.Until(() => app.Screen == ScreenNames.Result || played.IsCompleted, "the match to end", 6000, app.PlayTurn);
        var service = await played ?? throw new Xunit.Sdk.XunitException("no result");
        app.UntilScreen(ScreenNames.Result, 60);
        app.Until(() => app.App.Current!.Get<ResultPage>().Uploaded, "the uploads");
        // One match across the rejoin: played to its end, every die of the service once and in order on the board.
        Assert.Equal("finished", service.How);
        Assert.Equal(service.Dice.Rolls, app.App.OnlineMatch().Seen);
        var appWon = service.WinnerId == a.Id;
        Assert.Equal(appWon ? 1 : 0, app.App.Record().PlayerWon);
        Assert.Equal(appWon ? new Coins(0, 400, 180) : new Coins(0, 400, 0), await a.BalancesAsync());
        Assert.Null(RejoinNote.Load(folder));
    }

    static int[] Tokens(Kavro.Protocol.Rules.MatchState board)
    {
        var p = board.Positions;
        return ((Span<int>)p).ToArray();
    }

    public enum Away { PastTheGrace, Declined }

    [Theory]
    [InlineData(Away.PastTheGrace)]
    [InlineData(Away.Declined)]
    public async Task A_seat_not_taken_back_is_lost_by_time_out_and_the_player_is_told(Away how)
    {
        var (server, a, b) = await ServerAsync(graceSeconds: 3);
        await using var _s = server;
        var (folder, peer, played, _) = await KilledMidMatchAsync(server, a, b);
        await using var _p = peer;
        if (how == Away.PastTheGrace)
        {
            // The note says when it was written: a window opened after the grace finds it old.
            var note = RejoinNote.Load(folder)!;
            note.SavedAt = DateTime.UtcNow.AddSeconds(-RejoinNote.GraceSeconds - 1);
            note.Save(folder);
        }
        using var app = AppPhone.SignIn(server, a, folder: folder);
        Assert.True(app.Visible("rejoin_pop"));
        if (how == Away.PastTheGrace)
        {
            Assert.Equal(RejoinOffer.TimedOut, app.Text("rejoin_text"));
            Assert.False(app.Visible("rejoin_btn"));
            app.Tap("rejoin_close");
        }
        else app.Tap("rejoin_no");
        Assert.False(app.Visible("rejoin_pop"));
        Assert.Null(RejoinNote.Load(folder));
        var service = await played.WaitAsync(TimeSpan.FromSeconds(30)) ?? throw new Xunit.Sdk.XunitException("no result");
        Assert.Equal(b.Id, service.WinnerId);
        Assert.Equal("left", service.How);
    }

    [Fact]
    public async Task A_window_reopened_after_a_server_restart_nobody_came_back_to_hears_its_fee_came_back()
    {
        // The API's server and the room service's process share one data folder, as a window and its server do.
        await using var api = await RoomServer.StartAsync(new Dictionary<string, string?> { [Kavro.Server.Rooms.RoomsModule.DurableKey] = "false" });
        await using var rooms = await ServerProcess.StartAsync(api.Folder, new Dictionary<string, string?>
        {
            ["Kavro:Rooms:EventsPerSecond"] = "10000", ["Kavro:Rooms:EventBurst"] = "10000", ["Kavro:Rooms:GraceSeconds"] = "2",
        });
        var a = await api.RegisterAsync("Asha");
        var b = await api.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        var app = AppPhone.SignIn(api, a, roomsUrl: rooms.Url);
        OnlineAppTests.SearchAsCreator(app, 100);
        Assert.True(await b.PayFeeAsync(100));
        var peer = await Phone.ConnectAsync(rooms.Url, b);
        var level = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "100" };
        peer.Rooms.JoinRandomOrCreate(level, 2, "9997", Play.Options(level));
        Assert.False((await peer.NextAsync("joined")).Room!.Created);
        peer.Rooms.Raise(RoomEvents.JoinerHello, [b.Name]);
        app.UntilScreen(ScreenNames.OnlineBoard, 40);
        app.Until(() => RejoinNote.Load(app.Folder) != null, "the rejoin note", 10);
        var paid = await a.BalancesAsync();

        // Both windows and the server go; the server comes back, and nobody within its grace.
        await app.KillAsync();
        await peer.DisposeAsync();
        rooms.Kill();
        await rooms.StartAsync();
        for (var i = 0; i < 100 && (await a.BalancesAsync()).Total != paid.Total + 100; i++) await Task.Delay(100);

        using var again = AppPhone.SignIn(api, a, roomsUrl: rooms.Url, folder: app.Folder);
        Assert.Equal(RejoinOffer.Offer, again.Text("rejoin_text"));
        again.Tap("rejoin_btn");
        again.Until(() => again.Text("rejoin_text") != RejoinOffer.Rejoining, "the service's answer", 30);
        Assert.Equal(Kavro.Server.Rooms.RoomService.NotResumed, again.Text("rejoin_text"));
        Assert.Equal(paid.Total + 100, (await a.BalancesAsync()).Total);
        Assert.Null(RejoinNote.Load(app.Folder));
    }

    [Fact]
    public async Task A_rejoin_after_the_seat_is_gone_says_so_in_plain_words()
    {
        var (server, a, b) = await ServerAsync(graceSeconds: 2);
        await using var _s = server;
        var (folder, peer, played, _) = await KilledMidMatchAsync(server, a, b);
        await using var _p = peer;
        // The service gave the seat up already, though the note is still fresh.
        await played.WaitAsync(TimeSpan.FromSeconds(30));
        using var app = AppPhone.SignIn(server, a, folder: folder);
        Assert.Equal(RejoinOffer.Offer, app.Text("rejoin_text"));
        app.Tap("rejoin_btn");
        app.Until(() => app.Text("rejoin_text") != RejoinOffer.Rejoining, "the service's answer", 30);
        Assert.StartsWith("Your seat in the online match is gone", app.Text("rejoin_text"));
        Assert.EndsWith("so it was lost by time-out.", app.Text("rejoin_text"));
        Assert.Equal(ScreenNames.Lobby, app.Screen);
        Assert.Null(RejoinNote.Load(folder));
    }
}
