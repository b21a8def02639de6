/*
 * Whole games are signed in against one server and driven by taps, frame by frame, while the tests
 * read what their screens show. Nothing in a game moves unless its frames are run, so two games
 * that wait for each other go through the class's own Until, which steps both; a game on its own
 * uses AppPhone.Until. Where a friendship or a match is only the setting, it is made through the
 * API or with plain room phones. The server is shared, so each test registers its own players.
 */
using Kavro.Game;
using Kavro.Game.Friends;
using Kavro.Protocol.Api;
using Kavro.Protocol.Friends;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>
/// Two whole games with their friends connections against one real server: a request made and accepted on
/// the friends screens, and an invitation that seats the friend at the table without a code, both fees booked.
/// </summary>
public sealed class FriendAppTests(FriendsServerFixture f) : IClassFixture<FriendsServerFixture>
{
    /// <summary>
    /// Steps both games in turn until the condition holds. The condition is checked before the
    /// first frame, so one that already holds costs no time.
    /// </summary>
    static void Until(AppPhone a, AppPhone b, Func<bool> condition, string what, double seconds = 60)
    {
        var end = a.App.Time + seconds;
        // The first limit runs on the first game's clock, this one on the real clock, in case
        // frames come too slowly. The default 60 seconds give 90 real ones, as half of 60 is below
        // the floor; 300 would give 150.
        var real = DateTime.UtcNow.AddSeconds(Math.Max(90, seconds * 0.5));
        while (!condition())
        {
            if (a.App.Time >= end || DateTime.UtcNow > real)
                throw new Xunit.Sdk.XunitException($"waited {seconds:0.##} s for {what}; screens '{a.Screen}' and '{b.Screen}'; logs: {a.LastLog} || {b.LastLog}");
            a.Host.Frame();
            b.Host.Frame();
            // The server answers in real time, so a short sleep between frames gives its messages
            // a chance to arrive.
            Thread.Sleep(4);
        }
    }

    /// <summary>
    /// Empty while the row is not on the screen, so a wait can ask for the status before the list
    /// has been filled.
    /// </summary>
    static string Status(AppPhone p, string row) => p.Visible(row) ? p.Text(row + "_status") : "";

    [Fact]
    public async Task A_request_sent_on_one_friends_screen_is_accepted_on_the_other_and_both_see_each_other_online()
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        using var one = AppPhone.SignIn(f.Server, a, friends: true);
        using var two = AppPhone.SignIn(f.Server, b, friends: true);
        one.Tap("friends_btn");
        one.UntilScreen(ScreenNames.Friends);
        one.Until(() => !one.Visible("loading"), "the list");
        Assert.Equal(a.Id, one.Text("own_code"));
        // Here the friend is found by mobile number; the API calls in the next test name the
        // friend by player id.
        one.Host.Type("friend_code", b.Mobile);
        one.Tap("friend_add");
        Until(one, two, () => Status(one, "friend1") == "Request sent · waiting for an answer", "the sent request on the list");

        // The friend hears it at once: a banner in the lobby, a row in the notifications.
        Until(one, two, () => two.Visible(FriendNews.BannerName), "the request's banner");
        Assert.Equal($"{a.Name} wants to be your friend", two.Text("friend_banner_text"));
        // Only the start of the row is compared here; its full text is checked at the end, on the
        // notifications screen.
        Assert.Contains(two.App.Get<FriendNews>().Rows, r => r.StartsWith(a.Name + " asked to be your friend", StringComparison.Ordinal));
        two.Tap("friend_banner_yes");
        two.UntilScreen(ScreenNames.Friends);
        Until(one, two, () => Status(two, "friend1") == "Wants to be your friend", "the request on the friend's list");
        two.Tap("friend1_accept");
        // Both lists are checked in one condition, so they have to be right at the same moment and
        // not one after the other.
        Until(one, two, () => Status(two, "friend1") == "Online now" && Status(one, "friend1") == "Online now", "both online on both lists");
        Assert.Equal(b.Name, one.Text("friend1_name"));

        // The request stays in the friend's notifications, above the server's own list.
        two.Tap("back");
        two.UntilScreen(ScreenNames.Lobby);
        two.Tap("bar_notifications");
        two.UntilScreen(ScreenNames.Notifications);
        two.Until(() => !two.Visible("loading"), "the notifications");
        Assert.Equal($"{a.Name} asked to be your friend. Open Friends to accept or decline.", two.Text("row_text"));
    }

    [Fact]
    public async Task An_invitation_from_the_friends_list_seats_the_friend_without_a_code_and_both_fees_are_booked()
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        // The request has to be on the server before the friend can accept it, so the two calls
        // run in this order, each with the credentials of the player who makes it.
        await f.Server.PostAsync(ApiEndpoints.FriendAdd, ("user_id", a.Id), ("phone", a.Mobile), ("password", a.Password), ("friend", b.Id));
        await f.Server.PostAsync(ApiEndpoints.FriendAnswer, ("user_id", b.Id), ("phone", b.Mobile), ("password", b.Password), ("friend", a.Id), ("accept", "1"));
        using var host = AppPhone.SignIn(f.Server, a, friends: true);
        using var guest = AppPhone.SignIn(f.Server, b, friends: true);

        host.Tap("friends_btn");
        host.UntilScreen(ScreenNames.Friends);
        Until(host, guest, () => Status(host, "friend1") == "Online now", "the friend online");
        host.Tap("friend1_invite");
        host.UntilScreen(ScreenNames.PrivateTableColourChoice);
        // The screen can be visible before its connection is open, and creating a table needs that
        // connection, so both are awaited before the tap.
        host.Until(() => !host.Visible("loading") && host.App.Current!.Get<Kavro.Game.Online.Table.PrivateTable>().Connected, "the table screen");
        host.Tap("create_room");
        Until(host, guest, () => host.Visible("create_pop_up") && host.Text("friend_note") == $"Invitation sent to {b.Name}.", "the table and the invitation");
        // The code is taken from the host's screen so that it can be compared with the one the
        // invitation brings: the guest never types it.
        var code = host.Text("room_code");

        Until(host, guest, () => guest.Visible(FriendNews.BannerName) && guest.Text("friend_banner_title") == "Invitation", "the invitation's banner");
        Assert.Equal($"{a.Name} invites you to a private table · entry fee 50", guest.Text("friend_banner_text"));
        var invite = Assert.Single(guest.App.Get<FriendNews>().Invites);
        Assert.Equal(code, invite.Table);
        guest.Tap("friend_banner_yes");
        // Joined by the table's code without a key pressed: the names meet and the creator may start.
        Until(host, guest, () => guest.Screen == ScreenNames.PrivateTableColourChoice && guest.Text("jplayer2") == a.Name, "the guest at the table");
        // Taking up the invitation uses it up; if it stayed in the list, the guest would still be
        // offered a table already joined.
        Assert.Empty(guest.App.Get<FriendNews>().Invites);
        // The host's start button appears only after the guest is seated, so it is waited for and
        // not tapped straight away.
        Until(host, guest, () => host.Visible("start_btn"), "the start button");
        host.Tap("start_btn");
        Until(host, guest, () => host.Screen == ScreenNames.OnlineBoard && guest.Screen == ScreenNames.OnlineBoard, "both boards");
        // Each player had 500 coins in the second balance and paid the entry fee of 50, so 450
        // must be left on both sides.
        Assert.Equal(new Coins(0, 450, 0), await a.BalancesAsync());
        Assert.Equal(new Coins(0, 450, 0), await b.BalancesAsync());
    }

    [Fact]
    public async Task A_friend_opens_the_watch_screen_mid_match_and_its_board_reaches_the_services_position()
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        var c = await f.Server.RegisterAsync("Chen");
        await f.Server.PostAsync(ApiEndpoints.FriendAdd, ("user_id", c.Id), ("phone", c.Mobile), ("password", c.Password), ("friend", a.Id));
        await f.Server.PostAsync(ApiEndpoints.FriendAnswer, ("user_id", a.Id), ("phone", a.Mobile), ("password", a.Password), ("friend", c.Id), ("accept", "1"));
        var room = "wa-" + Guid.NewGuid().ToString("N")[..8];
        var (creator, joiner) = await Play.TableAsync(f.Server, a, b, room, 50);
        await using (creator)
        await using (joiner)
        {
            await Play.StartAsync(creator, joiner);
            // Play stops after ten rolls with the match still open. A finished match would not
            // show as "In a match now", and there would be nothing to watch.
            var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 10);
            using var chen = AppPhone.SignIn(f.Server, c, friends: true);
            chen.Tap("friends_btn");
            chen.UntilScreen(ScreenNames.Friends);
            chen.Until(() => Status(chen, "friend1") == "In a match now", "Asha in a match");
            chen.Tap("friend1_watch");
            chen.UntilScreen(ScreenNames.Watch);
            var view = chen.App.Current!.Get<WatchView>();
            chen.Until(() => view.Answer is { Ok: true }, "the watch answer");
            // The creator sits in seat 4 and the joiner in seat 2, so the names show that the
            // watcher has the seats the right way round.
            Assert.Equal((a.Name, b.Name), (chen.Text("seat4/seat_name"), chen.Text("seat2/seat_name")));

            // The match goes on from the state and rolls of the first part, while the watch screen
            // is already open, so the board has to follow new moves and not only show the position
            // it opened with.
            await Play.MatchAsync(creator, joiner, stopAfterRolls: 20, from: (part.State, part.Rolls));
            var store = f.Server.Get<Kavro.Server.Rooms.IRoomStore>();
            // Loaded after play has stopped, so the sequence number the screen must reach no
            // longer grows while it catches up.
            var now = (await store.LoadAsync(room))!;
            // Five seconds late at most (and a little for the frames), the screen stands where the service does.
            chen.Until(() => view.Match is { } m && m.LastSeq >= now.Seq, "the watched board to catch up", 30);
            Assert.Equal(Kavro.Server.Rooms.MatchCodec.Read(now.Match!.State), view.Match!.State);
            Assert.NotEqual("", chen.Text("step_text"));
        }
    }

    [Fact]
    public async Task A_request_and_an_invitation_still_open_are_in_the_notifications_of_a_game_started_anew_once_each()
    {
        var a = await f.Server.RegisterAsync("Asha");
        var b = await f.Server.RegisterAsync("Bilal");
        var c = await f.Server.RegisterAsync("Chen");
        await FriendsTests.PostAsync(a, ApiEndpoints.FriendAdd, b.Id);
        await FriendsTests.PostAsync(b, ApiEndpoints.FriendAnswer, a.Id, "1");
        // Chen asks while Bilal's game is closed.
        await FriendsTests.PostAsync(c, ApiEndpoints.FriendAdd, b.Id);
        // The inviting player has two connections: this one sends the invitation and hears the
        // answer, the next one holds the table that the invitation names.
        await using var fa = await FriendPhone.ConnectAsync(f.Server, a);
        await using var host = await Phone.ConnectAsync(f.Server, a);
        await Play.PayAsync(a, 50);
        // Eight digits in all, a 5 and seven random ones, so the table's code is new on the shared
        // server.
        var code = "5" + Random.Shared.Next(1000000, 9999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.Rooms.Create(code, Play.Options(new() { [Kavro.Protocol.Rooms.RoomEvents.CoinProperty] = "50" }));
        await host.NextAsync("joined");
        var request = $"{c.Name} asked to be your friend. Open Friends to accept or decline.";
        var invitation = $"{a.Name} invited you to a private table (entry fee 50). Open Friends to join.";

        // The block closes the first game at its end, which is what makes the next sign-in a new
        // start with nothing kept in memory.
        using (var first = AppPhone.SignIn(f.Server, b, friends: true))
        {
            var news = first.App.Get<FriendNews>();
            // The invitation is sent only once the connection is open, so this game gets it live;
            // the next one has to get it from what the server kept.
            first.Until(() => news.Service.IsConnected, "the friends connection");
            fa.Friends.Invite(b.Id, code);
            first.Until(() => news.Invites.Count == 1, "the invitation");
            Assert.Contains(request, news.Rows);
        }

        // The game again: what still waits comes from the server, once each, however often the connection opens.
        using var again = AppPhone.SignIn(f.Server, b, friends: true);
        var kept = again.App.Get<FriendNews>();
        again.Until(() => kept.Invites.Count == 1 && kept.Rows.Contains(request), "the news still open");
        // Connects once more while the connection is open, then drops it and connects again. Each
        // opening may bring the waiting news anew, and the rows must not double.
        kept.ConnectAsStored();
        kept.Service.Disconnect();
        kept.ConnectAsStored();
        again.Until(() => kept.Service.IsConnected, "the friends connection again");
        // A repeated row can only be ruled out by giving it time to come: 300 ms for the message
        // to arrive, then one frame for the game to take it in.
        await Task.Delay(300);
        again.Host.Frame();
        Assert.Equal((code, a.Id), (kept.Invites[0].Table, kept.Invites[0].PlayerId));
        Assert.Equal(1, kept.Rows.Count(r => r == request));
        Assert.Equal(1, kept.Rows.Count(r => r == invitation));

        // Turned down, the invitation is not sent again.
        kept.Decline(kept.Invites[0]);
        // The inviter hearing of the refusal shows that the server has handled it. Without this
        // wait the third game could sign in first and still be sent the invitation.
        await fa.NoticeAsync(FriendNoticeKind.InviteDeclined);
        using var third = AppPhone.SignIn(f.Server, b, friends: true);
        var last = third.App.Get<FriendNews>();
        // The friend request still comes to this game, so its arrival shows that the waiting news
        // has been delivered. An empty invitation list before that would prove nothing.
        third.Until(() => last.Rows.Contains(request), "the request still open");
        await Task.Delay(300);
        third.Host.Frame();
        Assert.Empty(last.Invites);
    }
}
