/*
 * Plays matches on servers that are given the Redis named by KAVRO_TEST_REDIS; where that is not
 * set, RedisFact skips the tests. The first test puts two phones on two servers sharing a database
 * folder and Redis, lets a search bring them together, plays twenty rolls and has one leave. The
 * second plays one phone against computer seats to the finish. Both end by comparing the rolls
 * seen during play with those in the server's result and verifying its dice.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>Runs only where a throwaway redis-server is named by KAVRO_TEST_REDIS (host:port).</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    /// <summary>
    /// An empty variable counts as unset: the pattern needs at least one character, otherwise the
    /// value is null.
    /// </summary>
    public static string? Redis => Environment.GetEnvironmentVariable("KAVRO_TEST_REDIS") is { Length: > 0 } r ? r : null;

    public RedisFactAttribute()
    {
        if (Redis is null) Skip = "KAVRO_TEST_REDIS is not set";
    }
}

/// <summary>Two servers sharing one Redis: room clients on different servers meet, play and see each other leave.</summary>
public sealed class RedisTests
{
    [RedisFact]
    public async Task Phones_on_two_servers_meet_play_and_hear_each_other_leave()
    {
        var folder = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12]);
        var settings = new Dictionary<string, string?> { ["Kavro:Redis"] = RedisFactAttribute.Redis, ["Kavro:Rooms:EventsPerSecond"] = "1000" };
        // One database, two servers: the accounts are shared the way a real deployment shares them.
        await using var one = await RoomServer.StartAsync(settings, folder);
        // The same folder gives this server the accounts registered through the first one, so
        // Bilal can sign in here.
        await using var two = await RoomServer.StartAsync(settings, folder);
        var a = await one.RegisterAsync("Asha");
        var b = await one.RegisterAsync("Bilal");
        await using var creator = await Phone.ConnectAsync(one, a);
        await using var joiner = await Phone.ConnectAsync(two, b);

        // A random tag such as 6123456 goes into the searched properties and both room names, so
        // the search is for this run's room and not for another one in the same Redis.
        var fee = "6" + Random.Shared.Next(100000, 999999);
        var expected = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "100", ["t"] = fee };
        // Each seat of a coin room is taken with its fee.
        await a.GiveAsync(0, 100, 0);
        await b.GiveAsync(0, 100, 0);
        // Each player is given exactly the 100 coins of the fee, which must be paid before the
        // search asks for a seat.
        Assert.True(await a.PayFeeAsync(100));
        Assert.True(await b.PayFeeAsync(100));
        creator.Rooms.JoinRandomOrCreate(expected, 2, "x" + fee, Play.Options(expected));
        Assert.True((await creator.NextAsync("joined")).Room!.Created);
        joiner.Rooms.JoinRandomOrCreate(expected, 2, "y" + fee, Play.Options(expected));
        var joined = (await joiner.NextAsync("joined")).Room!;
        // The joiner offered a name starting with y but got the creator's x room, not created by
        // its own call: the search found a room opened through the other server.
        Assert.Equal(("x" + fee, false), (joined.Name, joined.Created));
        await creator.NextAsync("entered");

        joiner.Rooms.Raise(RoomEvents.JoinerHello, ["Bilal"]);
        Assert.Equal(["Bilal"], (await creator.EventAsync(RoomEvents.JoinerHello)).Payload!);
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"], RoomReceivers.All);
        await joiner.EventAsync(RoomEvents.MatchStart);
        await creator.NextAsync("match started");
        await joiner.NextAsync("match started");
        var (_, _, rolls) = await Play.MatchAsync(creator, joiner, stopAfterRolls: 20);
        Assert.Equal(20, rolls.Count);

        // Leaving after twenty rolls ends the match, so the stayer wins and the result must list
        // just those twenty rolls.
        joiner.Rooms.Disconnect();
        await creator.NextAsync("left");
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal(a.Id, ended.WinnerId);
        Assert.True(OnlineDice.Verify(ended.Dice).AllMatch);
        Assert.Equal(rolls, ended.Dice.Rolls);
    }

    [RedisFact]
    public async Task A_match_against_the_computer_plays_to_the_end_with_its_room_in_redis()
    {
        // The shared settings are copied, so adding the Redis key here does not change them for
        // other tests.
        var settings = new Dictionary<string, string?>(ComputerPlay.Settings) { ["Kavro:Redis"] = RedisFactAttribute.Redis };
        await using var server = await RoomServer.StartAsync(settings);
        var (_, phone) = await ComputerPlay.PaidAsync(server, 100);
        await using var _p = phone;
        var (room, _) = await ComputerPlay.StartAsync(phone, ComputerPlay.Options(4, 100, expertSeat: 2));
        var (match, result, rolls) = await ComputerPlay.PlayAsync(phone, 4, ComputerPlay.FirstSeat(room), quietChecks: 0);
        // The winner is worked out by the test's own copy of the match and must agree with the
        // first place in the server's ranking.
        Assert.Equal(match.Winner, result!.Ranking[0].Seat);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
    }
}
