using Kavro.Game;
using Kavro.Game.Match;
using Kavro.Game.Online.Rooms;
using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The game app's coin match against computer players while the room service's process is killed
/// (SIGKILL) mid-match and started again on its data folder: the board plays on to the service's end,
/// each of the service's dice played once.
/// </summary>
public sealed class RestartAppTests
{
    [Fact]
    public async Task A_coin_match_in_the_app_plays_on_to_its_end_after_the_room_service_is_killed_and_restarted()
    {
        // The API's server and the room service's process share one data folder, as a window and its server do.
        await using var api = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings) { [Kavro.Server.Rooms.RoomsModule.DurableKey] = "false" });
        await using var rooms = await ServerProcess.StartAsync(api.Folder, new Dictionary<string, string?>(ComputerPlay.Settings)
        {
            ["Kavro:Rooms:ComputerThinkSeconds"] = "0.1",
        });
        var a = await api.RegisterAsync("Asha");
        await a.GiveAsync(0, 500, 0);
        using var app = AppPhone.SignIn(api, a, roomsUrl: rooms.Url);
        app.Tap("vsmp");
        app.UntilScreen(ScreenNames.CoinMatchColourChoice);
        app.Tap("plus");
        app.Tap("btn_play");
        app.UntilScreen(ScreenNames.OnlineBoard, 30);
        app.Until(() => app.App.OnlineMatch().Seen.Count >= 12, "a dozen dice", 600, app.PlayTurn);

        rooms.Kill();
        // The board says so at once instead of standing still, and goes quiet when it is back.
        app.Until(() => app.Visible("reconnect") && app.Text("reconnect_text") == Kavro.Game.Online.Net.OnlineMatchEvents.ConnectionLost, "the lost connection shown", 10);
        await rooms.StartAsync();
        app.Until(() => !app.Visible("reconnect") || app.Screen != ScreenNames.OnlineBoard, "the connection back", 60, app.PlayTurn);
        app.Until(() => app.Screen == ScreenNames.Result, "the match to end", 8000, app.PlayTurn);
        var service = app.App.OnlineMatch().Result!;
        Assert.True(app.App.OnlineMatch().HasResult);
        Assert.Equal("finished", service.How);
        // One match across the restart: the board played every die the service drew, once, in order.
        Assert.Equal(service.Dice.Rolls, app.App.OnlineMatch().Seen);
        Assert.True(OnlineDice.Verify(service.Dice).AllMatch);
    }
}
