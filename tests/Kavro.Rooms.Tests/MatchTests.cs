using Kavro.Protocol.Rooms;
using Kavro.Server.Wallet;

namespace Kavro.Rooms.Tests;

/// <summary>Whole online matches: the service's dice and result, what the records may claim, the fee of a match that never began.</summary>
public sealed class MatchTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    RoomServer S => f.Server;
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public async Task A_match_plays_to_the_end_its_dice_verify_and_only_the_services_result_is_recorded()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        await a.GiveAsync(0, 500, 0);
        await b.GiveAsync(0, 500, 0);
        var (creator, joiner) = await Play.TableAsync(S, a, b, Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        // Both paid the table's fee before taking their seats (the creator before making it, the joiner on event 4).
        var commitment = (await StartWithCommitmentAsync(creator, joiner));
        Assert.Equal(400, (await a.BalancesAsync()).Total);
        Assert.Equal(400, (await b.BalancesAsync()).Total);
        // While the match goes on nobody can record a result.
        Assert.False(await a.RecordAsync(true, 180, b.Id));

        var (state, result, rolls) = await Play.MatchAsync(creator, joiner);
        var winner = state.Winner == 4 && !state.IsTie || state.IsTie && state.Finisher == 4 ? a : b;
        var loser = winner == a ? b : a;
        Assert.Equal(winner.Id, result.WinnerId);
        Assert.Equal("finished", result.How);

        // The dice: the promised secret, the room clients' seeds, every roll recomputed.
        Assert.Equal(commitment, result.Dice.Commitment);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.All(result.Dice.Seeds, s => Assert.True(OnlineDice.IsSeed(s)));
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.Equal(result.Dice.Rolls, joiner.Rooms.LastDice!.Rolls);

        // The loser cannot claim the win; each records what the service saw.
        Assert.False(await loser.RecordAsync(true, 180, winner.Id));
        Assert.True(await loser.RecordAsync(false, 0, winner.Id));
        Assert.False(await winner.RecordAsync(true, 181, loser.Id)); // more than the fees booked for the table pay
        Assert.True(await winner.RecordAsync(true, 180, loser.Id));
        // The prize is nine tenths of the two fees, paid once.
        Assert.True(await ComputerPlay.SettleAsync(winner, 180));
        Assert.False(await ComputerPlay.SettleAsync(winner, 180));
        Assert.Equal(580, (await winner.BalancesAsync()).Total);
        Assert.Equal(400, (await loser.BalancesAsync()).Total);
        await using var scope = S.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }

    static async Task<string> StartWithCommitmentAsync(Phone creator, Phone joiner)
    {
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        await joiner.EventAsync(RoomEvents.MatchStart);
        var c = (await creator.NextAsync("match started")).Why;
        Assert.Equal(c, (await joiner.NextAsync("match started")).Why);
        Assert.Matches("^[0-9a-f]{64}$", c);
        await Play.SeedsInAsync(creator);
        return c;
    }

    [Fact]
    public async Task Giving_up_hands_the_win_to_the_other_and_a_zero_changes_nothing()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var (creator, joiner) = await Play.TableAsync(S, a, b, Code());
        await using var _1 = creator;
        await using var _2 = joiner;
        await Play.StartAsync(creator, joiner);
        await Play.MatchAsync(creator, joiner, stopAfterRolls: 6);
        joiner.Rooms.Raise(RoomEvents.PlayerOut, ["0"]);
        Assert.Equal("0", (await creator.EventAsync(RoomEvents.PlayerOut)).Payload![0]);
        Assert.False(await creator.HearsAsync("match ended", null, 0.3));
        joiner.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        await creator.EventAsync(RoomEvents.PlayerOut);
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal((a.Id, "gave up"), (ended.WinnerId, ended.How));
        Assert.True(OnlineDice.Verify(ended.Dice).AllMatch);
    }

    [Fact]
    public async Task Leaving_mid_match_loses_it()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var (creator, joiner) = await Play.TableAsync(S, a, b, Code());
        await using var _1 = creator;
        await Play.StartAsync(creator, joiner);
        joiner.Rooms.Disconnect();
        await creator.NextAsync("left");
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal((a.Id, "left"), (ended.WinnerId, ended.How));
        await joiner.DisposeAsync();
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(200, false)]
    public async Task A_fee_for_a_match_whose_opponent_left_before_the_start_comes_back_once(long paid, bool seated)
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        await a.GiveAsync(100, 300, 50);
        await b.GiveAsync(0, 300, 0);
        var before = await a.BalancesAsync();
        // A random match: the fee is paid before the search. The rooms' fee is 100; a fee of another
        // amount takes no seat there and stays the player's, open for the match it was paid for.
        Assert.True(await a.PayFeeAsync(paid));
        Assert.True(await b.PayFeeAsync(100));
        var level = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "100", ["t"] = Code() };
        await using var creator = await Phone.ConnectAsync(S, a);
        creator.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        if (!seated)
        {
            Assert.Equal(Kavro.Server.Rooms.RoomService.FeeFirst, (await creator.NextAsync("create failed")).Why);
            Assert.Equal(before.Total - paid, (await a.BalancesAsync()).Total);
            return;
        }
        Assert.True((await creator.NextAsync("joined")).Room!.Created);
        await using var joiner = await Phone.ConnectAsync(S, b);
        joiner.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.False((await joiner.NextAsync("joined")).Room!.Created);
        await creator.NextAsync("entered");
        joiner.Rooms.Leave();
        await creator.NextAsync("left");
        var refunds = S.Get<Kavro.Server.Rooms.FeeRefunds>();
        for (var i = 0; i < 200 && (refunds.Running > 0 || (await a.BalancesAsync()) != before); i++) await Task.Delay(25);
        Assert.Equal(before, await a.BalancesAsync());
        // The one who left gets nothing back, and the creator leaving after refunds nothing more.
        Assert.Equal(200, (await b.BalancesAsync()).Total);
        creator.Rooms.Leave();
        await Task.Delay(200);
        Assert.Equal(before, await a.BalancesAsync());
        await using var scope = S.Server.Services.CreateAsyncScope();
        Assert.Empty(await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync());
    }
}
