using System.Globalization;
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;
using Kavro.Server.Wallet;
using Microsoft.Data.Sqlite;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The server of a data folder killed mid-match (SIGKILL) and started again: its rooms come back from
/// the file beside the database, the room clients reconnect by themselves and play on from the same
/// position; a match that nobody comes back to is void, every fee returned once, and each player is told.
/// </summary>
public sealed class RestartTests
{
    static string Code() => Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);

    internal static Dictionary<string, string?> Settings(int graceSeconds) => new(ComputerPlay.Settings)
    {
        ["Kavro:Rooms:GraceSeconds"] = graceSeconds.ToString(CultureInfo.InvariantCulture),
    };

    /// <summary>
    /// A data folder with two accounts that hold coins (made by an in-process server, then stopped). Each
    /// fee is paid later, for its own table, through the API of the server process that seats it.
    /// </summary>
    internal static async Task<(string Folder, Account A, Account B)> FolderWithPlayersAsync()
    {
        await using var setup = await RoomServer.StartAsync();
        setup.KeepFolder = true;
        var a = await setup.RegisterAsync("Asha");
        var b = await setup.RegisterAsync("Bilal");
        foreach (var x in new[] { a, b }) await x.GiveAsync(0, 1000, 0);
        return (setup.Folder, a, b);
    }

    /// <summary>Both clients' seeds are in the rooms file (the board opens seconds after the start; a test rolls at once).</summary>
    static async Task SeedsInFileAsync(string folder, string room)
    {
        var path = Path.Combine(folder, SqliteRoomStore.FileName);
        for (var i = 0; i < 200; i++)
        {
            await using (var db = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False"))
            {
                await db.OpenAsync();
                await using var read = db.CreateCommand();
                read.CommandText = "SELECT data FROM rooms WHERE name = $n";
                read.Parameters.AddWithValue("$n", room);
                if (await read.ExecuteScalarAsync() is string json
                    && System.Text.Json.JsonSerializer.Deserialize<RoomData>(json, new System.Text.Json.JsonSerializerOptions(System.Text.Json.JsonSerializerDefaults.Web))
                        is { Match.Seeds: var seeds } && seeds.All(s => s.Length > 0))
                    return;
            }
            await Task.Delay(20);
        }
        Assert.Fail("the phones' seeds never reached the rooms file");
    }

    static async Task<(Phone Creator, Phone Joiner, string Room)> StartedTableAsync(ServerProcess server, Account a, Account b)
    {
        var code = Code();
        var (creator, joiner) = await Play.TableAsync(server.Url, server.Url, a, b, code);
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        await joiner.EventAsync(RoomEvents.MatchStart);
        await creator.NextAsync("match started");
        await joiner.NextAsync("match started");
        await SeedsInFileAsync(server.Folder, code);
        return (creator, joiner, code);
    }

    [Fact]
    public async Task Two_phones_play_on_from_the_same_position_after_the_server_is_killed_mid_match()
    {
        var (folder, a, b) = await FolderWithPlayersAsync();
        await using var server = await ServerProcess.StartAsync(folder, Settings(15));
        var (creator, joiner, _) = await StartedTableAsync(server, a, b);
        await using var _c = creator;
        await using var _j = joiner;
        var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 14);

        server.Kill();
        await Task.Delay(500);
        await server.StartAsync();

        // Each client came back by itself and hears the other back too.
        await creator.NextAsync("back", seconds: 30);
        await joiner.NextAsync("back", seconds: 30);
        var (state, result, rolls) = await Play.MatchAsync(creator, joiner, from: (part.State, part.Rolls));
        Assert.True(state.IsOver);
        Assert.Equal(state.Winner == 4 ? a.Id : b.Id, result.WinnerId);
        Assert.Equal("finished", result.How);
        // One match, one dice record across the restart: every roll before and after it, each verifiable.
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.DoesNotContain(creator.Seen.Concat(joiner.Seen), h => h.What is "left" or "disconnected");
    }

    [Fact]
    public async Task A_match_nobody_comes_back_to_after_a_restart_returns_every_fee_once_and_each_player_is_told()
    {
        var (folder, a, b) = await FolderWithPlayersAsync();
        await using var server = await ServerProcess.StartAsync(folder, Settings(2));
        Coins paid;
        string code;
        int creatorActor, joinerActor;
        {
            var (creator, joiner, room) = await StartedTableAsync(server, a, b);
            // Both paid the table's fee: the same balances.
            paid = await a.BalancesAsync(server.Url);
            Assert.Equal(paid.Total, (await b.BalancesAsync(server.Url)).Total);
            code = room;
            (creatorActor, joinerActor) = (creator.Rooms.Room!.Actor, joiner.Rooms.Room!.Actor);
            await Play.MatchAsync(creator, joiner, stopAfterRolls: 6);
            server.Kill();
            // Both windows closed while the server was down.
            await creator.DisposeAsync();
            await joiner.DisposeAsync();
        }
        await server.StartAsync();
        // Past the grace: the fees come back by themselves, each once.
        var back = paid.Total + 100;
        // Each refund is its own booking after the restart's warm-up and grace: wait for both, with room for a loaded machine.
        for (var i = 0; i < 300 && ((await a.BalancesAsync(server.Url)).Total != back || (await b.BalancesAsync(server.Url)).Total != back); i++)
            await Task.Delay(100);
        foreach (var x in new[] { a, b }) Assert.Equal(back, (await x.BalancesAsync(server.Url)).Total);

        // Each player coming back hears why, in the game's words, and the room is gone after both have.
        foreach (var (x, actor) in new[] { (a, creatorActor), (b, joinerActor) })
        {
            await using var phone = await Phone.ConnectAsync(server.Url, x);
            phone.Rooms.Rejoin(code, actor, 0);
            Assert.Equal(RoomService.NotResumed, (await phone.NextAsync("join failed")).Why);
        }

        // Another restart finds nothing more to return.
        server.Kill();
        await server.StartAsync();
        await Task.Delay(3000);
        foreach (var x in new[] { a, b }) Assert.Equal(back, (await x.BalancesAsync(server.Url)).Total);
        server.Kill();
        await using var check = await RoomServer.StartAsync(folder: folder);
        await using var scope = check.Server.Services.CreateAsyncScope();
        // The ledger holds the two returns and nothing more: every balance is still its ledger's sum.
        var totals = await scope.ServiceProvider.GetRequiredService<Ledger>().TotalsAsync();
        var refunded = totals.Where(t => t.Reason == FeeRefunds.Reason).Sum(t => t.Bonus + t.Special + t.Win);
        Assert.Equal(200, refunded);
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        Assert.Equal(totals.Sum(t => t.Bonus + t.Special + t.Win),
            await Microsoft.EntityFrameworkCore.EntityFrameworkQueryableExtensions.SumAsync(db.Set<Kavro.Server.Accounts.User>(), u => u.BonusCoin + u.SpecialCoin + u.WinCoin));
    }

    [Fact]
    public async Task A_window_reopened_inside_the_grace_rejoins_its_seat_and_plays_on_from_the_same_position()
    {
        await using var server = await RoomServer.StartAsync(new Dictionary<string, string?>(Settings(15)));
        var a = await server.RegisterAsync("Asha");
        var b = await server.RegisterAsync("Bilal");
        var code = Code();
        var (creator, joiner) = await Play.TableAsync(server, a, b, code);
        await using var _j = joiner;
        await Play.StartAsync(creator, joiner);
        var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 9);
        var (actor, seq) = (creator.Rooms.Room!.Actor, creator.Rooms.Delivered);
        // The window ends without leaving: the service keeps the seat for the grace.
        await creator.DisposeAsync();
        await joiner.NextAsync("reconnecting");

        await using var reopened = await Phone.ConnectAsync(server, a);
        reopened.Rooms.Rejoin(code, actor, seq);
        Assert.Equal(code, (await reopened.NextAsync("joined")).Room!.Name);
        await joiner.NextAsync("back");
        var (state, result, rolls) = await Play.MatchAsync(reopened, joiner, from: (part.State, part.Rolls));
        Assert.Equal(state.Winner == 4 ? a.Id : b.Id, result.WinnerId);
        Assert.Equal(rolls, result.Dice.Rolls);
    }
}
