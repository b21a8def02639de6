// Lobby -> board for a coin match on the game's own server, in process over loopback with a
// SQLite file: tap the four-seat coin game, pick a fee, press Play (the entry fee goes to the
// server), and the board opens. The versus panel's 4.15 s pass in virtual time, so the figure is
// the real cost: building the screens, the request round trip and the board.
//
//   dotnet run -c Release --project bench/Kavro.MatchEntryBench -- [--rounds 200]
using System.Diagnostics;
using System.Globalization;
using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Platform;
using Kavro.Game.Shell;
using Kavro.Server;
using Kavro.Server.Accounts;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;

var rounds = args.Length > 1 && args[0] == "--rounds" ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
var folder = Path.Combine(Path.GetTempPath(), "kavro-entry-bench-" + Guid.NewGuid().ToString("N")[..8]);
Directory.CreateDirectory(folder);
try
{
    await using var server = await ServerHost.StartAsync(new ServerStartOptions
    {
        Url = "http://127.0.0.1:0", DataFolder = Path.Combine(folder, "server"), EnvironmentName = "Development",
        Configuration = new Dictionary<string, string?> { ["Logging:LogLevel:Default"] = "Warning" },
    });
    var url = server.BaseAddress.GetLeftPart(UriPartial.Authority);
    const string mobile = "9000000999", password = "bench-pass-1";
    using var web = new HttpWebClient();
    var register = await web.Post(server.ApiBase + "application/user_insert.php",
        [new("user_id", "USER" + mobile), new("username", "Bench"), new("phone", mobile), new("password", password), new("referral_id", "RF" + mobile)], default);
    await using (var scope = server.Services.CreateAsyncScope())
    {
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == mobile);
        await ledger.RunAsync(user.Id, async w => { await w.PostAsync("bench_grant", "bench-grant", new Coins(0, 10_000_000, 0), null); return true; }, false);
    }

    var app = GameApp.Create(new GameOptions { ServerUrl = url, DataFolder = Path.Combine(folder, "phone"), Web = web, FirstScreen = ScreenNames.SignIn });
    var host = new HeadlessHost(app);
    host.Frame();
    host.Type("mobile", mobile);
    host.Type("password", password);
    host.Tap("loginadd");
    host.RunUntilScreen(ScreenNames.Lobby, 20);
    if (register.Failed) throw new InvalidOperationException("registration failed");

    var times = new List<double>();
    for (var r = 0; r < rounds + 20; r++)
    {
        host.RunUntil(() => !host.Visible("loading"), 20, "the lobby");
        var clock = Stopwatch.StartNew();
        host.Tap("vsmp");
        host.RunUntilScreen(ScreenNames.CoinMatchColourChoice, 5);
        host.Tap("plus");
        host.Tap("btn_play");
        host.RunUntilScreen(ScreenNames.LobbyBoard, 10);
        host.Frame();
        clock.Stop();
        if (r >= 20) times.Add(clock.Elapsed.TotalMilliseconds);
        app.SwitchTo(ScreenNames.Lobby);
        host.Frame();
    }
    times.Sort();
    double P(double q) => times[(int)Math.Min(times.Count - 1, Math.Round(q * (times.Count - 1)))];
    Console.WriteLine($"lobby -> board, coin match, {times.Count} rounds: p50 {P(0.5):0.0} ms, p95 {P(0.95):0.0} ms, max {times[^1]:0.0} ms (versus panel's 4.15 s excluded, virtual)");
}
finally
{
    try { Directory.Delete(folder, true); } catch (IOException) { }
}
