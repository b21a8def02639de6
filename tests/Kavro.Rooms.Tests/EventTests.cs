/*
 * Two phones talk to one room server, and the tests check which raised events it passes on, which
 * it rewrites and which it refuses. Most tests seat a pair with Play.TableAsync, raise an event on
 * one phone, then wait for "refused" on that phone or "event" on the other. The server is the
 * class fixture's and outlives a single test, so every test registers new accounts and draws a new
 * room code. The rate limit test starts a server of its own, because it needs a small event
 * allowance.
 */
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>What the service lets through: the event table, who may send what, and whose turn it is.</summary>
public sealed class EventTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    RoomServer S => f.Server;
    /// <summary>
    /// Eight digits from 10000000 to 99999998, as the upper bound of Next is exclusive. A new code
    /// per table keeps rooms left by earlier tests on the shared server out of the way.
    /// </summary>
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task Greetings_carry_the_senders_real_name_and_id()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var creator = await Phone.ConnectAsync(S, a);
        var joiner = await Phone.ConnectAsync(S, b);
        await using var _1 = creator;
        await using var _2 = joiner;
        var code = Code();
        creator.Rooms.Create(code, Play.Options());
        // The room must exist before the joiner asks for it by name, so the creator's own "joined"
        // is awaited first.
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(code);
        await joiner.NextAsync("joined");
        // The joiner claims to be the creator's account; the creator hears who it really is.
        joiner.Rooms.Raise(RoomEvents.JoinerHello, ["Asha", a.Id]);
        Assert.Equal(["Bilal", b.Id], (await creator.EventAsync(RoomEvents.JoinerHello)).Payload!);
        // A random match's greeting has the name alone.
        creator.Rooms.Raise(RoomEvents.CreatorHello, ["Someone else"]);
        Assert.Equal(["Asha"], (await joiner.EventAsync(RoomEvents.CreatorHello)).Payload!);
    }

    /// <summary>
    /// Each row breaks one rule, several of them by a single step: emoji 25 and a chat of 201
    /// characters lie just past the 24 and 200 that the next test sends through, and "g5" follows
    /// the last token, since a seat has only g1 to g4.
    /// </summary>
    public static TheoryData<byte, string[]> Malformed => new()
    {
        { RoomEvents.EntryFee, ["a hundred"] },
        { RoomEvents.FeeCovered, ["yes"] },
        { RoomEvents.TokenMoved, ["b1"] },
        { RoomEvents.TokenMoved, ["g5"] },
        { RoomEvents.Emoji, ["25"] },
        { RoomEvents.Emoji, ["0"] },
        { RoomEvents.Chat, [new string('x', 201)] },
        { RoomEvents.Chat, ["line\nbreak"] },
        { RoomEvents.Chat, [] },
        { RoomEvents.JoinerHello, ["a", "b", "c"] },
        { 99, ["1"] },
    };

    [Theory, MemberData(nameof(Malformed))]
    public async Task Malformed_events_are_dropped_counted_and_never_passed_on(byte code, string[] payload)
    {
        var (creator, joiner) = await Play.TableAsync(S, await S.RegisterAsync("Asha"), await S.RegisterAsync("Bilal"), Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        var stats = S.Get<RoomStats>();
        // The counter belongs to the shared server and already holds the drops of earlier cases,
        // so only its growth is compared.
        var dropped = stats.Dropped;
        joiner.Rooms.Raise(code, payload);
        // The refusal shows that the service has dealt with the event; reading the counter before
        // it could still give the old number.
        await joiner.NextAsync("refused");
        Assert.True(stats.Dropped > dropped);
        // The next good event is the first the creator hears.
        joiner.Rooms.Raise(RoomEvents.Chat, ["hello"]);
        // This takes the next event whatever its code and compares the code afterwards. A
        // malformed event that had been passed on would arrive here ahead of the chat and fail the
        // comparison.
        var next = await creator.NextAsync("event");
        Assert.Equal((RoomEvents.Chat, "hello"), (next.Code, next.Payload![0]));
    }

    [Fact]
    public async Task Chat_of_200_characters_and_emoji_24_pass()
    {
        var (creator, joiner) = await Play.TableAsync(S, await S.RegisterAsync("Asha"), await S.RegisterAsync("Bilal"), Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        // An "é" is one character but two bytes in UTF-8, so this text is 200 characters and 400
        // bytes: it passes only if the limit counts characters.
        var text = new string('é', 200);
        creator.Rooms.Raise(RoomEvents.Chat, [text]);
        creator.Rooms.Raise(RoomEvents.Emoji, ["24"]);
        Assert.Equal(text, (await joiner.EventAsync(RoomEvents.Chat)).Payload![0]);
        Assert.Equal("24", (await joiner.EventAsync(RoomEvents.Emoji)).Payload![0]);
    }

    [Fact]
    public async Task Dice_moves_and_turns_belong_to_the_service_and_the_mover()
    {
        var (creator, joiner) = await Play.TableAsync(S, await S.RegisterAsync("Asha"), await S.RegisterAsync("Bilal"), Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        // Before the match: no moves, no dice.
        creator.Rooms.Raise(RoomEvents.TokenMoved, ["g1"]);
        Assert.Contains("No match", (await creator.NextAsync("refused")).Why);
        // Only the creator starts.
        joiner.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        // A start by the joiner must be refused before the real start, or the match would already
        // be running when StartAsync begins.
        await joiner.NextAsync("refused");
        await Play.StartAsync(creator, joiner);

        // A room client never sends its own die, whoever's turn it is.
        creator.Rooms.Raise(RoomEvents.DieRolled, ["6"]);
        Assert.Contains("service rolls", (await creator.NextAsync("refused")).Why);
        // The creator moves first: the joiner's roll, move and pass are out of turn.
        joiner.Rooms.RequestRoll();
        Assert.Contains("not your turn", (await joiner.NextAsync("refused")).Why);
        joiner.Rooms.Raise(RoomEvents.TokenMoved, ["g1"]);
        Assert.Contains("not your turn", (await joiner.NextAsync("refused")).Why);
        // The mover cannot move before rolling.
        creator.Rooms.Raise(RoomEvents.TokenMoved, ["g1"]);
        Assert.Contains("Roll the die first", (await creator.NextAsync("refused")).Why);

        // Roll until a die leaves a move pending, then try a token the die cannot move.
        for (var i = 0; i < 200; i++)
        {
            // Whose turn it is comes from the stored match, not from what the phones heard. Seat 4
            // is the creator's and the other seat the joiner's.
            var room = await S.Get<IRoomStore>().LoadAsync(creator.Rooms.Room!.Name);
            var state = MatchCodec.Read(room!.Match!.State);
            var mover = state.Seat == 4 ? creator : joiner;
            mover.Rooms.RequestRoll();
            // The stored room is read again only once the die has been announced, so that
            // PendingDie belongs to this roll and not to the one before.
            var die = (await mover.EventAsync(RoomEvents.DieRolled)).Payload![0];
            room = await S.Get<IRoomStore>().LoadAsync(creator.Rooms.Room!.Name);
            // A pending die of 0 means the roll left nothing to move, so no move is owed and the
            // next round looks up whose turn it is. With a fair die, 200 rolls without a six have
            // a chance of about 1 in 10 to the 16th.
            if (room!.Match!.PendingDie == 0) continue;
            // All tokens are in base and only a six brings one out: "g2" is movable, a second roll is not allowed.
            Assert.Equal("6", die);
            mover.Rooms.RequestRoll();
            Assert.Contains("Move a token first", (await mover.NextAsync("refused")).Why);
            return;
        }
        Assert.Fail("no six in 200 rolls");
    }

    [Fact]
    public async Task An_illegal_move_for_the_die_is_refused()
    {
        var (creator, joiner) = await Play.TableAsync(S, await S.RegisterAsync("Asha"), await S.RegisterAsync("Bilal"), Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        await Play.StartAsync(creator, joiner);
        // Play on until a die is pending with a token that cannot use it.
        var name = creator.Rooms.Room!.Name;
        for (var i = 0; i < 400; i++)
        {
            var room = await S.Get<IRoomStore>().LoadAsync(name);
            var state = MatchCodec.Read(room!.Match!.State);
            var (mover, other) = state.Seat == 4 ? (creator, joiner) : (joiner, creator);
            var seat = state.Seat;
            mover.Rooms.RequestRoll();
            var die = int.Parse((await mover.EventAsync(RoomEvents.DieRolled)).Payload![0], System.Globalization.CultureInfo.InvariantCulture);
            // The other phone hears every roll too; taking it here keeps both phones in step
            // before the move is tried.
            await other.EventAsync(RoomEvents.DieRolled);
            room = await S.Get<IRoomStore>().LoadAsync(name);
            if (room!.Match!.PendingDie == 0) continue;
            var first = Kavro.Protocol.Rules.LudoRules.FirstToken(seat);
            // Token numbers 0 to 3 count from the seat's first token, and -1 stands for "none
            // stuck" because 0 is a real token. The positions were loaded before the roll and
            // still hold, as a pending die has moved nothing yet.
            var stuck = Enumerable.Range(0, 4).FirstOrDefault(n => !Kavro.Protocol.Rules.LudoRules.CanMove(state.Board.Positions[first + n], die), -1);
            // First throws if no token can move, so this relies on a die being left pending only
            // when at least one token can use it.
            var free = Enumerable.Range(0, 4).First(n => Kavro.Protocol.Rules.LudoRules.CanMove(state.Board.Positions[first + n], die));
            if (stuck >= 0)
            {
                mover.Rooms.Raise(RoomEvents.TokenMoved, ["g" + (stuck + 1)]);
                Assert.Contains("cannot move", (await mover.NextAsync("refused")).Why);
                Assert.False(await other.HearsAsync("event", h => h.Code == RoomEvents.TokenMoved, 0.3));
                return;
            }
            // On the first six all four tokens are in base and can come out, so stuck is -1 and
            // "g1" moves. A later 3 finds "g2" still in base: stuck is 1, and "g2" is the move
            // that must be refused.
            mover.Rooms.Raise(RoomEvents.TokenMoved, ["g" + (free + 1)]);
            // The next round loads the room again, so the move must have gone through first; the
            // other phone hearing it is the sign.
            await other.EventAsync(RoomEvents.TokenMoved);
        }
        Assert.Fail("no pending die with a stuck token");
    }

    [Fact]
    public async Task Each_connection_is_rate_limited()
    {
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kavro:Rooms:EventsPerSecond"] = "1",
            ["Kavro:Rooms:EventBurst"] = "5",
        });
        var (creator, joiner) = await Play.TableAsync(server, await server.RegisterAsync("Asha"), await server.RegisterAsync("Bilal"), Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        // Ten events go out without a pause against a burst of five and one more per second, so
        // some must be refused.
        for (var i = 0; i < 10; i++) joiner.Rooms.Raise(RoomEvents.Emoji, ["3"]);
        Assert.Contains("Too many", (await joiner.NextAsync("refused")).Why);
        var got = 0;
        while (await creator.HearsAsync("event", h => h.Code == RoomEvents.Emoji, 0.5)) got++;
        // The count is a range because the allowance refills while the events arrive: at least one
        // must pass and at least one must not. The loop above ends at the first half second
        // without an emoji.
        Assert.InRange(got, 1, 9);
    }
}
