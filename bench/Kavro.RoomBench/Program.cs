// The room service under the load of many real matches on loopback: rooms of two phones (real
// SignalR clients through the game's room client) play the events of real matches, with the
// service's dice and the rules deciding every move.
//
//   dotnet run -c Release --project bench/Kavro.RoomBench -- [--rooms 1000] [--rolls 60] [--think 300]   one server process
//   dotnet run -c Release --project bench/Kavro.RoomBench -- --redis 127.0.0.1:6390 [--servers 2] ...     two server processes sharing Redis
//
// Prints the round trip of a roll (the mover asks, the die comes back), the delivery time of a move
// to the other phone (p50, p99), and the server processes' memory per room. Before the rooms, the same
// clients play the same rolls against a bare SignalR echo hub (as many processes, on the same Redis)
// and its round trip is printed beside the room service's ("bare echo"); --no-echo leaves it out.
// --memory keeps the rooms in memory only (no rooms.db), to see what the durable room log costs.
//
//   dotnet run -c Release --project bench/Kavro.RoomBench -- --url http://127.0.0.1:6780 [--pids "P1 P2"] [--rooms 500]
//
// plays against servers already running (a proxy's address, or one server's) instead of its own, with no
// bare echo; --pids names the server processes whose CPU and memory are printed (0 without them). The
// servers need the sign-in, registration and room event limits raised (see the bench's README).
//
//   dotnet run -c Release --project bench/Kavro.RoomBench -- --computers 200 [--think 0]
//
// plays that many four-seat coin matches against the service's computer players at once in one
// in-process server and prints how soon the computers answer the person's input.
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Kavro.Protocol.Rules;
using Kavro.RoomClient;
using Kavro.Server;

if (Array.IndexOf(args, "--computers") is var at and >= 0 && at + 1 < args.Length)
    return await ComputerMatches.RunAsync(int.Parse(args[at + 1], CultureInfo.InvariantCulture),
        Array.IndexOf(args, "--think") is var t and >= 0 && t + 1 < args.Length ? double.Parse(args[t + 1], CultureInfo.InvariantCulture) : 0);
var o = Options.Parse(args);
if (o.Serve) return await ServeAsync(o);
if (o.Echo) return await EchoServer.ServeAsync(o.Redis);

var folder = Path.Combine(Path.GetTempPath(), "kavro-roombench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
var servers = new List<(Process Proc, string Url)>();
var spawned = new List<Process>();
try
{
    if (o.Url is null)
        for (var i = 0; i < o.Servers; i++) servers.Add(await SpawnAsync(folder, o.Redis, "--serve", o.Memory));
    else
    {
        // Every connection goes to the one address; a proxy spreads them over its servers.
        servers.Add((Process.GetCurrentProcess(), o.Url.TrimEnd('/')));
        Console.WriteLine($"outside servers at {o.Url}; watched pids: {(o.Pids.Count == 0 ? "none" : string.Join(" ", o.Pids))}");
    }
    spawned.AddRange(o.Url is null ? servers.Select(s => s.Proc) : []);
    var watched = o.Url is null ? servers.Select(s => s.Proc).ToList() : o.Pids.Select(Process.GetProcessById).ToList();
    Console.WriteLine($"servers: {string.Join(", ", servers.Select(s => s.Url))}{(o.Redis is null ? "" : " sharing redis " + o.Redis)}");

    using var http = new HttpClient { BaseAddress = new Uri(servers[0].Url + "/new_ludo_kavro/") };
    var accounts = new string[o.Rooms * 2];
    var sw = Stopwatch.StartNew();
    await Parallel.ForEachAsync(Enumerable.Range(0, accounts.Length), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
    {
        var mobile = (7_000_000_000L + Random.Shared.NextInt64(0, 999_999_999L)).ToString(CultureInfo.InvariantCulture);
        using var form = new FormUrlEncodedContent([new("user_id", "USER" + mobile), new("username", "P" + i), new("phone", mobile),
            new("password", "bench-pass"), new("referral_id", "RF" + mobile)]);
        var body = await (await http.PostAsync("application/user_insert.php", form, ct)).Content.ReadAsStringAsync(ct);
        if (!body.EndsWith(":2", StringComparison.Ordinal)) throw new InvalidOperationException("registration refused: " + body);
        accounts[i] = mobile;
    });
    Console.WriteLine($"{accounts.Length} accounts in {sw.Elapsed.TotalSeconds:F1} s");

    // The bare echo first, with the same clients, the same rooms and the same play (before the fees: a fee buys a seat for a minute).
    var echoRolls = new ConcurrentBag<double>();
    if (o.WithEcho)
    {
        var echoes = new List<(Process Proc, string Url)>();
        try
        {
            for (var i = 0; i < o.Servers; i++) echoes.Add(await SpawnAsync(folder, o.Redis, "--echo", false));
            var echoPhones = new Phone[accounts.Length];
            await Parallel.ForEachAsync(Enumerable.Range(0, accounts.Length), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
            {
                echoPhones[i] = new Phone(echoes[i % 2 == 0 ? 0 : echoes.Count - 1].Url);
                echoPhones[i].Rooms.Connect(RoomEvents.Region, accounts[i], "bench-pass");
                await echoPhones[i].Wait("connected");
            });
            await Parallel.ForEachAsync(Enumerable.Range(0, o.Rooms), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (r, _) =>
            {
                var (a, b) = (echoPhones[2 * r], echoPhones[2 * r + 1]);
                var name = "echo" + r.ToString(CultureInfo.InvariantCulture) + "x" + Environment.ProcessId;
                a.Rooms.Create(name, new RoomOptions { MaxPlayers = 2 });
                await a.Wait("joined");
                b.Rooms.JoinByName(name);
                await b.Wait("joined");
            });
            await Task.Delay(1000);
            var echoMoves = new ConcurrentBag<double>();
            var echoCpu = Cpu(echoes.Select(e => e.Proc));
            sw.Restart();
            await Task.WhenAll(Enumerable.Range(0, o.Rooms).Select(r => Task.Run(() => PlayAsync(echoPhones[2 * r], echoPhones[2 * r + 1], o.Rolls, o.Think, echoRolls, echoMoves))));
            echoCpu = Cpu(echoes.Select(e => e.Proc)) - echoCpu;
            Console.WriteLine($"bare echo: played {echoRolls.Count} rolls and {echoMoves.Count} moves in {sw.Elapsed.TotalSeconds:F1} s ({(echoRolls.Count * 2 + echoMoves.Count) / sw.Elapsed.TotalSeconds:F0} deliveries/s)");
            Console.WriteLine($"bare echo server CPU: {echoCpu.TotalMilliseconds * 1000 / (echoRolls.Count * 2 + echoMoves.Count):F1} us per delivery");
            foreach (var p in echoPhones) await p.Rooms.DisposeAsync();
        }
        finally
        {
            foreach (var (p, _) in echoes) { try { p.Kill(true); } catch (InvalidOperationException) { } }
        }
    }

    // Every seat of a coin table is taken with its fee: each account buys coins and pays the table's fee of 100.
    sw.Restart();
    await Parallel.ForEachAsync(Enumerable.Range(0, accounts.Length), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
    {
        var mobile = accounts[i];
        async Task<string> PostAsync(string endpoint, params (string, string)[] fields)
        {
            using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
            return await (await http.PostAsync($"application/{endpoint}.php", form, ct)).Content.ReadAsStringAsync(ct);
        }
        var order = new DateTime(2026, 1, 1).AddSeconds(i).ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + "|" + mobile + "|0";
        await PostAsync("request_coin_test", ("user_id", order), ("cc", "1000"), ("mobile", mobile), ("action", "pay"));
        var r = (await PostAsync("login", ("phone", mobile), ("password", "bench-pass"))).Split('*')[1].Split('|');
        var (b, sp, w) = (r[5], long.Parse(r[6], CultureInfo.InvariantCulture) - 100, r[8]);
        var s2 = sp.ToString(CultureInfo.InvariantCulture);
        var token = Kavro.Protocol.Api.RequestSignature.Sign(Kavro.Protocol.Api.SigningKey.Development, mobile, "bench-pass", b, s2, w);
        var paid = await PostAsync("update_coin2", ("bonus_coin", b), ("special_coin", s2), ("win_coin", w), ("phone", mobile), ("password", "bench-pass"),
            ("token", token), ("purpose", "entry:bench" + i.ToString(CultureInfo.InvariantCulture)));
        if (!paid.EndsWith(":1", StringComparison.Ordinal)) throw new InvalidOperationException("fee refused: " + paid);
    });
    Console.WriteLine($"{accounts.Length} fees paid in {sw.Elapsed.TotalSeconds:F1} s");

    await Task.Delay(1000);
    var before = watched.Sum(Rss);
    var phones = new Phone[accounts.Length];
    sw.Restart();
    await Parallel.ForEachAsync(Enumerable.Range(0, accounts.Length), new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (i, _) =>
    {
        // Creators on the first server, joiners on the last: with two servers every room spans both.
        var url = servers[i % 2 == 0 ? 0 : servers.Count - 1].Url;
        phones[i] = new Phone(url);
        phones[i].Rooms.Connect(RoomEvents.Region, accounts[i], "bench-pass");
        await phones[i].Wait("connected");
    });
    Console.WriteLine($"{accounts.Length} connections signed in in {sw.Elapsed.TotalSeconds:F1} s");

    sw.Restart();
    await Parallel.ForEachAsync(Enumerable.Range(0, o.Rooms), new ParallelOptions { MaxDegreeOfParallelism = 64 }, async (r, _) =>
    {
        var (a, b) = (phones[2 * r], phones[2 * r + 1]);
        var name = "bench" + r.ToString(CultureInfo.InvariantCulture) + "x" + Environment.ProcessId;
        a.Rooms.Create(name, new RoomOptions { MaxPlayers = 2, Properties = new() { ["coin"] = "100" } });
        await a.Wait("joined");
        b.Rooms.JoinByName(name);
        await b.Wait("joined");
        b.Rooms.Raise(RoomEvents.JoinerHello, ["P", "USER"]);
        await a.WaitEvent(RoomEvents.JoinerHello);
        a.Rooms.Raise(RoomEvents.EntryFee, ["100"]);
        await b.WaitEvent(RoomEvents.EntryFee);
        b.Rooms.Raise(RoomEvents.FeeCovered, ["1"]);
        await a.WaitEvent(RoomEvents.FeeCovered);
        a.Rooms.Raise(RoomEvents.MatchStart, ["1"]);
        await a.Wait("match started");
        await b.Wait("match started");
    });
    Console.WriteLine($"{o.Rooms} rooms formed and matches begun in {sw.Elapsed.TotalSeconds:F1} s");
    await Task.Delay(2000);
    var after = watched.Sum(Rss);

    var rolls = new ConcurrentBag<double>();
    var moves = new ConcurrentBag<double>();
    var cpu = Cpu(watched);
    sw.Restart();
    await Task.WhenAll(Enumerable.Range(0, o.Rooms).Select(r => Task.Run(() => PlayAsync(phones[2 * r], phones[2 * r + 1], o.Rolls, o.Think, rolls, moves))));
    var seconds = sw.Elapsed.TotalSeconds;
    var events = rolls.Count * 2 + moves.Count;
    cpu = Cpu(watched) - cpu;
    Console.WriteLine($"played {rolls.Count} rolls and {moves.Count} moves in {seconds:F1} s ({events / seconds:F0} deliveries/s)");
    // Steadier than the times on a shared machine: what the server processes spent per message delivered.
    Console.WriteLine($"server CPU: {cpu.TotalMilliseconds * 1000 / events:F1} us per delivery");
    var rollP99 = Report("roll round trip (ask -> die back)", rolls);
    if (o.WithEcho)
    {
        var echoP99 = Report("bare echo", echoRolls);
        Console.WriteLine($"roll p99 / bare echo p99 = {rollP99 / echoP99:F2}x (goal: at most 1.5x)");
    }
    Report("move delivery (event 9 -> other phone)", moves);
    Console.WriteLine($"server memory: {before / 1048576.0:F0} MiB before rooms, {after / 1048576.0:F0} MiB with {o.Rooms} rooms and {accounts.Length} connections: {(after - before) / 1024.0 / o.Rooms:F1} KiB per room");
    foreach (var p in phones) await p.Rooms.DisposeAsync();
    return 0;
}
finally
{
    foreach (var p in spawned) { try { p.Kill(true); } catch (InvalidOperationException) { } }
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

static double Report(string what, ConcurrentBag<double> ms)
{
    var s = ms.ToArray();
    Array.Sort(s);
    double P(double q) => s.Length == 0 ? double.NaN : s[Math.Min(s.Length - 1, (int)(q * s.Length))];
    Console.WriteLine($"{what}: p50 {P(0.50):F2} ms, p99 {P(0.99):F2} ms, max {P(1):F2} ms over {s.Length}");
    return P(0.99);
}

// One room's match: the mover asks for its die, both phones get it, the mover moves its first movable token.
// A phone thinks (animates, picks) for about the think time between its actions, as players do;
// the first few rolls of each room warm the code up and are not counted.
static async Task PlayAsync(Phone a, Phone b, int maxRolls, int think, ConcurrentBag<double> rolls, ConcurrentBag<double> moves)
{
    var state = MatchState.New(2, 4);
    var movable = new int[4];
    const int warmUp = 5;
    await Task.Delay(Random.Shared.Next(think + 1));
    for (var n = 0; n < maxRolls + warmUp && !state.IsOver; n++)
    {
        if (think > 0) await Task.Delay(Random.Shared.Next(think / 2, think * 3 / 2 + 1));
        var (mover, other) = state.Seat == 4 ? (a, b) : (b, a);
        var t0 = Stopwatch.GetTimestamp();
        var theirs = other.WaitEvent(RoomEvents.DieRolled);
        mover.Rooms.RequestRoll();
        var mine = await mover.WaitEvent(RoomEvents.DieRolled);
        if (n >= warmUp) rolls.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        await theirs;
        var die = int.Parse(mine[0], CultureInfo.InvariantCulture);
        if (state.Movable(die, movable) == 0) { state.ApplyNoMove(die); continue; }
        var token = movable[0];
        var id = "g" + (token - LudoRules.FirstToken(state.Seat) + 1).ToString(CultureInfo.InvariantCulture);
        var got = other.WaitEvent(RoomEvents.TokenMoved);
        t0 = Stopwatch.GetTimestamp();
        mover.Rooms.Raise(RoomEvents.TokenMoved, [id]);
        await got;
        if (n >= warmUp) moves.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        state.ApplyMove(token, die);
    }
}

static TimeSpan Cpu(IEnumerable<Process> servers)
{
    var sum = TimeSpan.Zero;
    foreach (var p in servers) { p.Refresh(); sum += p.TotalProcessorTime; }
    return sum;
}

static long Rss(Process p)
{
    foreach (var line in File.ReadLines($"/proc/{p.Id}/status"))
        if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
    return 0;
}

static async Task<(Process, string)> SpawnAsync(string folder, string? redis, string mode, bool memory)
{
    var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
    foreach (var a in Environment.GetCommandLineArgs().Take(1)) if (a.EndsWith(".dll", StringComparison.Ordinal)) psi.ArgumentList.Add(a);
    psi.ArgumentList.Add(mode);
    if (memory) psi.ArgumentList.Add("--memory");
    psi.ArgumentList.Add("--folder");
    psi.ArgumentList.Add(folder);
    if (redis is not null) { psi.ArgumentList.Add("--redis"); psi.ArgumentList.Add(redis); }
    var p = Process.Start(psi)!;
    while (await p.StandardOutput.ReadLineAsync() is { } line)
        if (line.StartsWith("listening ", StringComparison.Ordinal)) return (p, line["listening ".Length..].TrimEnd('/'));
    throw new InvalidOperationException("the server process did not start");
}

static async Task<int> ServeAsync(Options o)
{
    var config = new Dictionary<string, string?>
    {
        ["Logging:LogLevel:Default"] = "Warning",
        ["Kavro:RateLimits:SignInPerWindow"] = "100000000",
        ["Kavro:RateLimits:RegisterPerWindow"] = "100000000",
        ["Kavro:Rooms:EventsPerSecond"] = "100000",
        ["Kavro:Rooms:EventBurst"] = "100000",
        ["Kavro:Redis"] = o.Redis,
        ["Kavro:Rooms:Durable"] = o.Memory ? "false" : null,
    };
    await using var server = await ServerHost.StartAsync(new ServerStartOptions
    {
        Url = "http://127.0.0.1:0", DataFolder = o.Folder, EnvironmentName = "Development", Configuration = config,
    });
    Console.WriteLine("listening " + server.BaseAddress);
    await Task.Delay(Timeout.Infinite);
    return 0;
}

/// <summary>One phone: the game's room client with its calls answered as they arrive.</summary>
sealed class Phone : IRoomListener
{
    readonly ConcurrentDictionary<string, TaskCompletionSource<string[]>> waits = new();

    public Phone(string url)
    {
        Rooms = new SignalRRoomService(url, a => a(), line => Console.Error.WriteLine(line));
        Rooms.AddListener(this);
    }

    public SignalRRoomService Rooms { get; }

    TaskCompletionSource<string[]> Slot(string key) => waits.GetOrAdd(key, _ => new(TaskCreationOptions.RunContinuationsAsynchronously));

    public Task Wait(string what) => Take(what);

    /// <summary>The next event of that code (one waiter per code at a time, as the match loop needs).</summary>
    public Task<string[]> WaitEvent(byte code) => Take("e" + code);

    Task<string[]> Take(string key)
    {
        var t = Slot(key);
        // Already come: it is this waiter's, and the next waiter gets a fresh slot.
        if (t.Task.IsCompleted) waits.TryRemove(new KeyValuePair<string, TaskCompletionSource<string[]>>(key, t));
        return t.Task.WaitAsync(TimeSpan.FromSeconds(60));
    }

    void Done(string key, string[] payload)
    {
        if (waits.TryRemove(key, out var t)) t.TrySetResult(payload);
        else Slot(key).TrySetResult(payload);
    }

    void IRoomListener.OnConnected() => Done("connected", []);
    void IRoomListener.OnConnectFailed(string why) => Slot("connected").TrySetException(new InvalidOperationException(why));
    void IRoomListener.OnJoined(RoomInfo room) => Done("joined", []);
    void IRoomListener.OnJoinFailed(string why) => Slot("joined").TrySetException(new InvalidOperationException(why));
    void IRoomListener.OnCreateFailed(string why) => Slot("joined").TrySetException(new InvalidOperationException(why));
    void IRoomListener.OnMatchStarted(string commitment) => Done("match started", []);
    void IRoomListener.OnEvent(byte code, string[] payload, RoomPlayer sender) => Done("e" + code, payload);
    void IRoomListener.OnRefused(string what, string why) => Console.Error.WriteLine($"refused {what}: {why}");
}

sealed record Options(int Rooms, int Rolls, int Think, int Servers, string? Redis, bool Serve, string Folder, bool Echo = false, bool WithEcho = true, bool Memory = false)
{
    /// <summary>Servers already running at this address (--url), played against instead of spawned ones.</summary>
    public string? Url { get; init; }
    public IReadOnlyList<int> Pids { get; init; } = [];

    public static Options Parse(string[] args)
    {
        string? Get(string name) => Array.IndexOf(args, name) is var i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
        var redis = Get("--redis");
        return new Options(int.Parse(Get("--rooms") ?? "1000", CultureInfo.InvariantCulture), int.Parse(Get("--rolls") ?? "60", CultureInfo.InvariantCulture),
            int.Parse(Get("--think") ?? "300", CultureInfo.InvariantCulture),
            int.Parse(Get("--servers") ?? (redis is null ? "1" : "2"), CultureInfo.InvariantCulture), redis, args.Contains("--serve"),
            Get("--folder") ?? Path.GetTempPath(), args.Contains("--echo"), !args.Contains("--no-echo") && Get("--url") is null, args.Contains("--memory"))
        {
            Url = Get("--url"),
            Pids = (Get("--pids") ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(p => int.Parse(p, CultureInfo.InvariantCulture)).ToArray(),
        };
    }
}
