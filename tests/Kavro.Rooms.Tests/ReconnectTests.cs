/*
 * Checks both outcomes of a dropped room connection against a running server: a return inside the
 * grace and an absence beyond it. MatchThroughLinkAsync seats two players and starts their match,
 * the creator connected directly and the joiner through a CuttableLink, so a test can cut one
 * phone while the other stays on and hears what the server announces. Each test picks its own
 * grace, cuts the link and then awaits the creator's events in order.
 */
using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>A room client whose connection drops keeps its seat for the grace and gets what it missed; after it, it has left.</summary>
public sealed class ReconnectTests
{
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes all four results. Declared with await using in tuple order, they go in
    /// reverse: the phones first, then the link, then the server.
    /// </summary>
    static async Task<(RoomServer, CuttableLink, Phone Creator, Phone Joiner)> MatchThroughLinkAsync(int graceSeconds)
    {
        var server = await RoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kavro:Rooms:GraceSeconds"] = graceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Kavro:Rooms:EventsPerSecond"] = "1000",
        });
        var link = new CuttableLink(server.Server.BaseAddress);
        var a = await server.RegisterAsync("Asha");
        var b = await server.RegisterAsync("Bilal");
        var creator = await Phone.ConnectAsync(server, a);
        // The joiner dials the link's address instead of the server's, so a cut reaches this phone
        // alone.
        var joiner = new Phone(link.Url, b);
        joiner.Rooms.Connect(RoomEvents.Region, b.Mobile, b.Password);
        await joiner.NextAsync("connected");
        var code = Code();
        creator.Rooms.Create(code, Play.Options());
        // The room must exist before the joiner asks for it by its code.
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(code);
        await joiner.NextAsync("joined");
        await creator.NextAsync("entered");
        await Play.StartAsync(creator, joiner);
        return (server, link, creator, joiner);
    }

    [Fact]
    public async Task A_phone_back_inside_the_grace_gets_the_events_it_missed_and_plays_on()
    {
        var (server, link, creator, joiner) = await MatchThroughLinkAsync(graceSeconds: 15);
        await using var _s = server;
        await using var _l = link;
        await using var _c = creator;
        await using var _j = joiner;

        link.Cut(refuse: true);
        var told = await creator.NextAsync("reconnecting");
        Assert.Equal(joiner.Account.Id, told.Who!.Id);
        // Of a 15 second grace, up to two seconds may have gone by the time the creator is told.
        Assert.InRange(told.Seconds, 13, 15);
        // Both events are raised while the joiner is cut off, so it can receive them only if they
        // are kept for its return.
        creator.Rooms.Raise(RoomEvents.Chat, ["are you there?"]);
        creator.Rooms.Raise(RoomEvents.Emoji, ["7"]);
        // An absence of 1.5 seconds stays well inside the 15 second grace.
        await Task.Delay(1500);
        link.Allow();

        await creator.NextAsync("back");
        Assert.Equal("are you there?", (await joiner.EventAsync(RoomEvents.Chat, 15)).Payload![0]);
        Assert.Equal("7", (await joiner.EventAsync(RoomEvents.Emoji)).Payload![0]);
        // The match goes on: the creator still moves first.
        var (_, _, rolls) = await Play.MatchAsync(creator, joiner, stopAfterRolls: 4);
        Assert.Equal(4, rolls.Count);
        // A seat given up during the cut would show here even if rolls still went through
        // afterwards.
        Assert.DoesNotContain(creator.Seen, h => h.What is "left" or "match ended");
    }

    [Fact]
    public async Task A_phone_away_past_the_grace_has_left_and_the_other_wins()
    {
        var (server, link, creator, joiner) = await MatchThroughLinkAsync(graceSeconds: 2);
        await using var _s = server;
        await using var _l = link;
        await using var _c = creator;
        await using var _j = joiner;

        // The link stays cut until the match has ended, so the joiner cannot return within its 2
        // seconds.
        link.Cut(refuse: true);
        await creator.NextAsync("reconnecting");
        Assert.Equal(joiner.Account.Id, (await creator.NextAsync("left")).Who!.Id);
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal((creator.Account.Id, "left"), (ended.WinnerId, ended.How));
        link.Allow();
        // Coming back now finds the seat gone.
        await joiner.NextAsync("disconnected", null, 20);
    }
}
