/*
 * Tests friendship end to end against one running server, which FriendsServerFixture starts once
 * for the whole class. Accounts and rooms of earlier tests may still be on it, so each test
 * registers new accounts and makes up random room names. Requests go in through PostAsync and
 * ListAsync, news comes back through FriendPhone, and tables are played through Phone and Play.
 * Notices are consumed as they are read, so the order of the waits is part of what a test checks.
 * PositionAsync reads the server's own board, against which a watcher's rebuilt one is compared.
 */
using Kavro.Protocol.Api;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Server.Friends;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

public sealed class FriendsServerFixture : IAsyncLifetime
{
    /// <summary>
    /// In seconds. It feeds the server's setting and the lower bound in the watching test, so the
    /// two move together.
    /// </summary>
    public const int WatchDelay = 2;
    public RoomServer Server { get; private set; } = null!;

    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Kavro:Rooms:EventsPerSecond"] = "10000",
        ["Kavro:Rooms:EventBurst"] = "10000",
        ["Kavro:Friends:WatchDelaySeconds"] = WatchDelay.ToString(System.Globalization.CultureInfo.InvariantCulture),
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>
/// Friends on the real server: the lists through the API, the news through real friends connections of the room
/// hub, invitations, watching a friend's match from its numbered log, and blocks.
/// </summary>
public sealed class FriendsTests(FriendsServerFixture f) : IClassFixture<FriendsServerFixture>
{
    RoomServer S => f.Server;

    /// <summary>A friends endpoint as the app posts it: the player's id with their number and password.</summary>
    internal static Task<string> PostAsync(Account me, string endpoint, string? friend = null, string? accept = null, string? asUser = null, string? password = null) =>
        me.Server.PostAsync(endpoint, [("user_id", asUser ?? me.Id), ("phone", me.Mobile), ("password", password ?? me.Password),
            .. friend is null ? Array.Empty<(string, string)>() : [("friend", friend)],
            .. accept is null ? Array.Empty<(string, string)>() : [("accept", accept)]]);

    /// <summary>The list's rows as "id|name|kind|presence".</summary>
    internal static async Task<string[]> ListAsync(Account me) =>
        (await PostAsync(me, ApiEndpoints.FriendsList)).Split('*').Skip(1).Where(r => r != "0").ToArray();

    /// <summary>
    /// Returns two friends with no connection open, so both show offline until a test connects a
    /// FriendPhone.
    /// </summary>
    async Task<(Account A, Account B)> FriendsAsync(string a = "Asha", string b = "Bilal")
    {
        var x = await S.RegisterAsync(a);
        var y = await S.RegisterAsync(b);
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await PostAsync(x, ApiEndpoints.FriendAdd, y.Id));
        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await PostAsync(y, ApiEndpoints.FriendAnswer, x.Id, "1"));
        return (x, y);
    }

    [Fact]
    public async Task A_request_by_number_reaches_the_friend_at_once_and_accepted_both_list_each_other_online()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        await using var fa = await FriendPhone.ConnectAsync(S, a);
        await using var fb = await FriendPhone.ConnectAsync(S, b);

        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await PostAsync(a, ApiEndpoints.FriendAdd, b.Mobile));
        var request = await fb.NoticeAsync(FriendNoticeKind.Request);
        Assert.Equal((a.Id, a.Name), (request.PlayerId, request.Name));
        // Both phones are connected, yet a pending request shows Offline on either side: presence
        // is told only once the request is accepted.
        Assert.Equal([$"{a.Id}|{a.Name}|{FriendKinds.Incoming}|{FriendPresence.Offline}"], await ListAsync(b));
        Assert.Equal([$"{b.Id}|{b.Name}|{FriendKinds.Outgoing}|{FriendPresence.Offline}"], await ListAsync(a));
        // Asking again, or asking oneself, changes nothing.
        Assert.Equal("kavro*0|" + FriendEndpoints.Already, await PostAsync(a, ApiEndpoints.FriendAdd, b.Id));
        Assert.Equal("kavro*0|" + FriendEndpoints.OwnCode, await PostAsync(a, ApiEndpoints.FriendAdd, a.Id));
        Assert.Equal("kavro*0|" + FriendEndpoints.NotFound, await PostAsync(a, ApiEndpoints.FriendAdd, "USER0000000001"));

        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await PostAsync(b, ApiEndpoints.FriendAnswer, a.Id, "1"));
        var accepted = await fa.NoticeAsync(FriendNoticeKind.Accepted);
        Assert.Equal((b.Id, FriendPresence.Online), (accepted.PlayerId, accepted.Presence));
        Assert.Equal([$"{b.Id}|{b.Name}|{FriendKinds.Friend}|{FriendPresence.Online}"], await ListAsync(a));
        Assert.Equal([$"{a.Id}|{a.Name}|{FriendKinds.Friend}|{FriendPresence.Online}"], await ListAsync(b));

        // Going offline is news to the friend; removing ends it for both.
        await fb.Friends.DisposeAsync();
        // No earlier presence notice about B is waiting, since the two became friends after both
        // had connected; the first one found must therefore be the Offline one.
        Assert.Equal(FriendPresence.Offline, (await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id)).Presence);
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await PostAsync(a, ApiEndpoints.FriendRemove, b.Id));
        Assert.Empty(await ListAsync(a));
        Assert.Empty(await ListAsync(b));
    }

    [Fact]
    public async Task A_declined_request_is_gone_and_a_crossed_request_makes_friends()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        await PostAsync(a, ApiEndpoints.FriendAdd, b.Id);
        // The last argument decides: "0" declines and is answered with Done, "1" accepts and is
        // answered with NowFriends.
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await PostAsync(b, ApiEndpoints.FriendAnswer, a.Id, "0"));
        Assert.Empty(await ListAsync(a));
        // Nothing waits any more to be accepted.
        Assert.Equal("kavro*0|" + FriendEndpoints.NoRequest, await PostAsync(b, ApiEndpoints.FriendAnswer, a.Id, "1"));
        // Each asking the other: the second request accepts the first.
        await PostAsync(a, ApiEndpoints.FriendAdd, b.Id);
        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await PostAsync(b, ApiEndpoints.FriendAdd, a.Mobile));
        Assert.Equal(FriendKinds.Friend, (await ListAsync(a)).Single().Split('|')[2]);
    }

    [Fact]
    public async Task A_stranger_can_neither_read_nor_change_another_players_list()
    {
        var (a, b) = await FriendsAsync();
        var stranger = await S.RegisterAsync("Chen");
        // A's id with the stranger's own number and password, or with a wrong password: no sign-in, nothing done.
        (string Endpoint, string? Friend, string? Accept, string? Password)[] cases =
        [
            (ApiEndpoints.FriendsList, null, null, null),
            (ApiEndpoints.FriendRemove, b.Id, null, null),
            (ApiEndpoints.FriendBlock, b.Id, null, null),
            (ApiEndpoints.FriendAdd, stranger.Id, null, null),
            (ApiEndpoints.FriendsList, null, null, "wrong-pass"),
        ];
        // The reply is a bare "kavro*0" with no reason after a bar, unlike the refusals a
        // signed-in player gets, such as "kavro*0|" followed by NotFound.
        foreach (var (endpoint, friend, accept, password) in cases)
            Assert.Equal("kavro*0", await PostAsync(stranger, endpoint, friend, accept, asUser: a.Id, password: password));
        // The lists show that nothing ran behind the refusals: B is still a friend, neither
        // removed nor blocked, and the stranger has no incoming request from A.
        Assert.Equal([$"{b.Id}|{b.Name}|{FriendKinds.Friend}|{FriendPresence.Offline}"], await ListAsync(a));
        Assert.Empty(await ListAsync(stranger));

        // Nor may a stranger watch, or invite.
        await using var fs = await FriendPhone.ConnectAsync(S, stranger);
        // No table was opened under this code, yet the refusal is OnlyFriends and not
        // TableNotOpen: friendship is checked first.
        fs.Friends.Invite(a.Id, "12345678");
        Assert.Equal(RoomService.OnlyFriends, fs.NextRefusal());
    }

    /// <summary>
    /// Follows B's presence as A hears it: Online, InMatch, Online. The waits filter by player but
    /// not by presence, so each takes the next presence notice about B, and one missing or out of
    /// turn fails the test.
    /// </summary>
    [Fact]
    public async Task A_friend_in_a_match_shows_in_a_match_until_it_ends()
    {
        var (a, b) = await FriendsAsync();
        var d = await S.RegisterAsync("Dev");
        await using var fa = await FriendPhone.ConnectAsync(S, a);
        await using var fb = await FriendPhone.ConnectAsync(S, b);
        // A has to be connected first to hear B arrive. Reading this notice also takes it off the
        // queue, so the next wait cannot mistake it for the match starting.
        Assert.Equal(FriendPresence.Online, (await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id)).Presence);

        var (creator, joiner) = await Play.TableAsync(S, b, d, "fr-" + Guid.NewGuid().ToString("N")[..8], 50);
        await using (creator)
        await using (joiner)
        {
            await Play.StartAsync(creator, joiner);
            Assert.Equal(FriendPresence.InMatch, (await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id)).Presence);
            Assert.Equal(FriendPresence.InMatch, (await ListAsync(a)).Single().Split('|')[3]);

            // It is the opponent who goes out, so B stays connected and returns to Online, not
            // Offline, when the match ends.
            joiner.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
            await creator.NextAsync("match ended");
            Assert.Equal(FriendPresence.Online, (await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id)).Presence);
            Assert.Equal(FriendPresence.Online, (await ListAsync(a)).Single().Split('|')[3]);
        }
    }

    [Fact]
    public async Task An_invitation_carries_the_table_and_its_fee_and_a_decline_goes_back()
    {
        var (a, b) = await FriendsAsync();
        await using var fa = await FriendPhone.ConnectAsync(S, a);
        await using var fb = await FriendPhone.ConnectAsync(S, b);
        await using var host = await Phone.ConnectAsync(S, a);
        // Not before the table is open.
        fa.Friends.Invite(b.Id, "40404040");
        Assert.Equal(RoomService.TableNotOpen, fa.NextRefusal());

        await Play.PayAsync(a, 50);
        // Eight digits: a 3, then a number that always has seven, as Next includes its lower bound
        // and excludes its upper one; 1234567 gives "31234567".
        var code = "3" + Random.Shared.Next(1000000, 9999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        host.Rooms.Create(code, Play.Options(new() { [RoomEvents.CoinProperty] = "50" }));
        await host.NextAsync("joined");
        fa.Friends.Invite(b.Id, code);
        var invite = await fb.NoticeAsync(FriendNoticeKind.Invite);
        // A friend who is not online cannot hear it: the inviter is told so.
        await fb.Friends.DisposeAsync();
        // The server must have noticed that B left before the second invitation is sent, or it
        // might still deliver it instead of refusing.
        await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id && n.Presence == FriendPresence.Offline);
        fa.Friends.Invite(b.Id, code);
        Assert.Equal(RoomService.FriendOffline, fa.NextRefusal());
        Assert.Equal((a.Id, a.Name, code, 50L), (invite.PlayerId, invite.Name, invite.Table, invite.Fee));

        // The invitation was heard on the connection now closed, so a decline goes by the
        // inviter's id and the table's code, not by the connection that heard it.
        await using var back = await FriendPhone.ConnectAsync(S, b);
        back.Friends.DeclineInvite(a.Id, code);
        var declined = await fa.NoticeAsync(FriendNoticeKind.InviteDeclined);
        Assert.Equal((b.Id, code), (declined.PlayerId, declined.Table));
    }

    [Fact]
    public async Task A_friend_watching_from_mid_match_sees_the_players_position_late_without_chat()
    {
        var (a, b) = await FriendsAsync();
        var c = await S.RegisterAsync("Chen");
        await PostAsync(c, ApiEndpoints.FriendAdd, a.Id);
        await PostAsync(a, ApiEndpoints.FriendAnswer, c.Id, "1");
        var stranger = await S.RegisterAsync("Eve");
        await using var fa = await FriendPhone.ConnectAsync(S, a);
        await using var fc = await FriendPhone.ConnectAsync(S, c);
        await using var fs = await FriendPhone.ConnectAsync(S, stranger);

        var name = "w-" + Guid.NewGuid().ToString("N")[..8];
        var (creator, joiner) = await Play.TableAsync(S, a, b, name, 50);
        await using (creator)
        await using (joiner)
        {
            await Play.StartAsync(creator, joiner);
            // Rolls are already in the log before the watch begins, so the watcher must be given
            // the past and not only what follows.
            var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 14);

            fs.Friends.Watch(a.Id);
            // A refused watch arrives as a refusal, which FriendPhone turns into a failed answer,
            // so Error holds the reason.
            Assert.Equal(RoomService.WatchFriendsOnly, (await fs.WatchAnswerAsync()).Error);

            fc.Friends.Watch(a.Id);
            var answer = await fc.WatchAnswerAsync();
            Assert.True(answer.Ok, answer.Error);
            // The order matters as well as the ids: FriendPhone builds its WatchedMatch from the
            // first and second player.
            Assert.Equal([a.Id, b.Id], answer.Players.Select(p => p.Id));
            Assert.Equal(1, (await fa.NoticeAsync(FriendNoticeKind.Watchers)).Count);
            // No one rolls between the answer and this read, so it gives a fixed number that the
            // watcher has to reach.
            var (joinedAt, position) = await PositionAsync(name);
            creator.Rooms.Raise(RoomEvents.Chat, ["hello"]);

            // The log so far rebuilds the position the players had when the watch began, the delay after it.
            Assert.Equal(position, await fc.PositionAtAsync(joinedAt));
            // Both times are taken on the watcher's side. With a delay of 2 the first message may
            // come no sooner than 1.8 s after the answer; the 0.2 allows for small timing
            // differences.
            Assert.True(fc.FirstWatchedAt - fc.WatchAnsweredAt >= TimeSpan.FromSeconds(FriendsServerFixture.WatchDelay - 0.2),
                $"the first message came {(fc.FirstWatchedAt - fc.WatchAnsweredAt).TotalSeconds:0.00} s after the answer");

            part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 30, from: (part.State, part.Rolls));
            var (later, laterPosition) = await PositionAsync(name);
            Assert.Equal(laterPosition, await fc.PositionAtAsync(later));

            // Without stopAfterRolls the match is played to its end, which final.IsOver confirms
            // below.
            await Play.MatchAsync(creator, joiner, from: (part.State, part.Rolls));
            var (end, final) = await PositionAsync(name);
            Assert.Equal(final, await fc.PositionAtAsync(end));
            Assert.True(final.IsOver);
            // Absence means something only now: the watcher has caught up with the match's last
            // message, so the chat raised much earlier would have arrived.
            Assert.DoesNotContain(fc.WatchedMessages, m => m.Kind == RoomMessageKind.Event && m.Code is RoomEvents.Chat or RoomEvents.Emoji);
            Assert.Contains(fc.WatchedMessages, m => m.Kind == RoomMessageKind.MatchEnded);
        }
    }

    /// <summary>The service's own position of a room's match and the number of its last message, read under the room's lock.</summary>
    Task<(long Seq, Kavro.Protocol.Rules.LudoMatch Position)> PositionAsync(string room) => PositionAsync(S, room);

    /// <summary>
    /// LockRoomAsync gives the held lock and the room's data. Both values are read before await
    /// using lets the lock go, so the number fits the board. The room must exist and still hold its
    /// match, even a finished one, or the read throws.
    /// </summary>
    internal static async Task<(long Seq, Kavro.Protocol.Rules.LudoMatch Position)> PositionAsync(RoomServer s, string room)
    {
        var (held, data) = await s.Get<IRoomStore>().LockRoomAsync(room);
        await using (held) return (data!.Seq, MatchCodec.Read(data.Match!.State));
    }

    [Fact]
    public async Task A_blocked_player_is_never_matched_again_and_their_requests_are_dropped()
    {
        var (a, b) = await FriendsAsync();
        await using var fa = await FriendPhone.ConnectAsync(S, a);
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await PostAsync(a, ApiEndpoints.FriendBlock, b.Id));
        // Blocking ends the friendship on both sides: A keeps a Blocked row, with presence
        // Offline, and B's list has no row at all.
        Assert.Equal([$"{b.Id}|{b.Name}|{FriendKinds.Blocked}|{FriendPresence.Offline}"], await ListAsync(a));
        Assert.Empty(await ListAsync(b));

        // B's request looks sent to B, and never reaches A.
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await PostAsync(b, ApiEndpoints.FriendAdd, a.Id));
        // HearsAsync has to wait out its whole second to prove silence, and it drops other notices
        // it meets meanwhile.
        Assert.False(await fa.HearsAsync(FriendNoticeKind.Request));
        Assert.Equal(FriendKinds.Blocked, (await ListAsync(a)).Single().Split('|')[2]);

        // A search for the same fee never joins the blocker's open room; another player does.
        var fee = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "100" };
        await using var pa = await Phone.ConnectAsync(S, a);
        await using var pb = await Phone.ConnectAsync(S, b);
        await Play.PayAsync(a, 100);
        await Play.PayAsync(b, 100);
        pa.Rooms.JoinRandomOrCreate(fee, 2, "blk-a-" + Guid.NewGuid().ToString("N")[..6], Play.Options(fee));
        var own = (await pa.NextAsync("joined")).Room!.Name;
        pb.Rooms.JoinRandomOrCreate(fee, 2, "blk-b-" + Guid.NewGuid().ToString("N")[..6], Play.Options(fee));
        Assert.NotEqual(own, (await pb.NextAsync("joined")).Room!.Name);
        // The same fact from A's side: no one entered the room while B was searching.
        Assert.False(await pa.HearsAsync("entered"));

        var d = await S.RegisterAsync("Dev");
        await using var pd = await Phone.ConnectAsync(S, d);
        await Play.PayAsync(d, 100);
        // This search also shows that A's room was open all along, so it was the block that kept B
        // out.
        pd.Rooms.JoinRandomOrCreate(fee, 2, "blk-d-" + Guid.NewGuid().ToString("N")[..6], Play.Options(fee));
        // The oldest open room of that fee is the blocker's: a player nobody blocked is seated there.
        Assert.Equal(own, (await pd.NextAsync("joined")).Room!.Name);

        // Unblocked, the two may meet again.
        Assert.Equal("kavro*1|" + FriendEndpoints.Done, await PostAsync(a, ApiEndpoints.FriendUnblock, b.Id));
        // Unblocking does not bring the friendship back: A's list is left with no row for B.
        Assert.Empty(await ListAsync(a));
    }

    [Fact]
    public async Task Chat_between_a_blocker_and_the_blocked_player_stops_both_ways_at_a_table_met_by_its_code()
    {
        var (a, b) = await FriendsAsync();
        await PostAsync(a, ApiEndpoints.FriendBlock, b.Id);
        // A block keeps the two apart in searches, but both are still seated when they come to the
        // same named table.
        var (creator, joiner) = await Play.TableAsync(S, a, b, "chat-" + Guid.NewGuid().ToString("N")[..8], 50);
        await using (creator)
        await using (joiner)
        {
            // Each way once: a block ends the talk between the two, and neither sender is told.
            joiner.Rooms.Raise(RoomEvents.Chat, ["hello"]);
            joiner.Rooms.Raise(RoomEvents.Emoji, ["3"]);
            // Both messages are sent before this single wait of 1.5 s, so either one getting
            // through fails it.
            Assert.False(await creator.HearsAsync("event", h => h.Code is RoomEvents.Chat or RoomEvents.Emoji, 1.5));
            creator.Rooms.Raise(RoomEvents.Chat, ["hi"]);
            Assert.False(await joiner.HearsAsync("event", h => h.Code is RoomEvents.Chat, 1.5));
            Assert.DoesNotContain(joiner.Seen.Concat(creator.Seen), h => h.What == "refused");
        }
    }
}
