/*
 * Puts room clients, called phones, against a running room server and checks what each one hears
 * after a request. The fixture starts one server for the whole class, so the tests keep apart by
 * random marks and room names rather than by clean state. A test sends a request through a phone's
 * Rooms and then awaits the answer by name, which settles the order of steps between phones; where
 * requests must race, they are sent together and awaited afterwards. The sign-in limit test starts
 * a server of its own because it needs tighter limits.
 */
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

public sealed class RoomServerFixture : IAsyncLifetime
{
    /// <summary>
    /// Null only until InitializeAsync ends; xUnit awaits that before it runs the first test of the
    /// class.
    /// </summary>
    public RoomServer Server { get; private set; } = null!;

    /// <summary>
    /// The event limits are raised for the whole class, so a test that needs a tight limit must
    /// start its own server instead of changing these.
    /// </summary>
    public async Task InitializeAsync() => Server = await RoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Kavro:Rooms:EventsPerSecond"] = "10000",
        ["Kavro:Rooms:EventBurst"] = "10000",
    });

    public async Task DisposeAsync() => await Server.DisposeAsync();
}

/// <summary>Meeting in rooms: random rooms by properties, named tables, full rooms, the same account twice.</summary>
public sealed class MeetingTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    RoomServer S => f.Server;

    /// <summary>Matchmaking properties of one test's own: the fee and a mark no other test's rooms carry.</summary>
    static Dictionary<string, string> Level(long fee, string mark) =>
        new() { [RoomEvents.LevelProperty] = fee.ToString(System.Globalization.CultureInfo.InvariantCulture), ["t"] = mark };

    /// <summary>
    /// Eight digits, 10000000 to 99999998, as the upper bound of Next is exclusive.
    /// </summary>
    static string Mark() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The fee is paid before the phone connects, so a search at that fee can follow at once. The
    /// 500 given covers the fees used here, 50 to 200.
    /// </summary>
    static async Task<Phone> PaidPhoneAsync(RoomServer s, string name, long fee)
    {
        var account = await s.RegisterAsync(name);
        await account.GiveAsync(0, 500, 0);
        // A fee that was not taken stops the test here, not later as a puzzling refusal by
        // matchmaking.
        Assert.True(await account.PayFeeAsync(fee));
        return await Phone.ConnectAsync(s, account);
    }

    [Fact]
    public async Task Random_rooms_meet_only_on_the_same_fee()
    {
        var t = Mark();
        await using var a = await PaidPhoneAsync(S, "Asha", 100);
        await using var b = await PaidPhoneAsync(S, "Bilal", 100);
        await using var c = await PaidPhoneAsync(S, "Chen", 50);

        // With this mark no room exists yet, so the search must fail; only then does the same
        // phone make the room the others are tried against.
        a.Rooms.JoinRandom(Level(100, t), 2);
        Assert.Equal(RoomService.NoFit, (await a.NextAsync("join random failed")).Why);
        a.Rooms.JoinRandomOrCreate(Level(100, t), 2, "r" + t, Play.Options(Level(100, t)));
        await a.NextAsync("joined", h => h.Room!.Created);

        // The room open now asks 100, so a search at 50 finds nothing although a seat is free.
        c.Rooms.JoinRandom(Level(50, t), 2);
        Assert.Equal(RoomService.NoFit, (await c.NextAsync("join random failed")).Why);
        // A fee of another amount takes no seat at a table of 100.
        c.Rooms.JoinRandom(Level(100, t), 2);
        // The refusal names the fee, not a missing room: this account paid 50 and asks for a table
        // of 100.
        Assert.Equal(RoomService.FeeFirst, (await c.NextAsync("join random failed")).Why);

        // The same account in another room client is no opponent for a search.
        await using var again = await Phone.ConnectAsync(S, a.Account);
        // This account has paid 100 and a room of 100 has a free seat, so neither the fee nor a
        // lack of rooms explains the failure.
        again.Rooms.JoinRandom(Level(100, t), 2);
        await again.NextAsync("join random failed");

        b.Rooms.JoinRandom(Level(100, t), 2);
        var joined = await b.NextAsync("joined");
        Assert.Equal("r" + t, joined.Room!.Name);
        Assert.False(joined.Room.Created);
        Assert.Equal(b.Account.Id, (await a.NextAsync("entered")).Who!.Id);
    }

    [Fact]
    public async Task Two_phones_searching_at_once_meet_instead_of_both_creating()
    {
        var t = Mark();
        var phones = new List<Phone>();
        // All six are connected before the first search, so that the searches below go out back to
        // back.
        for (var i = 0; i < 6; i++) phones.Add(await PaidPhoneAsync(S, "P" + i, 50));
        var expected = Level(50, t);
        // Nothing is awaited between the calls, which lets the searches overlap. Each phone brings
        // its own room name, so two that both create would not collide on a name and hide the
        // mistake.
        foreach (var (p, i) in phones.Select((p, i) => (p, i)))
            p.Rooms.JoinRandomOrCreate(expected, 2, $"s{t}{i}", Play.Options(expected));
        var rooms = new List<RoomInfo>();
        foreach (var p in phones) rooms.Add((await p.NextAsync("joined")).Room!);
        // Six room clients, three rooms of two: every creator got a joiner.
        Assert.Equal(3, rooms.Count(r => r.Created));
        // The count of three creators alone would also allow rooms of 3, 2 and 1; checking each
        // name for exactly two players rules that out.
        Assert.All(rooms.GroupBy(r => r.Name), g => Assert.Equal(2, g.Count()));
        foreach (var p in phones) await p.DisposeAsync();
    }

    [Fact]
    public async Task A_private_table_is_found_only_by_its_code_and_a_random_room_only_by_matchmaking()
    {
        var t = Mark();
        // The private table and the random room get these same properties, so only the way they
        // are made can tell them apart.
        var coin = new Dictionary<string, string> { [RoomEvents.CoinProperty] = "100", [RoomEvents.LevelProperty] = "100", ["t"] = t };
        await using var host = await PaidPhoneAsync(S, "Asha", 100);
        host.Rooms.Create("p" + t, Play.Options(coin));
        // The table is visible, so the failed search below cannot be put down to a hidden room.
        Assert.True((await host.NextAsync("joined")).Room!.Visible);
        await using var searcher = await PaidPhoneAsync(S, "Bilal", 100);
        // Matchmaking on the table's very properties never lands at the private table.
        searcher.Rooms.JoinRandom(coin, 2);
        Assert.Equal(RoomService.NoFit, (await searcher.NextAsync("join random failed")).Why);
        searcher.Rooms.JoinRandomOrCreate(coin, 2, "q" + t, Play.Options(coin));
        var made = (await searcher.NextAsync("joined")).Room!;
        // The new name and the created flag show that the searcher opened a room instead of
        // sitting down at the host's.
        Assert.Equal(("q" + t, true), (made.Name, made.Created));
        // Silence can only be shown by listening for a while, so this waits briefly for an arrival
        // that must not come.
        Assert.False(await host.HearsAsync("entered", null, 0.3));
        // The random room is no table to join by its name.
        await using var stranger = await PaidPhoneAsync(S, "Chen", 100);
        // The stranger has paid the same fee, and still gets the answer that a name nobody uses
        // would get.
        stranger.Rooms.JoinByName("q" + t);
        Assert.Equal(RoomService.NoRoom, (await stranger.NextAsync("join failed")).Why);
        Assert.False(await searcher.HearsAsync("entered", null, 0.3));
        // The private table by its code.
        stranger.Rooms.JoinByName("p" + t);
        await stranger.NextAsync("joined");
        await host.NextAsync("entered");
    }

    [Fact]
    public async Task A_full_room_never_takes_a_third_player()
    {
        var name = "f" + Random.Shared.Next(1000000, 9999999);
        await using var a = await Phone.ConnectAsync(S, await S.RegisterAsync("Asha"));
        a.Rooms.Create(name, Play.Options());
        await a.NextAsync("joined");
        var others = new List<Phone>();
        for (var i = 0; i < 4; i++) others.Add(await Phone.ConnectAsync(S, await S.RegisterAsync("J" + i)));
        // The four requests race for the one seat left beside the creator, so which phone wins is
        // open and only the tally is checked.
        foreach (var p in others) p.Rooms.JoinByName(name);
        var outcomes = new List<Phone.Heard>();
        foreach (var p in others) outcomes.Add(await p.FirstOfAsync("joined", "join failed"));
        Assert.Single(outcomes, h => h.What == "joined");
        // The three losers must hear that the room is full, not merely that joining failed.
        Assert.All(outcomes.Where(h => h.What != "joined"), h => Assert.Equal(RoomService.Full, h.Why));
        foreach (var p in others) await p.DisposeAsync();
    }

    [Fact]
    public async Task Named_tables_are_made_once_and_joined_by_their_code()
    {
        var code = Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);
        await using var a = await PaidPhoneAsync(S, "Asha", 200);
        await using var b = await Phone.ConnectAsync(S, await S.RegisterAsync("Bilal"));
        a.Rooms.Create(code, Play.Options(new() { ["coin"] = "200" }));
        var made = (await a.NextAsync("joined")).Room!;
        Assert.True(made.Created);
        Assert.Equal("200", made.Properties["coin"]);

        // The failed create leaves b outside the room, free to join it further down.
        b.Rooms.Create(code, Play.Options());
        Assert.Equal(RoomService.Taken, (await b.NextAsync("create failed")).Why);
        // Nine digits, so it cannot match an eight-digit code.
        b.Rooms.JoinByName("1" + code);
        Assert.Equal(RoomService.NoRoom, (await b.NextAsync("join failed")).Why);
        // b has paid no fee here; the code alone gets it in.
        b.Rooms.JoinByName(code);
        var joined = (await b.NextAsync("joined")).Room!;
        // The order matters: the creator comes first, then the joiner.
        Assert.Equal([a.Account.Id, b.Account.Id], joined.Players.Select(p => p.Id));
        await a.NextAsync("entered");

        // Leaving tells the other; the room goes when its last player leaves.
        b.Rooms.Leave();
        Assert.Equal(b.Account.Id, (await a.NextAsync("left")).Who!.Id);
        a.Rooms.Leave();
        // Leaving is not awaited, so the store is polled until the room is gone, with up to 100
        // pauses of 20 ms, about two seconds. Running out fails nothing here; the join below is
        // what judges.
        for (var i = 0; i < 100 && await S.Get<IRoomStore>().LoadAsync(code) is not null; i++) await Task.Delay(20);
        b.Rooms.JoinByName(code);
        await b.NextAsync("join failed");
    }

    [Fact]
    public async Task The_same_account_on_both_phones_can_sit_but_never_start_a_match()
    {
        var account = await S.RegisterAsync("Asha");
        // One account is passed for both seats, so both phones sit down as the same player.
        var (first, second) = await Play.TableAsync(S, account, account, "same" + Random.Shared.Next(100000, 999999));
        await using var _1 = first;
        await using var _2 = second;
        Assert.Equal([account.Name, account.Id], second.Seen.Last(h => h.Code == RoomEvents.CreatorHello).Payload!);
        first.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        Assert.Contains("two different players", (await first.NextAsync("refused")).Why);
        // The refusal to the sender is not enough: the start must not have been passed on to the
        // other phone either.
        Assert.False(await second.HearsAsync("event", h => h.Code == RoomEvents.MatchStart));
    }

    [Fact]
    public async Task Connecting_needs_the_accounts_password()
    {
        var account = await S.RegisterAsync("Asha");
        // Built directly instead of through ConnectAsync, so that the test can send the wrong
        // password itself.
        await using var p = new Phone(S.Url, account);
        p.Rooms.Connect(RoomEvents.Region, account.Mobile, "wrong-password");
        await p.NextAsync("connect failed");
        // A client that never got in must hear its request fail, not wait without an answer.
        p.Rooms.Create("nope" + Random.Shared.Next(1000, 9999), Play.Options());
        await p.NextAsync("create failed");
    }

    [Fact]
    public async Task Failed_sign_ins_from_one_address_are_limited_and_good_ones_are_not()
    {
        // Three wrong tries with a multiplier of 1 use up the allowance of the address. On the
        // shared server they could hold up other tests.
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:SignInPerWindow"] = "3",
            ["Kavro:RateLimits:AddressMultiplier"] = "1",
        });
        var account = await server.RegisterAsync("Asha");
        // A game app connects for every match: many good connects are fine.
        for (var i = 0; i < 5; i++) await (await Phone.ConnectAsync(server, account)).DisposeAsync();
        for (var i = 0; i < 3; i++)
        {
            // A new account for each wrong try keeps every account at one failure, so only the
            // shared address can reach the limit.
            await using var wrong = new Phone(server.Url, await server.RegisterAsync("Other" + i));
            wrong.Rooms.Connect(RoomEvents.Region, wrong.Account.Mobile, "not-the-password");
            Assert.Equal("Sign in again.", (await wrong.NextAsync("connect failed")).Why);
        }
        await using var late = new Phone(server.Url, account);
        // The password is right and this account has no failure of its own; it is refused for the
        // address alone.
        late.Rooms.Connect(RoomEvents.Region, account.Mobile, account.Password);
        Assert.StartsWith("Too many attempts", (await late.NextAsync("connect failed")).Why);
    }
}
