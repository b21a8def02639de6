using Kavro.Protocol.Rooms;
using Kavro.Server.Infrastructure;
using Kavro.Server.Ratings;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

/// <summary>
/// Which online matches move ratings, with real room clients: a matchmade match always, a private table only when its
/// creator made it rated; the service's result carries each player's change, booked with the result.
/// </summary>
public sealed class RatedMatchTests(RoomServerFixture f) : IClassFixture<RoomServerFixture>
{
    RoomServer S => f.Server;
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Two searches that meet: the game's own (the fee alone; this class's server has no other open room), or one that
    /// also asks for a property of its own, the way two friends could aim at each other.
    /// </summary>
    async Task<(Phone Creator, Phone Joiner)> MatchmadeAsync(Account a, Account b, bool aimed)
    {
        await Play.PayAsync(a, 100);
        await Play.PayAsync(b, 100);
        var level = new Dictionary<string, string> { [RoomEvents.LevelProperty] = "100" };
        if (aimed) level["t"] = Code();
        var creator = await Phone.ConnectAsync(S, a);
        creator.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.True((await creator.NextAsync("joined")).Room!.Created);
        var joiner = await Phone.ConnectAsync(S, b);
        joiner.Rooms.JoinRandomOrCreate(level, 2, "r" + Code(), Play.Options(level));
        Assert.False((await joiner.NextAsync("joined")).Room!.Created);
        await creator.NextAsync("entered");
        return (creator, joiner);
    }

    async Task<int> RatedGamesAsync(Account a)
    {
        await using var scope = S.Server.Services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<KavroDb>();
        var user = await db.Set<Kavro.Server.Accounts.User>().AsNoTracking().FirstAsync(u => u.PlayerId == a.Id);
        return (await db.Ratings.AsNoTracking().FirstOrDefaultAsync(r => r.UserId == user.Id))?.Games ?? 0;
    }

    [Theory]
    [InlineData("matchmade", true)]
    [InlineData("matchmade aimed", false)]
    [InlineData("private", false)]
    [InlineData("private rated", true)]
    public async Task A_match_between_people_moves_both_ratings_only_where_it_is_rated(string table, bool rated)
    {
        var a = await S.RegisterAsync("Asha");
        var b = await S.RegisterAsync("Bilal");
        var (creator, joiner) = table.StartsWith("matchmade", StringComparison.Ordinal) ? await MatchmadeAsync(a, b, aimed: table != "matchmade") : await Play.TableAsync(S, a, b, Code(), rated: table == "private rated");
        await using var _1 = creator;
        await using var _2 = joiner;
        await Play.StartAsync(creator, joiner);
        await Play.MatchAsync(creator, joiner, stopAfterRolls: 4);
        joiner.Rooms.Raise(RoomEvents.PlayerOut, ["1"]);
        var ended = (await creator.NextAsync("match ended")).Result!;
        Assert.Equal(a.Id, ended.WinnerId);
        // Both apps hear the same changes.
        var heard = (await joiner.NextAsync("match ended")).Result!;
        Assert.Equal(ended.Ratings.Select(r => r.Line), heard.Ratings.Select(r => r.Line));
        if (!rated)
        {
            Assert.Empty(ended.Ratings);
            Assert.Equal((0, 0), (await RatedGamesAsync(a), await RatedGamesAsync(b)));
            return;
        }
        var won = ended.Ratings.Single(r => r.PlayerId == a.Id);
        var lost = ended.Ratings.Single(r => r.PlayerId == b.Id);
        Assert.Equal((1500, 1500, 1, 1), (won.Before, lost.Before, won.Games, lost.Games));
        Assert.True(won.After > 1500 && lost.After < 1500);
        Assert.Equal($"1500 → {won.After}, +{won.Change}", won.Line);
        Assert.Equal($"1500 → {lost.After}, −{-lost.Change}", lost.Line);
        Assert.Equal((1, 1), (await RatedGamesAsync(a), await RatedGamesAsync(b)));
    }
}
