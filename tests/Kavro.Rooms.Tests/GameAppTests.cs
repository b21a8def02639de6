/*
 * Drives the room service that a GameApp hands out against a live server, and checks that its
 * listener hears calls only while app.Frame runs. The service gets a.Post as its way to deliver
 * calls, and FramesUntil pumps frames by hand, raising the listener's InFrame flag around each
 * one. A second player on a Phone then joins the room and raises twenty events whose order is
 * compared at the end.
 */
using Kavro.Engine;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Protocol.Rooms;
using Kavro.RoomClient;

namespace Kavro.Rooms.Tests;

/// <summary>The room client as the game gets it: from the app's services, its calls only inside the app's frame, in order.</summary>
public sealed class GameAppTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    sealed class Screenside : IRoomListener
    {
        public readonly List<string> Heard = [];
        /// <summary>
        /// Volatile because the test's flow sets it while a stray call could read it from another
        /// thread.
        /// </summary>
        public volatile bool InFrame;
        /// <summary>
        /// Latches: once one call lands outside a frame it stays true, so the single check at the
        /// end covers the whole run.
        /// </summary>
        public bool OutsideFrame;
        void Note(string what)
        {
            if (!InFrame) OutsideFrame = true;
            Heard.Add(what);
        }
        void IRoomListener.OnConnected() => Note("connected");
        void IRoomListener.OnJoined(RoomInfo room) => Note("joined " + room.Name);
        void IRoomListener.OnPlayerEntered(RoomPlayer p) => Note("entered " + p.Id);
        void IRoomListener.OnEvent(byte code, string[] payload, RoomPlayer sender) => Note($"event {code} {string.Join(",", payload)}");
    }

    [Fact]
    public async Task The_app_gets_the_room_service_and_hears_it_between_frames_in_order()
    {
        var account = await f.Server.RegisterAsync("Asha");
        var other = await f.Server.RegisterAsync("Bilal");
        var app = GameApp.Create(new GameOptions { Rooms = a => new SignalRRoomService(f.Server.Url, a.Post) });
        var rooms = app.TryGet<IRoomService>();
        Assert.IsType<SignalRRoomService>(rooms);
        var screen = new Screenside();
        rooms.AddListener(screen);
        await using var phone = await Phone.ConnectAsync(f.Server, other);

        async Task FramesUntil(Func<bool> done)
        {
            // At least 10 ms a round, so some 20 seconds pass before the assertion below fails and
            // prints what was heard.
            for (var i = 0; i < 2000 && !done(); i++)
            {
                await Task.Delay(10);
                screen.InFrame = true;
                app.Frame(1 / 60.0);
                screen.InFrame = false;
            }
            Assert.True(done(), string.Join("; ", screen.Heard));
        }

        rooms.Connect(RoomEvents.Region, account.Mobile, account.Password);
        // Time for the connection to get going with no frame run; without it the list could be
        // empty merely because nothing had happened yet.
        await Task.Delay(300);
        // Nothing reaches the screen outside a frame.
        Assert.Empty(screen.Heard);
        await FramesUntil(() => screen.Heard.Contains("connected"));
        var code = Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        rooms.Create(code, new RoomOptions { MaxPlayers = 2 });
        await FramesUntil(() => screen.Heard.Contains("joined " + code));
        phone.Rooms.JoinByName(code);
        await phone.NextAsync("joined");
        for (var i = 1; i <= 20; i++) phone.Rooms.Raise(RoomEvents.Emoji, [i.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await FramesUntil(() => screen.Heard.Count(h => h.StartsWith("event", StringComparison.Ordinal)) == 20);
        // Index 0 is "connected" and 1 is "joined", so the other player's entry is 2 and the
        // events start at 3.
        Assert.Equal("entered " + other.Id, screen.Heard[2]);
        Assert.Equal(Enumerable.Range(1, 20).Select(i => $"event 16 {i}"), screen.Heard.Skip(3));
        Assert.False(screen.OutsideFrame);
        rooms.Disconnect();
    }
}
