// Requests per second on loopback: the bare endpoint, the wallet settings, a rendered page and sign-in, side by side
// in one run against one server (SQLite or PostgreSQL).
//
//   dotnet run -c Release --project bench/Kavro.ServerBench -- [--backend sqlite|postgres] [--seconds 2] [--rounds 7] [--concurrency 64]
//   dotnet run -c Release --project bench/Kavro.ServerBench -- --serve [--backend ...]   (for wrk: prints the URL and waits)
//
// PostgreSQL takes its server from KAVRO_TEST_PG (or --pg) and works in a database it creates and drops.
// Beside the server, a separate bare Kestrel app (its own host, port and client) answers game_setting.php with
// the same bytes; it takes turns with the others and the wallet settings read is given as a share of it.
using System.Diagnostics;
using System.Globalization;
using Kavro.Server;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.Logging;
using Npgsql;

// Starts a server inside this process on a temporary folder, and on a throwaway database when the
// backend is postgres, then registers one user whose account the sign-in requests depend on. With
// --serve it waits for a signal; otherwise Run drives each target with concurrent workers, and
// Check makes any unexpected answer abort the benchmark. Both ways leave through the finally
// block, which stops the server before removing its database and files.
var opts = Args.Parse(args);
var folder = Path.Combine(Path.GetTempPath(), "kavro-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
string? pgDatabase = null;
// The login target signs in with one number over and over, so the sign-in limit is raised far
// beyond what a run can reach.
var config = new Dictionary<string, string?>
{
    ["Logging:LogLevel:Default"] = "Warning",
    ["Kavro:RateLimits:SignInPerWindow"] = "100000000",
    ["Kavro:RateLimits:AddressMultiplier"] = "1",
};
if (opts.Backend == "postgres")
{
    var pg = opts.Pg ?? Environment.GetEnvironmentVariable("KAVRO_TEST_PG")
        ?? throw new InvalidOperationException("PostgreSQL needs --pg or KAVRO_TEST_PG.");
    // CREATE DATABASE accepts no parameter for the name, so it goes into the text; it consists
    // only of a fixed prefix and ten hex digits.
    pgDatabase = "kavro_bench_" + Guid.NewGuid().ToString("N")[..10];
    await using (var admin = new NpgsqlConnection(pg))
    {
        await admin.OpenAsync();
        await new NpgsqlCommand($"CREATE DATABASE \"{pgDatabase}\"", admin).ExecuteNonQueryAsync();
    }
    config["ConnectionStrings:Kavro"] = new NpgsqlConnectionStringBuilder(pg) { Database = pgDatabase, MaxPoolSize = 200 }.ToString();
    config["Kavro:Database"] = "postgres";
}

var server = await ServerHost.StartAsync(new ServerStartOptions
{
    Url = "http://127.0.0.1:0", DataFolder = folder, EnvironmentName = "Development", Configuration = config,
});
try
{
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = opts.Concurrency, UseCookies = false })
    {
        BaseAddress = server.ApiBase,
    };
    const string mobile = "9876543210", password = "bench-pass-1";
    using (var reg = await http.PostAsync("application/user_insert.php", Form(("user_id", "USER" + mobile), ("username", "Bench"),
               ("phone", mobile), ("password", password), ("referral_id", "RF" + mobile))))
        Check(await reg.Content.ReadAsStringAsync(), "kavro:2");
    // The device key a sign-up hands out (servers from before known devices hand none).
    string? deviceKey = null;

    if (opts.Serve)
    {
        Console.WriteLine($"serving {server.ApiBase} ({opts.Backend}); user {mobile} / {password}; Ctrl+C or SIGTERM stops");
        var stop = new TaskCompletionSource();
        using var sigint = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, c => { c.Cancel = true; stop.TrySetResult(); });
        using var sigterm = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        return;
    }

    var loginBody = $"phone={mobile}&password={password}";
    // A second player signs in from a device that keeps its key; the first one's keyless sign-ins never evict it.
    const string knownMobile = "9876543211";
    using (var reg = await http.PostAsync("application/user_insert.php", Form(("user_id", "USER" + knownMobile), ("username", "Bench"),
               ("phone", knownMobile), ("password", password), ("referral_id", "RF" + knownMobile))))
    {
        Check(await reg.Content.ReadAsStringAsync(), "kavro:2");
        if (reg.Headers.TryGetValues("Kavro-Device", out var keys)) deviceKey = keys.Single();
    }
    var knownBody = $"phone={knownMobile}&password={password}" + (deviceKey is null ? "" : "&device=" + deviceKey);
    // The same answer from an app with nothing but Kestrel and one route, on a client of its own.
    string settings;
    string? settingsType;
    using (var r = await http.GetAsync("application/game_setting.php"))
    {
        settings = await r.Content.ReadAsStringAsync();
        settingsType = r.Content.Headers.ContentType?.ToString();
    }
    await using var bare = await BareKestrel.StartAsync(server.ApiBase.AbsolutePath + "application/game_setting.php", settings, settingsType);
    using var bareHttp = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = opts.Concurrency, UseCookies = false })
    {
        BaseAddress = new Uri(bare.Url + server.ApiBase.AbsolutePath),
    };
    var bareTarget = ("bare Kestrel app", (Func<Task<string>>)(() => bareHttp.GetStringAsync("application/game_setting.php")), "kavro*UPI");
    var targets = new (string Name, Func<Task<string>> Call, string Expect)[]
    {
        ("bare /new_ludo_kavro/", () => http.GetStringAsync(""), "Kavro Ludo"),
        ("game_setting.php", () => http.GetStringAsync("application/game_setting.php"), "kavro*UPI"),
        ("termsandconditions.php", () => http.GetStringAsync("termsandconditions.php"), "<!DOCTYPE html>"),
        ("login.php", async () =>
        {
            using var r = await http.PostAsync("application/login.php", new StringContent(loginBody, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
            return await r.Content.ReadAsStringAsync();
        }, "kavro*USER" + mobile),
        // The app's sign-in: with the key this device was handed, so no new one is made.
        ("login.php (known device)", async () =>
        {
            using var r = await http.PostAsync("application/login.php", new StringContent(knownBody, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded"));
            return await r.Content.ReadAsStringAsync();
        }, "kavro*USER" + knownMobile),
    };

    Console.WriteLine($"backend {opts.Backend}, {opts.Concurrency} concurrent clients, {opts.Rounds} rounds of {opts.Seconds} s per endpoint, {Environment.ProcessorCount} cores");
    Console.WriteLine($"{"endpoint",-26}{"requests",10}{"req/s",12}{"mean ms",10}{"p99 ms",10}");
    foreach (var (_, call, expect) in targets.Append(bareTarget)) await Run(call, expect, 2, opts.Concurrency); // warm-up: JIT tiers, pools
    // The bare endpoint, game_setting and the terms page take turns over the rounds (the machine's load drifts);
    // each line shows the median round. Sign-in is slow by design (a slow password hash): each kind runs once.
    var results = targets.Select(_ => new List<(long Count, double Rate, double MeanMs, double P99Ms)>()).ToArray();
    var bareResults = new List<(long Count, double Rate, double MeanMs, double P99Ms)>();
    var cpuMs = targets.Select(_ => new List<double>()).ToArray();
    var bareCpuMs = new List<double>();
    static double CpuNow() => System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime.TotalMilliseconds;
    for (var round = 0; round < opts.Rounds; round++)
    {
        for (var t = 0; t < 3; t++)
        {
            var before = CpuNow();
            results[t].Add(await Run(targets[t].Call, targets[t].Expect, opts.Seconds, opts.Concurrency));
            cpuMs[t].Add(CpuNow() - before);
        }
        var bareBefore = CpuNow();
        bareResults.Add(await Run(bareTarget.Item2, bareTarget.Item3, opts.Seconds, opts.Concurrency));
        bareCpuMs.Add(CpuNow() - bareBefore);
    }
    for (var t = 3; t < targets.Length; t++) results[t].Add(await Run(targets[t].Call, targets[t].Expect, opts.Seconds, opts.Concurrency));
    var rates = new List<double>();
    for (var t = 0; t < targets.Length; t++)
    {
        var (count, rate, mean, p99) = results[t].OrderBy(r => r.Rate).ElementAt(results[t].Count / 2);
        rates.Add(rate);
        Console.WriteLine($"{targets[t].Name,-26}{count,10}{rate,12:F0}{mean,10:F2}{p99,10:F2}");
    }
    Console.WriteLine($"game_setting / bare = {rates[1] / rates[0]:P0} (goal: at least 50%)");
    var (bareCount, bareRate, bareMean, bareP99) = bareResults.OrderBy(r => r.Rate).ElementAt(bareResults.Count / 2);
    Console.WriteLine($"{bareTarget.Item1,-26}{bareCount,10}{bareRate,12:F0}{bareMean,10:F2}{bareP99,10:F2}");
    // Round by round, each read against the bare app's turn beside it: steadier than two medians on a busy machine.
    var paired = results[1].Zip(bareResults, (s, b) => s.Rate / b.Rate).Order().ToArray();
    Console.WriteLine($"game_setting / bare Kestrel app = {rates[1] / bareRate:F2}x, round by round median {paired[paired.Length / 2]:F2}x (goal: at least 0.95x)");
    // This process's CPU per request over all rounds (the same clients drive both, so theirs is in both): on a busy
    // machine the rate follows the others' load, the work done for each request much less.
    double CpuUs(List<(long Count, double Rate, double MeanMs, double P99Ms)> rounds, List<double> cpu) => cpu.Sum() * 1000 / rounds.Sum(r => r.Count);
    var settingCpu = CpuUs(results[1], cpuMs[1]);
    var bareCpu = CpuUs(bareResults, bareCpuMs);
    Console.WriteLine($"cpu per request (server and clients): game_setting.php {settingCpu:F1} us, bare Kestrel app {bareCpu:F1} us, bare / game_setting = {bareCpu / settingCpu:F2}x");
}
finally
{
    await server.DisposeAsync();
    if (pgDatabase is not null)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(opts.Pg ?? Environment.GetEnvironmentVariable("KAVRO_TEST_PG"));
        await admin.OpenAsync();
        await new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{pgDatabase}\" WITH (FORCE)", admin).ExecuteNonQueryAsync();
    }
    Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

static FormUrlEncodedContent Form(params (string K, string V)[] f) => new(f.Select(x => new KeyValuePair<string, string>(x.K, x.V)));

static void Check(string body, string prefix)
{
    // Throwing here fails the worker and, through Task.WhenAll, the whole run, so quick error
    // answers never count as throughput.
    if (!body.StartsWith(prefix, StringComparison.Ordinal)) throw new InvalidOperationException($"unexpected answer: {body}");
}

// Bounded in time: every worker stops at the deadline.
static async Task<(long Count, double Rate, double MeanMs, double P99Ms)> Run(Func<Task<string>> call, string expect, int seconds, int workers)
{
    var deadline = Stopwatch.GetTimestamp() + (long)(seconds * Stopwatch.Frequency);
    var latencies = new List<double>[workers];
    var clock = Stopwatch.StartNew();
    await Task.WhenAll(Enumerable.Range(0, workers).Select(async w =>
    {
        // Each worker fills its own list, so recording a latency needs no lock.
        var mine = latencies[w] = new List<double>(4096);
        while (Stopwatch.GetTimestamp() < deadline)
        {
            var start = Stopwatch.GetTimestamp();
            Check(await call(), expect);
            mine.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
    }));
    // The deadline is only checked before a request, so the last ones finish after it; the rate
    // therefore divides by measured time, not by the requested seconds.
    var elapsed = clock.Elapsed.TotalSeconds;
    var all = latencies.SelectMany(l => l).Order().ToArray();
    // The p99 index is truncated: 1000 samples give index 990, and 50 give 49, the slowest one.
    return (all.Length, all.Length / elapsed, all.Average(), all[(int)Math.Min(all.Length - 1, all.Length * 0.99)]);
}

sealed record Args(string Backend, int Seconds, int Concurrency, bool Serve, string? Pg, int Rounds)
{
    public static Args Parse(string[] a)
    {
        // Takes the argument after the first occurrence of the name, or the fallback when the name
        // is absent or comes last.
        string Value(string name, string fallback) => Array.IndexOf(a, name) is var i and >= 0 && i + 1 < a.Length ? a[i + 1] : fallback;
        // Pg stays null without --pg, which lets the callers' ?? fall through to the environment
        // variable.
        return new Args(Value("--backend", "sqlite"), int.Parse(Value("--seconds", "2"), CultureInfo.InvariantCulture),
            int.Parse(Value("--concurrency", "64"), CultureInfo.InvariantCulture), a.Contains("--serve"), Array.IndexOf(a, "--pg") >= 0 ? Value("--pg", "") : null,
            int.Parse(Value("--rounds", "7"), CultureInfo.InvariantCulture));
    }
}

/// <summary>A separate app with only Kestrel and one route, answering what the server's route answers.</summary>
sealed class BareKestrel(WebApplication app, string url) : IAsyncDisposable
{
    public string Url { get; } = url;

    public static async Task<BareKestrel> StartAsync(string path, string body, string? contentType)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        var app = builder.Build();
        var bytes = System.Text.Encoding.UTF8.GetBytes(body);
        app.MapGet(path, (Microsoft.AspNetCore.Http.HttpContext c) =>
        {
            c.Response.ContentType = contentType;
            c.Response.ContentLength = bytes.Length;
            return c.Response.Body.WriteAsync(bytes).AsTask();
        });
        await app.StartAsync();
        return new BareKestrel(app, app.Urls.First().TrimEnd('/'));
    }

    public async ValueTask DisposeAsync() => await app.DisposeAsync();
}
