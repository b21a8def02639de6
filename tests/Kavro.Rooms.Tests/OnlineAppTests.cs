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
/// The game on one phone and a plain room client on the other, through the real server: the random
/// search, the online board, the private table, chat, the dice check and the settlement.
/// </summary>
[Collection("app")]
public sealed class OnlineAppTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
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
    static void SearchAsCreator(AppPhone app, int fee)
    {
        app.ToCoinColourScreen(fee);
        app.Tap("btn_play");
        app.Until(() => app.App.Current!.Get<mp_room>().wait_left > 0, "the search to open a room");
        Assert.True(app.Visible("vs"));
        Assert.StartsWith(mp_room.Searching, app.Text("vs_text"));
        Assert.EndsWith(" s", app.Text("vs_text"));
        Assert.False(app.Visible("vs/p2"));   // nobody is shown until somebody comes
    }

    /// <summary>A person with the same fee joins the app's room the way a searching phone does.</summary>
    static async Task<Phone> JoinSearchAsync(RoomServer server, Account b, int fee)
    {
        Assert.True(await b.PayFeeAsync(fee));
        var peer = await Phone.ConnectAsync(server, b);
        peer.Rooms.JoinRandomOrCreate(Level(fee), 2, "9999", Play.Options(Level(fee)));
        var joined = await peer.NextAsync("joined");
        Assert.False(joined.Room!.Created);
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
        app.Until(() => app.Text("vs_text") == "You play " + b.Name, "the opponent on the versus panel", 20);
        Assert.Equal(1, Kavro.Game.Online.Table.game_controller.master);
        await peer.EventAsync(RoomEvents.CreatorHello);
        await peer.EventAsync(RoomEvents.MatchStart, 20);
        app.UntilScreen(ScreenNames.pvt_game_play, 20);
        Assert.Equal("Online player", app.Text("p2/kind2"));
        Assert.False(app.Visible("p2/robot2"));
        Assert.Equal("Online match", app.Text("header/title"));

        var played = Peer.PlayAsync(peer, OnlineMatchSeat.Joiner);
        app.Until(() => app.Screen == ScreenNames.result || played.IsFaulted, "the match to end", 6000, app.PlayTurn);
        var service = await played ?? throw new Xunit.Sdk.XunitException("no result");
        app.Until(() => app.App.Current!.Get<result>().uploaded, "the uploads");
        Assert.False(app.Visible("pop"), app.Visible("pop") ? app.Text("pop_text") : "");

        var appWon = service.WinnerId == a.Id;
        Assert.Equal(appWon ? 1 : 0, parent_pot.player_win);
        Assert.Equal("Online player", app.Text("i" + (appWon ? 2 : 1) + "/kind"));
        // Both records as the service saw the match: the other result is refused.
        Assert.False(await b.RecordAsync(won: appWon, appWon ? 0 : 180, a.Id));
        Assert.True(await b.RecordAsync(won: !appWon, appWon ? 0 : 180, a.Id));
        Assert.Equal(appWon ? new Coins(0, 400, 180) : new Coins(0, 400, 0), await a.BalancesAsync());

        app.Until(() => app.Visible("verify"), "the verify button");
        app.Tap("verify");
        Assert.Equal($"All {service.Dice.Rolls.Length} rolls match the service's commitment.", app.Text("verify_text"));
        Assert.True(service.Dice.Rolls.Length > 20);
        Assert.Equal(service.Dice.Rolls, OnlineMatchInfo.Seen);
    }
}

/// <summary>Where the service seats the two sides of a room's match.</summary>
public static class OnlineMatchSeat
{
    public const int Creator = 4, Joiner = 2;
}
