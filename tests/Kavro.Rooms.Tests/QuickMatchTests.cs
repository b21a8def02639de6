using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The quick game online, with real room clients: a quick search meets only a quick search, the service plays the
/// match as the quick game (two tokens a seat, both home ends it) to its result, and a match found so is rated.
/// </summary>
public sealed class QuickOnlineMatchTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    RoomServer S => f.Server;
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    static Dictionary<string, string> Search(bool quick) => quick
        ? new() { [RoomEvents.LevelProperty] = "100", [RoomEvents.QuickProperty] = "1" }
        : new() { [RoomEvents.LevelProperty] = "100" };

    [Fact]
    public async Task Quick_searches_meet_only_each_other_and_play_the_quick_game_to_a_rated_result()
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var c = await S.RegisterAsync("Chitra");
        foreach (var x in new[] { a, b, c }) await Play.PayAsync(x, 100);

        var creator = await Phone.ConnectAsync(S, a);
        await using var _1 = creator;
        creator.Rooms.JoinRandomOrCreate(Search(true), 2, "r" + Code(), Play.Options(Search(true)));
        Assert.True((await creator.NextAsync("joined")).Room!.Created);
        // A full game's search on the same fee does not take the quick room's seat: it opens its own.
        var full = await Phone.ConnectAsync(S, c);
        await using var _3 = full;
        full.Rooms.JoinRandomOrCreate(Search(false), 2, "r" + Code(), Play.Options(Search(false)));
        Assert.True((await full.NextAsync("joined")).Room!.Created);
        var joiner = await Phone.ConnectAsync(S, b);
        await using var _2 = joiner;
        joiner.Rooms.JoinRandomOrCreate(Search(true), 2, "r" + Code(), Play.Options(Search(true)));
        var joined = (await joiner.NextAsync("joined")).Room!;
        Assert.False(joined.Created);
        Assert.Equal(creator.Rooms.Room!.Name, joined.Name);
        await creator.NextAsync("entered");
        Assert.False(await full.HearsAsync("entered", null, 0.3));

        await Play.StartAsync(creator, joiner);
        // The test's own copy plays the quick game: the service must end the match where its rules end it.
        var (state, result, rolls) = await Play.MatchAsync(creator, joiner, variant: MatchVariant.Quick);
        Assert.Equal(MatchVariant.Quick, state.Variant);
        Assert.Equal(2, state.HomesOf(state.Finisher));
        Assert.Equal("finished", result.How);
        var winner = state.Winner == 4 ? a : b;
        Assert.Equal(winner.Id, result.WinnerId);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        // Found by the game's own search: rated like a full match.
        Assert.Equal(2, result.Ratings.Length);
        Assert.True(result.Ratings.Single(r => r.PlayerId == winner.Id).Change > 0);
    }
}

/// <summary>The quick game against computer players that the service plays, two and four seats, to its result.</summary>
public sealed class QuickComputerMatchTests(ComputerServerFixture f) : IClassFixture<ComputerServerFixture>
{
    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 0)]
    public async Task A_quick_coin_match_against_computers_ends_when_one_seat_has_both_tokens_home(int seats, int expertSeat)
    {
        var (a, phone) = await ComputerPlay.PaidAsync(f.Server, 100);
        await using var _ = phone;
        var o = ComputerPlay.Options(seats, 100, expertSeat);
        o.Quick = true;
        var (room, _) = await ComputerPlay.StartAsync(phone, o);
        Assert.Equal("1", room.Properties[RoomEvents.QuickProperty]);
        var (match, result, rolls) = await ComputerPlay.PlayAsync(phone, seats, ComputerPlay.FirstSeat(room), variant: MatchVariant.Quick);
        Assert.Equal((MatchEnd.Finished, MatchVariant.Quick), (match.End, match.Variant));
        Assert.Equal(2, match.Board.HomesOf(match.Board.Finisher));
        Assert.Equal("finished", result!.How);
        Assert.Equal(match.Winner, result.Ranking[0].Seat);
        Assert.All(result.Ranking, r => Assert.Equal(match.Board.PointsOf(r.Seat), r.Points));
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.Equal(match.Winner == 4 ? a.Id : o.Ids[match.Winner - 1], result.WinnerId);
    }
}

/// <summary>A room's match as stored: the variant comes back, and a match stored before there was one reads as the full game.</summary>
public sealed class StoredVariantTests
{
    [Theory]
    [InlineData(MatchVariant.Full, 4)]
    [InlineData(MatchVariant.Quick, 2)]
    [InlineData(MatchVariant.Quick, 4)]
    public void A_stored_match_keeps_its_variant(MatchVariant variant, int seats)
    {
        var m = LudoMatch.New(seats, 4, variant);
        m = LudoMatch.Play(m, MatchInput.Roll(4, 6)).State;
        Assert.Equal(m, Kavro.Server.Rooms.MatchCodec.Read(Kavro.Server.Rooms.MatchCodec.Write(m)));
    }

    [Fact]
    public void A_match_stored_without_a_variant_is_the_full_game_and_an_unknown_variant_is_not_a_match()
    {
        var stored = Kavro.Server.Rooms.MatchCodec.Write(LudoMatch.New(2, 4));
        Assert.Equal(LudoMatch.New(2, 4), Kavro.Server.Rooms.MatchCodec.Read(stored[..^1]));
        stored[^1] = 7;
        Assert.Throws<ArgumentException>(() => Kavro.Server.Rooms.MatchCodec.Read(stored));
    }
}
