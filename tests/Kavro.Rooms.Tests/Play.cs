using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Rooms.Tests;

/// <summary>Two room clients in one room, and a whole match played between them the way the boards do.</summary>
public static class Play
{
    public static readonly Dictionary<string, string> Fee100 = new() { [RoomEvents.LevelProperty] = "100" };

    public static RoomOptions Options(Dictionary<string, string>? props = null) => new() { Visible = true, MaxPlayers = 2, Properties = props ?? [] };

    /// <summary>
    /// A private table as the tables make it: the creator pays the fee and makes the table, the joiner
    /// joins it by name, both greet, the creator tells the fee (event 4), the joiner pays it and says
    /// so (event 5). An account short of the fee is given it first. The same account on both room clients
    /// pays once and tells no fee (its game shows the same-account pop-up).
    /// </summary>
    public static Task<(Phone Creator, Phone Joiner)> TableAsync(RoomServer server, Account a, Account b, string name, long fee = 100, bool rated = false) =>
        TableAsync(server.Url, server.Url, a, b, name, fee, rated);

    /// <summary>
    /// The same on servers that are processes of their own (the creator's and the joiner's, sharing one
    /// database): each fee is paid through that player's server's API, so the accounts must hold the coins.
    /// </summary>
    public static async Task<(Phone Creator, Phone Joiner)> TableAsync(string creatorUrl, string joinerUrl, Account a, Account b, string name, long fee = 100,
        bool rated = false)
    {
        var creator = await Phone.ConnectAsync(creatorUrl, a);
        var joiner = await Phone.ConnectAsync(joinerUrl, b);
        var text = fee.ToString(CultureInfo.InvariantCulture);
        await PayAsync(a, fee, creatorUrl);
        var table = new Dictionary<string, string> { [RoomEvents.CoinProperty] = text };
        if (rated) table[Protocol.Players.RatingCard.RatedProperty] = "1";
        creator.Rooms.Create(name, Options(table));
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(name);
        await joiner.NextAsync("joined");
        await creator.NextAsync("entered");
        joiner.Rooms.Raise(RoomEvents.JoinerHello, [b.Name, b.Id]);
        creator.Rooms.Raise(RoomEvents.CreatorHello, [a.Name, a.Id]);
        await creator.EventAsync(RoomEvents.JoinerHello);
        await joiner.EventAsync(RoomEvents.CreatorHello);
        if (a.Id == b.Id) return (creator, joiner);
        creator.Rooms.Raise(RoomEvents.EntryFee, [text]);
        Assert.Equal([text], (await joiner.EventAsync(RoomEvents.EntryFee)).Payload!);
        await PayAsync(b, fee, joinerUrl);
        joiner.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        await creator.EventAsync(RoomEvents.FeeCovered);
        return (creator, joiner);
    }

    /// <summary>
    /// Pays the fee of a private table (no bonus coins) through the API of the server at <paramref name="url"/>,
    /// giving the account the coins first when it lacks them (only while the account's own in-process server runs).
    /// </summary>
    public static async Task PayAsync(Account a, long fee, string? url = null)
    {
        var b = await a.BalancesAsync(url);
        if (b.Special + b.Win < fee) await a.GiveAsync(0, fee, 0);
        Assert.True(await a.PayFeeAsync(fee, url: url));
    }

    /// <summary>The creator starts the match; both hear the dice commitment.</summary>
    public static async Task StartAsync(Phone creator, Phone joiner)
    {
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        await joiner.EventAsync(RoomEvents.MatchStart);
        await creator.NextAsync("match started");
        await joiner.NextAsync("match started");
        await SeedsInAsync(creator);
    }

    /// <summary>Both clients' seeds have reached the service (a board opens seconds after the start; a test rolls at once).</summary>
    public static async Task SeedsInAsync(Phone creator)
    {
        var store = creator.Account.Server.Get<Kavro.Server.Rooms.IRoomStore>();
        for (var i = 0; i < 200; i++)
        {
            if (await store.LoadAsync(creator.Rooms.Room!.Name) is { Match.Seeds: var seeds } && seeds.All(s => s.Length > 0)) return;
            await Task.Delay(10);
        }
        Assert.Fail("the phones' seeds never arrived");
    }

    /// <summary>
    /// Plays until the service ends the match: the mover asks for its die, both clients get it as
    /// event 7, and the mover moves its first movable token by event 9. Returns the rules' own end.
    /// </summary>
    /// <remarks>Goes on from <paramref name="from"/> (a match played part way), adding to its rolls.</remarks>
    public static async Task<(MatchState State, MatchResult Result, List<int> Rolls)> MatchAsync(Phone creator, Phone joiner, int? stopAfterRolls = null,
        (MatchState State, List<int> Rolls)? from = null, MatchVariant variant = MatchVariant.Full)
    {
        var state = from?.State ?? MatchState.New(2, 4, variant);
        var rolls = from?.Rolls ?? [];
        var movable = new int[4];
        while (!state.IsOver)
        {
            if (stopAfterRolls == rolls.Count) return (state, new MatchResult(), rolls);
            var (mover, other) = state.Seat == 4 ? (creator, joiner) : (joiner, creator);
            mover.Rooms.RequestRoll();
            var mine = await mover.EventAsync(RoomEvents.DieRolled);
            var theirs = await other.EventAsync(RoomEvents.DieRolled);
            Assert.Equal(mine.Payload, theirs.Payload);
            var die = int.Parse(mine.Payload![0], CultureInfo.InvariantCulture);
            rolls.Add(die);
            if (state.Movable(die, movable) == 0)
            {
                state.ApplyNoMove(die);
                continue;
            }
            var token = movable[0];
            var id = "g" + (token - LudoRules.FirstToken(state.Seat) + 1).ToString(CultureInfo.InvariantCulture);
            mover.Rooms.Raise(RoomEvents.TokenMoved, [id]);
            Assert.Equal([id], (await other.EventAsync(RoomEvents.TokenMoved)).Payload!);
            state.ApplyMove(token, die);
        }
        var ended = await creator.NextAsync("match ended");
        await joiner.NextAsync("match ended");
        return (state, ended.Result!, rolls);
    }
}
