// How long the wallet and a full purchase history take to open through the app's screens, against the
// real server on loopback over SQLite: from the switch to the screen until its loading indicator goes.
//
//   dotnet run -c Release --project bench/Kavro.WalletBench -- [--openings 60] [--purchases 100]
using System.Diagnostics;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Server;

// Starts a real server on a temporary data folder, fills one account with purchases over HTTP,
// then drives the game headlessly and times how long each of two screens takes to finish loading.
// The account must exist before its purchases are posted, and both before the app opens a screen.
// Open does one timed opening, and the loop turns its results into median, p95 and max. A failed
// request or an error popup throws, which ends the run.
var openings = int.Parse(Arg("--openings", "60"), CultureInfo.InvariantCulture);
var purchases = int.Parse(Arg("--purchases", "100"), CultureInfo.InvariantCulture);
// The random suffix gives each run its own folder, so purchases from an earlier run are not
// listed.
var folder = Path.Combine(Path.GetTempPath(), "kavro-walletbench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
// Port 0 lets the system pick a free port, so the addresses used below are read back from the
// server.
await using var server = await ServerHost.StartAsync(new ServerStartOptions
{
    Url = "http://127.0.0.1:0", DataFolder = folder, EnvironmentName = "Development",
    // Each opening signs in again; the limit on sign-ins per number is not what is measured here.
    Configuration = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning", ["Kavro:RateLimits:SignInPerWindow"] = "100000000" },
});
try
{
    const string mobile = "9876543210", password = "bench-pass-1";
    using var http = new HttpClient { BaseAddress = server.ApiBase };
    await Post("application/user_insert.php", ("user_id", "USER" + mobile), ("username", "Bench"), ("phone", mobile), ("password", password), ("referral_id", "RF" + mobile));
    var start = new DateTime(2026, 1, 1, 8, 0, 0);
    // Each purchase id is one second later than the last, which keeps the ids distinct: i = 61
    // gives a time part of 08-01-01.
    for (var i = 0; i < purchases; i++)
        await Post("application/request_coin_test.php", ("user_id", start.AddSeconds(i).ToString("yyyy-MM-dd-HH-mm-ss", CultureInfo.InvariantCulture) + "|" + mobile + "|0"),
            ("cc", "100"), ("mobile", mobile), ("action", "pay"));

    var store = new MemorySettingsStore();
    var secrets = new MemorySecretStore();
    // The saved login, number and password are in place before the app is created, and match the
    // account inserted above.
    store.SetString("login", "yes");
    store.SetString("mobile", mobile);
    secrets.Set("password", password);
    var app = GameApp.Create(new GameOptions
    {
        ServerUrl = server.BaseAddress.GetLeftPart(UriPartial.Authority), Store = store, Secrets = secrets, FirstScreen = ScreenNames.Lobby, Log = _ => { },
    });
    var host = new HeadlessHost(app);
    host.Frame();

    Console.WriteLine($"{openings} openings each, {purchases} purchases listed, SQLite, {Environment.ProcessorCount} cores");
    Console.WriteLine($"{"screen",-24}{"median ms",12}{"p95 ms",10}{"max ms",10}");
    foreach (var screen in new[] { ScreenNames.Wallet, ScreenNames.PurchaseHistory })
    {
        Open(screen); // warm-up: JIT, connection pool
        // Ordered times make the percentiles plain indexes: 60 openings give the median at 30, p95
        // at 57 and max at 59. At least one opening is needed, since an empty array has no element
        // to read.
        var times = Enumerable.Range(0, openings).Select(_ => Open(screen)).Order().ToArray();
        Console.WriteLine($"{screen,-24}{times[times.Length / 2],12:0.0}{times[(int)(times.Length * 0.95)],10:0.0}{times[^1],10:0.0}");
    }

    double Open(string screen)
    {
        var clock = Stopwatch.StartNew();
        app.SwitchTo(screen);
        host.Frame();
        // The screen must be current, its loading indicator hidden and no request in flight; the
        // name test keeps the previous screen from ending the wait.
        host.RunUntil(() => host.ScreenName == screen && !host.Visible("loading") && app.Current!.InFlight == 0, 60, screen + " loaded");
        var ms = clock.Elapsed.TotalMilliseconds;
        // A popup means the screen did not load normally, so its time is thrown away with the run.
        // The clock was read first, so this check adds nothing to the result.
        if (host.Visible("pop")) throw new InvalidOperationException(screen + ": " + host.Text("pop_text"));
        return ms;
    }

    async Task Post(string path, params (string, string)[] fields)
    {
        using var r = await http.PostAsync(path, new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Item1, f.Item2))));
        r.EnsureSuccessStatusCode();
    }
}
finally
{
    // Swallowing IOException keeps a failed cleanup from replacing an exception already leaving
    // the try block.
    try { Directory.Delete(folder, true); } catch (IOException) { }
}

string Arg(string name, string fallback)
{
    // An absent name gives -1 and a name in last place has no value after it; both return the
    // fallback.
    var i = Array.IndexOf(args, name);
    return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
}
