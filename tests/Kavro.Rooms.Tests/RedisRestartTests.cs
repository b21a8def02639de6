using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Kavro.Protocol.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>A throwaway redis-server of this suite's own with persistence as the README asks (appendonly, fsync on every write), which a test can kill and start again.</summary>
public sealed class RedisProcess : IAsyncDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "kavro-redis-" + Guid.NewGuid().ToString("N")[..10]);
    Process? process;

    public int Port { get; } = FreePort();
    public string Address => "127.0.0.1:" + Port.ToString(CultureInfo.InvariantCulture);

    static int FreePort() => ServerProcess.FreePort(ServerProcess.PortBase, ServerProcess.PortBase + 19);

    public async Task StartAsync()
    {
        Directory.CreateDirectory(dir);
        var psi = new ProcessStartInfo("redis-server") { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var a in new[] { "--port", Port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--dir", dir, "--save", "",
                     "--appendonly", "yes", "--appendfsync", "always" })
            psi.ArgumentList.Add(a);
        process = Process.Start(psi)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        for (var i = 0; i < 100; i++)
        {
            try
            {
                using var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, Port);
                return;
            }
            catch (SocketException) { await Task.Delay(50); }
        }
        throw new TimeoutException("redis-server did not start");
    }

    public void Kill()
    {
        var p = process;
        process = null;
        if (p is null || p.HasExited) return;
        p.Kill();
        p.WaitForExit();
        p.Dispose();
    }

    public ValueTask DisposeAsync()
    {
        Kill();
        try { Directory.Delete(dir, true); } catch (IOException) { }
        return ValueTask.CompletedTask;
    }
}

/// <summary>Servers sharing Redis, one of them killed mid-match, and Redis itself killed and started again: the players play on.</summary>
public sealed class RedisRestartTests
{
    static Dictionary<string, string?> Settings(string redis) => new(ComputerPlay.Settings)
    {
        ["Kavro:Redis"] = redis,
        ["Kavro:Rooms:GraceSeconds"] = "15",
    };

    static async Task<(Phone Creator, Phone Joiner)> MatchAsync(string creatorUrl, string joinerUrl, Account a, Account b)
    {
        var code = Random.Shared.Next(10000000, 99999999).ToString(CultureInfo.InvariantCulture);
        // Each seat of the coin table is taken with its fee, paid through that player's own server.
        var (creator, joiner) = await Play.TableAsync(creatorUrl, joinerUrl, a, b, code);
        creator.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        await joiner.EventAsync(RoomEvents.MatchStart);
        await creator.NextAsync("match started");
        await joiner.NextAsync("match started");
        // The seeds go in as the board opens; a test that rolls at once waits a moment for them.
        await Task.Delay(500);
        return (creator, joiner);
    }

    static async Task<(string Folder, Account A, Account B)> FolderWithPlayersAsync()
    {
        await using var setup = await RoomServer.StartAsync();
        setup.KeepFolder = true;
        var (a, b) = (await setup.RegisterAsync("Asha"), await setup.RegisterAsync("Bilal"));
        // Coins for the table fees each pays later through its server process.
        foreach (var x in new[] { a, b }) await x.GiveAsync(0, 1000, 0);
        return (setup.Folder, a, b);
    }

    [RedisFact]
    public async Task The_server_of_one_phone_is_killed_mid_match_and_after_its_restart_both_play_on()
    {
        var (folder, a, b) = await FolderWithPlayersAsync();
        var settings = Settings(RedisFactAttribute.Redis!);
        await using var one = await ServerProcess.StartAsync(folder, settings);
        await using var two = await ServerProcess.StartAsync(folder, settings);
        var (creator, joiner) = await MatchAsync(one.Url, two.Url, a, b);
        await using var _c = creator;
        await using var _j = joiner;
        var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 10);

        one.Kill();
        await one.StartAsync();
        await joiner.NextAsync("back", seconds: 30);
        var (state, result, rolls) = await Play.MatchAsync(creator, joiner, from: (part.State, part.Rolls));
        Assert.Equal(state.Winner == 4 ? a.Id : b.Id, result.WinnerId);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
    }

    [RedisFact]
    public async Task A_player_whose_server_died_for_good_is_timed_out_by_the_other_server_which_gives_the_match_to_the_stayer()
    {
        var (folder, a, b) = await FolderWithPlayersAsync();
        var settings = new Dictionary<string, string?>(Settings(RedisFactAttribute.Redis!)) { ["Kavro:Rooms:GraceSeconds"] = "4" };
        await using var one = await ServerProcess.StartAsync(folder, settings);
        await using var two = await ServerProcess.StartAsync(folder, settings);
        var (creator, joiner) = await MatchAsync(one.Url, two.Url, a, b);
        await using var _c = creator;
        await using var _j = joiner;
        await Play.MatchAsync(creator, joiner, stopAfterRolls: 6);
        var (room, actor) = (creator.Rooms.Room!.Name, creator.Rooms.Room.Actor);

        // The creator's server dies and never comes back: its player can reach no server.
        one.Kill();
        var away = await joiner.NextAsync("reconnecting", seconds: 20);
        Assert.Equal(a.Id, away.Who!.Id);
        var ended = await joiner.NextAsync("match ended", seconds: 20);
        Assert.Equal(b.Id, ended.Result!.WinnerId);
        Assert.Equal("left", ended.Result.How);
        Assert.Contains(joiner.Seen, h => h.What == "left" && h.Who!.Id == a.Id);
        // The surviving server played it out alone: the seat is gone and nothing waits any more.
        await using var back = await Phone.ConnectAsync(two.Url, a);
        back.Rooms.Rejoin(room, actor, 0);
        Assert.Equal("join failed", (await back.FirstOfAsync("joined", "join failed")).What);
    }

    [RedisFact]
    public async Task Redis_killed_mid_match_and_started_again_keeps_the_rooms_and_the_players_play_on()
    {
        await using var redis = new RedisProcess();
        await redis.StartAsync();
        var (folder, a, b) = await FolderWithPlayersAsync();
        var settings = Settings(redis.Address + ",abortConnect=false");
        await using var one = await ServerProcess.StartAsync(folder, settings);
        await using var two = await ServerProcess.StartAsync(folder, settings);
        var (creator, joiner) = await MatchAsync(one.Url, two.Url, a, b);
        await using var _c = creator;
        await using var _j = joiner;
        var part = await Play.MatchAsync(creator, joiner, stopAfterRolls: 10);

        redis.Kill();
        // The mover asks for its die while Redis is away; the answer comes once it is back.
        var (mover, other) = part.State.Seat == 4 ? (creator, joiner) : (joiner, creator);
        mover.Rooms.RequestRoll();
        await Task.Delay(1500);
        await redis.StartAsync();
        Phone.Heard mine;
        try { mine = await mover.EventAsync(RoomEvents.DieRolled, 20); }
        catch (TimeoutException e)
        {
            // What the servers said while Redis was away is the story of this failure.
            throw new TimeoutException(e.Message[^300..] + "\nserver one: " + string.Join("\n", one.Log.TakeLast(20)) + "\nserver two: " + string.Join("\n", two.Log.TakeLast(20)));
        }
        Assert.Equal(mine.Payload, (await other.EventAsync(RoomEvents.DieRolled, 20)).Payload);
        // That roll is played out as the boards would, then the match goes on to its end.
        var state = part.State;
        var die = int.Parse(mine.Payload![0], CultureInfo.InvariantCulture);
        part.Rolls.Add(die);
        var movable = new int[4];
        if (state.Movable(die, movable) == 0) state.ApplyNoMove(die);
        else
        {
            var id = "g" + (movable[0] - Kavro.Protocol.Rules.LudoRules.FirstToken(state.Seat) + 1).ToString(CultureInfo.InvariantCulture);
            mover.Rooms.Raise(RoomEvents.TokenMoved, [id]);
            Assert.Equal([id], (await other.EventAsync(RoomEvents.TokenMoved)).Payload!);
            state.ApplyMove(movable[0], die);
        }
        var (end, result, rolls) = await Play.MatchAsync(creator, joiner, from: (state, part.Rolls));
        Assert.Equal(end.Winner == 4 ? a.Id : b.Id, result.WinnerId);
        Assert.Equal(rolls, result.Dice.Rolls);
        Assert.True(OnlineDice.Verify(result.Dice).AllMatch);
        Assert.DoesNotContain(creator.Seen.Concat(joiner.Seen), h => h.What is "refused" or "left" or "disconnected");
    }
}
