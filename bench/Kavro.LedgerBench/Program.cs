// Settlement round trips (entry fee, the room service's start and end of the match, game record,
// settlement) per second with many players at once, against the real server on loopback over SQLite
// or PostgreSQL. The service's two steps are its own booking calls, made here in the server's process
// as the room service makes them when it plays a match against computer players.
//
//   dotnet run -c Release --project bench/Kavro.LedgerBench -- [--backend sqlite|postgres] [--players 200] [--seconds 20]
//
// PostgreSQL needs KAVRO_BENCH_PG (or KAVRO_TEST_PG): a connection string to a server where a
// scratch database may be created and dropped.
//
//   dotnet run -c Release --project bench/Kavro.LedgerBench -- --url http://127.0.0.1:6780 --pg "Host=...;Database=kavro;..." [--players 100]
//
// plays against servers already running (a proxy's address, or one server's): the players' calls go to
// --url, while the room service's two steps, the players' ids and the ledger check run in a host of the
// bench's own on the deployment's database (--pg, the servers' ConnectionStrings:Kavro); the check then
// covers every account in that database. The servers need sign-in and registration limits raised.
// --pids "P1 P2" adds those server processes' CPU to the cpu line (otherwise it is this process's only).
using System.Diagnostics;
using System.Globalization;
using Kavro.Protocol.Api;
using Kavro.Server;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.Extensions.DependencyInjection;
using Npgsql;

var backend = Arg("--backend", "sqlite");
var players = int.Parse(Arg("--players", "200"), CultureInfo.InvariantCulture);
var seconds = double.Parse(Arg("--seconds", "20"), CultureInfo.InvariantCulture);
var outside = Arg("--url", "");
// Against a deployment's database, earlier runs' numbers are taken: each run has a block of its own.
var mobileBase = 8_000_000_000L + (outside.Length == 0 ? 0 : Random.Shared.Next(1, 9_000) * 100_000L);

var folder = Path.Combine(Path.GetTempPath(), "kavro-ledgerbench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
var config = new Dictionary<string, string?>
{
    ["Kavro:RateLimits:SignInPerWindow"] = "10000000",
    ["Kavro:RateLimits:RegisterPerWindow"] = "10000000",
    ["Logging:LogLevel:Default"] = "Warning",
};
string? pgDatabase = null, pgAdmin = null;
if (outside.Length > 0)
{
    backend = "postgres";
    // A small pool: the deployment's max_connections is sized for its servers' pools.
    config["ConnectionStrings:Kavro"] = Arg("--pg", "") is { Length: > 0 } pg ? new NpgsqlConnectionStringBuilder(pg) { MaxPoolSize = 30 }.ToString()
        : throw new InvalidOperationException("With --url, give --pg: the deployment's PostgreSQL connection string.");
    config["Kavro:Database"] = "postgres";
}
else if (backend == "postgres")
{
    pgAdmin = Environment.GetEnvironmentVariable("KAVRO_BENCH_PG") ?? Environment.GetEnvironmentVariable("KAVRO_TEST_PG")
        ?? throw new InvalidOperationException("Set KAVRO_BENCH_PG to a PostgreSQL connection string.");
    pgDatabase = "kavro_bench_" + Guid.NewGuid().ToString("N")[..12];
    await using (var admin = new NpgsqlConnection(pgAdmin))
    {
        await admin.OpenAsync();
        await new NpgsqlCommand($"CREATE DATABASE \"{pgDatabase}\"", admin).ExecuteNonQueryAsync();
    }
    config["ConnectionStrings:Kavro"] = new NpgsqlConnectionStringBuilder(pgAdmin) { Database = pgDatabase, MaxPoolSize = 200 }.ToString();
    config["Kavro:Database"] = "postgres";
}

var server = await ServerHost.StartAsync(new ServerStartOptions
{
    Url = "http://127.0.0.1:0", DataFolder = folder, EnvironmentName = "Development", Configuration = config,
});
var apiBase = outside.Length == 0 ? server.ApiBase : new Uri(new Uri(outside.TrimEnd('/') + "/"), ApiRoutes.Base.TrimStart('/'));
using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = apiBase };
try
{
    Console.WriteLine($"backend {backend}, {players} players, {seconds} s, {Environment.ProcessorCount} cores");
    if (outside.Length > 0) Console.WriteLine($"outside servers at {outside}; booking and ledger check on their database");
    var clients = await Task.WhenAll(Enumerable.Range(0, players).Select(async i =>
    {
        var c = new BenchPlayer(http, (mobileBase + i).ToString(CultureInfo.InvariantCulture), server.Services);
        await c.SetUpAsync(i);
        return c;
    }));

    var watched = Arg("--pids", "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries)
        .Select(p => Process.GetProcessById(int.Parse(p, CultureInfo.InvariantCulture))).ToArray();
    TimeSpan Cpu() => watched.Aggregate(Process.GetCurrentProcess().TotalProcessorTime, (sum, p) => { p.Refresh(); return sum + p.TotalProcessorTime; });
    var cpuBefore = Cpu();
    var stop = Stopwatch.StartNew();
    var until = TimeSpan.FromSeconds(seconds);
    var latencies = new List<double>[players];
    // When each round trip ended (seconds into the run), beside its time: the steady state starts once every player's first is back.
    var endings = new List<double>[players];
    await Task.WhenAll(clients.Select((c, i) => Task.Run(async () =>
    {
        latencies[i] = [];
        endings[i] = [];
        var won = i % 2 == 0;
        while (stop.Elapsed < until)
        {
            var t = Stopwatch.GetTimestamp();
            await c.RoundTripAsync(won);
            latencies[i].Add(Stopwatch.GetElapsedTime(t).TotalMilliseconds);
            endings[i].Add(stop.Elapsed.TotalSeconds);
            won = !won;
        }
    })));
    var elapsed = stop.Elapsed.TotalSeconds;
    var cpu = (Cpu() - cpuBefore).TotalMilliseconds;
    var all = latencies.SelectMany(l => l).Order().ToArray();
    Console.WriteLine($"round trips {all.Length} in {elapsed:F1} s: {all.Length / elapsed:F1} per second");
    // CPU per round trip (server and these clients together) holds steadier than the rate on a busy machine.
    Console.WriteLine($"cpu {cpu / Math.Max(1, all.Length):F2} ms per round trip; machine load {LoadAverage()}");
    Console.WriteLine($"one round trip (entry, record, settlement when won): p50 {all[all.Length / 2]:F1} ms, p95 {all[(int)(all.Length * 0.95)]:F1} ms, p99 {all[(int)(all.Length * 0.99)]:F1} ms");
    // Each player's first round trip meets code not yet compiled; the rest is the steady state.
    var later = latencies.SelectMany(l => l.Skip(1)).Order().ToArray();
    var firsts = latencies.Where(l => l.Count > 0).Select(l => l[0]).Order().ToArray();
    if (later.Length > 0 && firsts.Length > 0)
        Console.WriteLine($"after each player's first: p50 {later[later.Length / 2]:F1} ms, p99 {later[(int)(later.Length * 0.99)]:F1} ms; first round trips: p50 {firsts[firsts.Length / 2]:F1} ms, max {firsts[^1]:F1} ms");
    // A player's first round trip signs in with the slow password hash (later ones pass by the server's short-lived
    // proof), all players at once: apart from the steady state, which runs from the moment every first one was back.
    if (firsts.Length > 0)
        Console.WriteLine($"first round trip (sign-in with the slow hash): p50 {firsts[firsts.Length / 2]:F1} ms, p99 {firsts[Math.Min(firsts.Length - 1, (int)(firsts.Length * 0.99))]:F1} ms, max {firsts[^1]:F1} ms over {firsts.Length}");
    var steadyFrom = endings.Where(e => e.Count > 0).Max(e => e[0]);
    var steady = latencies.SelectMany((l, i) => l.Where((_, k) => endings[i][k] - l[k] / 1000 >= steadyFrom)).Order().ToArray();
    if (steady.Length > 0 && elapsed > steadyFrom)
        Console.WriteLine($"steady state (round trips begun after every first was back, {elapsed - steadyFrom:F1} s): {steady.Length / (elapsed - steadyFrom):F1} per second, p50 {steady[steady.Length / 2]:F1} ms, p95 {steady[(int)(steady.Length * 0.95)]:F1} ms, p99 {steady[(int)(steady.Length * 0.99)]:F1} ms");

    await using var scope = server.Services.CreateAsyncScope();
    var audit = await scope.ServiceProvider.GetRequiredService<Ledger>().AuditAsync();
    Console.WriteLine(audit.Count == 0 ? "ledger check: every balance equals its ledger" : $"ledger check FAILED for {audit.Count} accounts");
}
finally
{
    await server.DisposeAsync();
    if (pgDatabase is not null)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(pgAdmin);
        await admin.OpenAsync();
        await new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{pgDatabase}\" WITH (FORCE)", admin).ExecuteNonQueryAsync();
    }
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

// The first field is the one-minute load average; systems without this Linux file report
// "unknown".
static string LoadAverage() =>
    File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

// Gives the argument after the name, or the fallback when the name is absent or comes last with no
// value.
static string Arg(string name, string fallback)
{
    var args = Environment.GetCommandLineArgs();
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}

/// <summary>One player doing what the app does around a coin match.</summary>
sealed class BenchPlayer(HttpClient http, string mobile, IServiceProvider services)
{
    long userId;
    const string Password = "bench-pass";
    long bonus, special, win;
    int match;

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    async Task<string> PostAsync(string endpoint, params (string, string)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var r = await http.PostAsync($"application/{endpoint}.php", content);
        r.EnsureSuccessStatusCode();
        return await r.Content.ReadAsStringAsync();
    }

    public async Task SetUpAsync(int index)
    {
        await PostAsync("user_insert", ("user_id", "USER" + mobile), ("username", "Bench"), ("phone", mobile), ("password", Password), ("referral_id", "RF" + mobile));
        var order = new DateTime(2026, 1, 1).AddSeconds(index).ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + "|" + mobile + "|0";
        await PostAsync("request_coin_test", ("user_id", order), ("cc", "100000"), ("mobile", mobile), ("action", "pay"));
        special = 100_000;
        await using var scope = services.CreateAsyncScope();
        var db = scope.ServiceProvider.GetRequiredService<Ledger>().Db;
        userId = db.Set<Kavro.Server.Accounts.User>().Where(u => u.Mobile == mobile).Select(u => u.Id).First();
    }

    async Task UpdateAsync(long b, long s, long w)
    {
        var token = RequestSignature.Sign(SigningKey.Development, mobile, Password, N(b), N(s), N(w));
        var body = await PostAsync("update_coin2", ("bonus_coin", N(b)), ("special_coin", N(s)), ("win_coin", N(w)), ("phone", mobile), ("password", Password), ("token", token));
        if (!body.EndsWith(":1", StringComparison.Ordinal)) throw new InvalidOperationException($"update refused: {body}");
        (bonus, special, win) = (b, s, w);
    }

    public async Task RoundTripAsync(bool won)
    {
        const long fee = 50;
        var fromSpecial = Math.Min(special, fee);
        await UpdateAsync(bonus, special - fromSpecial, win - (fee - fromSpecial));
        match++;
        // The room service begins the match on its fee and, at its end, books who won.
        var fees = services.GetRequiredService<Kavro.Server.Rooms.TableFees>();
        var table = Kavro.Server.Rooms.RoomData.NewTableKey("cpu-bench");
        if (!await fees.BindAsync(userId, fee, table, 0, play: true)) throw new InvalidOperationException("the fee took no seat");
        if (!await fees.DecideAsync(table, [(userId, won)], 2, computers: true)) throw new InvalidOperationException("no decision booked");
        var prize = won ? CoinRules.MaxPrize(fee, 2) : fee;
        var body = await PostAsync("two_players_insert1", ("player_1_id", "USER" + mobile), ("player_st", won ? "1" : "0"),
            ("p1id", "USER1000" + N(match % 101)), ("p2id", "USER10001"), ("p3id", "USER10002"), ("wid", won ? "USER" + mobile : "USER10001"),
            ("btype", "N"), ("winner_prize", N(prize)), ("phone", mobile), ("password", Password));
        if (!body.EndsWith(":1", StringComparison.Ordinal)) throw new InvalidOperationException($"record refused: {body}");
        if (won) await UpdateAsync(bonus, special, win + prize);
    }
}
