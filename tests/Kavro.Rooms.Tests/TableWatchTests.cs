/*
 * Runs the service in process, seats three people at a table whose fourth seat goes to a computer
 * player, and checks what a friend sees while watching. One test compares messages and positions
 * through bare friend connections, the other drives the app's own watch screen. In both,
 * friendship is made first, then the table is seated and started, and the seating returned by the
 * start is the reference for names and kinds. The tests share one server, so each draws its own
 * account names and table code.
 */
using System.Globalization;
using Kavro.Game;
using Kavro.Game.Friends;
using Kavro.Protocol;
using Kavro.Protocol.Api;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Server.Friends;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

public sealed class TableWatchFixture : IAsyncLifetime
{
    /// <summary>
    /// Null until InitializeAsync has run; xUnit awaits that before it runs a test of the class.
    /// </summary>
    public RoomServer Server { get; private set; } = null!;
    /// <summary>
    /// The settings are copied into a new dictionary, so the shared ComputerPlay.Settings stays
    /// unchanged, and the indexer replaces the delay if the copy already holds that key.
    /// </summary>
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>(ComputerPlay.Settings)
    {
        ["Kavro:Friends:WatchDelaySeconds"] = "1",
    });
    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Watching a friend's match at a table of three people and a computer player: every seat, its name and kind, the service's position.</summary>
public sealed class TableWatchTests(TableWatchFixture f) : IClassFixture<TableWatchFixture>
{
    RoomServer S => f.Server;
    const long Fee = 100;

    /// <summary>
    /// The random suffix, 1000 to 9998, makes a name clash between the tests unlikely, as both
    /// register an Asha on the same server.
    /// </summary>
    async Task<Account> PersonAsync(string name)
    {
        var a = await S.RegisterAsync(name + "-" + Random.Shared.Next(1000, 9999).ToString(CultureInfo.InvariantCulture));
        await a.GiveAsync(0, 500, 0);
        return a;
    }

    [Fact]
    public async Task A_friend_watching_a_table_of_three_from_mid_match_sees_all_four_seats_and_the_services_position()
    {
        var people = new[] { await PersonAsync("Asha"), await PersonAsync("Bilal"), await PersonAsync("Chen") };
        var watcher = await PersonAsync("Dev");
        var stranger = await PersonAsync("Eve");
        // The watcher is a friend of the second person only.
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await FriendsTests.PostAsync(watcher, ApiEndpoints.FriendAdd, people[1].Id));
        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await FriendsTests.PostAsync(people[1], ApiEndpoints.FriendAnswer, watcher.Id, "1"));
        await using var fw = await FriendPhone.ConnectAsync(S, watcher);
        await using var fs = await FriendPhone.ConnectAsync(S, stranger);
        await using var fb = await FriendPhone.ConnectAsync(S, people[1]);

        // The upper bound is exclusive, so the code runs from 10000000 to 99999998 and has eight
        // digits without padding.
        var code = Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);
        var phones = await TablePlay.SitAsync(S, code, TablePlay.Options(3, Fee, fill: false), people);
        var seating = await TablePlay.StartAsync(phones);
        var room = phones[0].Rooms.Room!.Name;
        // A person at a table's match is in a match for their friends, as at a table of two.
        await fw.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == people[1].Id && n.Presence == FriendPresence.InMatch);
        Assert.Equal(FriendPresence.InMatch, (await FriendsTests.ListAsync(watcher)).Single().Split('|')[3]);

        // Play runs in the background so that watching can begin in mid-match. The wait below also
        // stops when play completes, so a match that ends or fails early reaches the assertion
        // instead of looping forever.
        var play = Task.Run(() => TablePlay.PlayAsync(phones, seating));
        while ((await FriendsTests.PositionAsync(S, room)).Seq < 30 && !play.IsCompleted) await Task.Delay(5);
        Assert.False(play.IsCompleted, "the match ended before anyone watched");

        // The stranger asks first and is refused, so the watcher count of 1 checked below also
        // shows that a refused request isn't counted.
        fs.Friends.Watch(people[1].Id);
        Assert.Equal(RoomService.WatchFriendsOnly, (await fs.WatchAnswerAsync()).Error);
        fw.Friends.Watch(people[1].Id);
        var answer = await fw.WatchAnswerAsync();
        Assert.True(answer.Ok, answer.Error);
        Assert.Equal(4, answer.Seats);
        // Seats counts all four corners, but Players holds only the three people, in the order
        // they were seated.
        Assert.Equal(people.Select(p => p.Id), answer.Players.Select(p => p.Id));
        Assert.Equal(1, (await fb.NoticeAsync(FriendNoticeKind.Watchers)).Count);
        var (joinedAt, position) = await FriendsTests.PositionAsync(S, room);

        // The match is still moving, so the two sides are compared at the same sequence number,
        // not at whatever each holds now.
        Assert.Equal(position, await fw.PositionAtAsync(joinedAt));
        // The watched seating: the three people where the service sat them, the fourth corner a labelled computer player.
        var watched = fw.Watched!.Table!;
        Assert.Equal(seating.Ids, watched.Ids);
        Assert.Equal(seating.Names, watched.Names);
        // FindIndex counts from 0 and seats from 1: a computer at index 3 is seat 4, and its name
        // is read back at index 3.
        var computer = Array.FindIndex(seating.Kinds, k => k != SeatKind.Human) + 1;
        Assert.True(fw.Watched.IsComputer(computer));
        Assert.StartsWith("Computer", watched.Names[computer - 1]);
        Assert.All(people, p => Assert.False(fw.Watched.IsComputer(seating.SeatOf(p.Id))));

        // Awaiting play also rethrows a failure from the background task, and the service's last
        // position is read only once play is over.
        var (final, _) = await play;
        var (end, service) = await FriendsTests.PositionAsync(S, room);
        Assert.Equal(service, final);
        Assert.Equal(service, await fw.PositionAtAsync(end));
        Assert.Contains(fw.WatchedMessages, m => m.Kind == RoomMessageKind.MatchEnded);
        await fw.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == people[1].Id && n.Presence == FriendPresence.Online);
        foreach (var p in phones) await p.DisposeAsync();
    }

    [Fact]
    public async Task The_watch_screen_of_a_table_shows_every_seat_with_its_name_and_the_computer_seat_labelled()
    {
        var people = new[] { await PersonAsync("Asha"), await PersonAsync("Bilal"), await PersonAsync("Chen") };
        var watcher = await PersonAsync("Dev");
        await FriendsTests.PostAsync(watcher, ApiEndpoints.FriendAdd, people[0].Id);
        await FriendsTests.PostAsync(people[0], ApiEndpoints.FriendAnswer, watcher.Id, "1");
        var code = Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);
        var phones = await TablePlay.SitAsync(S, code, TablePlay.Options(3, Fee, fill: false), people);
        var seating = await TablePlay.StartAsync(phones);
        var room = phones[0].Rooms.Room!.Name;
        // The app signs in once the match has started, and play begins only after the seat cards
        // are checked.
        using var dev = AppPhone.SignIn(S, watcher, friends: true);
        dev.Tap("friends_btn");
        dev.UntilScreen(ScreenNames.Friends);
        dev.Until(() => dev.Visible("friend1") && dev.Text("friend1_status") == "In a match now", "Asha in a match");
        dev.Tap("friend1_watch");
        dev.UntilScreen(ScreenNames.Watch);
        var view = dev.App.Current!.Get<WatchView>();
        // The seating arrives after the screen opens, so the cards are read only once Table is
        // set.
        dev.Until(() => view.Match?.Table is not null, "the table's seating", 30);
        for (var seat = 1; seat <= 4; seat++)
        {
            Assert.True(dev.Visible("seat" + seat), $"seat {seat}'s card");
            Assert.Equal(seating.Names[seat - 1], dev.Text($"seat{seat}/seat_name"));
            var computer = seating.Kinds[seat - 1] != SeatKind.Human;
            // Checked both ways: a computer's seat must show the robot, and a person's seat must
            // not.
            Assert.Equal(computer, dev.Visible($"seat{seat}/seat_robot"));
            Assert.Equal(computer, dev.Text($"seat{seat}/seat_points").StartsWith("Computer", StringComparison.Ordinal));
        }

        await TablePlay.PlayAsync(phones, seating);
        var (end, service) = await FriendsTests.PositionAsync(S, room);
        // The watched board can trail the service, so it must reach the last sequence number
        // before the states are compared.
        dev.Until(() => view.Match is { } m && m.LastSeq >= end, "the watched board to catch up", 30);
        Assert.Equal(service, view.Match!.State);
        Assert.EndsWith("finished", dev.Text("step_text"));
        foreach (var p in phones) await p.DisposeAsync();
    }
}
