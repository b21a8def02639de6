using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Rooms.Tests;

/// <summary>Two phones in one room, and a whole match played between them the way the boards do.</summary>
public static class Play
{
    public static readonly Dictionary<string, string> Fee100 = new() { [RoomEvents.LevelProperty] = "100" };

    public static RoomOptions Options(Dictionary<string, string>? props = null) => new() { Visible = true, MaxPlayers = 2, Properties = props ?? [] };

    /// <summary>The creator makes a private table, the joiner joins it by name and both greet as the tables do.</summary>
    public static async Task<(Phone Creator, Phone Joiner)> TableAsync(RoomServer server, Account a, Account b, string name)
    {
        var creator = await Phone.ConnectAsync(server, a);
        var joiner = await Phone.ConnectAsync(server, b);
        creator.Rooms.Create(name, Options(new() { [RoomEvents.CoinProperty] = "100" }));
        await creator.NextAsync("joined");
        joiner.Rooms.JoinByName(name);
        await joiner.NextAsync("joined");
        await creator.NextAsync("entered");
        joiner.Rooms.Raise(RoomEvents.JoinerHello, [b.Name, b.Id]);
        creator.Rooms.Raise(RoomEvents.CreatorHello, [a.Name, a.Id]);
        await creator.EventAsync(RoomEvents.JoinerHello);
        await joiner.EventAsync(RoomEvents.CreatorHello);
        return (creator, joiner);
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

    /// <summary>Both phones' seeds have reached the service (a board opens seconds after the start; a test rolls at once).</summary>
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
    /// Plays until the service ends the match: the mover asks for its die, both phones get it as
    /// event 7, and the mover moves its first movable token by event 9. Returns the rules' own end.
    /// </summary>
    public static async Task<(MatchState State, MatchResult Result, List<int> Rolls)> MatchAsync(Phone creator, Phone joiner, int? stopAfterRolls = null)
    {
        var state = MatchState.New(2, 4);
        var rolls = new List<int>();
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
