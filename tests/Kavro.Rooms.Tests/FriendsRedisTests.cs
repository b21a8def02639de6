/*
 * Runs two room servers on one Redis and one folder, then checks that presence, the watcher count
 * and a watched board cross from one to the other. Asha plays on the first server while Bilal
 * listens on the second. The steps wait for a notice before they read a list, so the list is not
 * asked before the news has spread. BefriendAsync posts through the account's own server, while
 * ListAsync here is told which server to ask.
 */
using Kavro.Protocol.Api;
using Kavro.Protocol.Friends;
using Kavro.Protocol.Rooms;
using Kavro.Server.Friends;

namespace Kavro.Rooms.Tests;

/// <summary>Friends on two servers sharing one Redis: presence and watching follow a friend on the other server.</summary>
public sealed class FriendsRedisTests
{
    /// <summary>The presence a friends list read through <paramref name="server"/> gives each friend.</summary>
    static async Task<Dictionary<string, string>> ListAsync(RoomServer server, Account me) =>
        (await server.PostAsync(ApiEndpoints.FriendsList, ("user_id", me.Id), ("phone", me.Mobile), ("password", me.Password)))
            .Split('*').Skip(1).Where(r => r != "0").Select(r => r.Split('|')).ToDictionary(r => r[0], r => r[3]);

    /// <summary>
    /// Checks both replies, so a failed friendship shows here and not later as a presence notice
    /// that never comes.
    /// </summary>
    static async Task BefriendAsync(Account a, Account b)
    {
        Assert.Equal("kavro*1|" + FriendEndpoints.Sent, await FriendsTests.PostAsync(a, ApiEndpoints.FriendAdd, b.Id));
        Assert.Equal("kavro*1|" + FriendEndpoints.NowFriends, await FriendsTests.PostAsync(b, ApiEndpoints.FriendAnswer, a.Id, "1"));
    }

    [RedisFact]
    public async Task A_friend_on_the_other_server_shows_online_in_a_match_and_offline_and_can_be_watched_from_there()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12]);
        var settings = new Dictionary<string, string?>
        {
            ["Kavro:Redis"] = RedisFactAttribute.Redis, ["Kavro:Rooms:EventsPerSecond"] = "1000", ["Kavro:Rooms:EventBurst"] = "1000",
            ["Kavro:Friends:WatchDelaySeconds"] = "1",
        };
        await using var one = await RoomServer.StartAsync(settings, folder);
        await using var two = await RoomServer.StartAsync(settings, folder);
        var a = await one.RegisterAsync("Asha");
        var b = await one.RegisterAsync("Bilal");
        var d = await one.RegisterAsync("Dev");
        await BefriendAsync(a, b);
        await a.GiveAsync(0, 100, 0);
        await d.GiveAsync(0, 100, 0);

        // Asha's app talks to the first server, Bilal's to the second.
        await using var fa = await FriendPhone.ConnectAsync(one, a);
        // Connected after Asha so that his arrival is news to her, and held without await using
        // because closing it is a later step of the test.
        var fb = await FriendPhone.ConnectAsync(two, b);
        await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id && n.Presence == FriendPresence.Online);
        foreach (var server in new[] { one, two })
        {
            // Both friends are asked for through both servers, four reads in all, so a server that
            // knew only its own connections would fail here.
            Assert.Equal(FriendPresence.Online, (await ListAsync(server, b))[a.Id]);
            Assert.Equal(FriendPresence.Online, (await ListAsync(server, a))[b.Id]);
        }

        var name = "rw-" + Guid.NewGuid().ToString("N")[..8];
        var (creator, joiner) = await Play.TableAsync(one, a, d, name, 50);
        await using (creator)
        await using (joiner)
        {
            await Play.StartAsync(creator, joiner);
            await fb.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == a.Id && n.Presence == FriendPresence.InMatch);
            Assert.Equal(FriendPresence.InMatch, (await ListAsync(two, b))[a.Id]);
            // Stops after a few rolls so that the watch begins mid-match; the returned State and
            // Rolls let the same match go on below.
            var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 10);

            // Watched from the other server: the players on the first hear the count, the board follows the service's.
            fb.Friends.Watch(a.Id);
            var answer = await fb.WatchAnswerAsync();
            Assert.True(answer.Ok, answer.Error);
            Assert.Equal(1, (await fa.NoticeAsync(FriendNoticeKind.Watchers)).Count);
            await Play.MatchAsync(creator, joiner, stopAfterRolls: 20, from: (part.State, part.Rolls));
            // Number and position are read under one room lock on the first server, so they belong
            // together, and the board rebuilt through the second must equal that position at that
            // number.
            var (seq, position) = await FriendsTests.PositionAsync(one, name);
            Assert.Equal(position, await fb.PositionAtAsync(seq));
        }

        // Bilal's app closes on the second server: offline for Asha on both.
        await fb.DisposeAsync();
        await fa.NoticeAsync(FriendNoticeKind.Presence, n => n.PlayerId == b.Id && n.Presence == FriendPresence.Offline);
        foreach (var server in new[] { one, two }) Assert.Equal(FriendPresence.Offline, (await ListAsync(server, a))[b.Id]);
    }
}
