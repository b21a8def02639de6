using Kavro.Game.Platform;
using Kavro.Server.Accounts;
using Kavro.Server.Settings;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Playwright;

namespace Kavro.EndToEnd.Tests;

/// <summary>A test that drives the machine's chromium through Playwright; skipped when KAVRO_CHROMIUM is unset.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public ChromiumFactAttribute()
    {
        if (Chromium.ExecutablePath is null) Skip = "KAVRO_CHROMIUM is not set";
    }
}

/// <summary>One headless chromium for a test class (never a downloaded browser).</summary>
public sealed class Chromium : IAsyncLifetime
{
    public static string? ExecutablePath => Environment.GetEnvironmentVariable("KAVRO_CHROMIUM") is { Length: > 0 } p ? p : null;
    private IPlaywright? _playwright;
    private Microsoft.Playwright.IBrowser? _browser;

    public async Task InitializeAsync()
    {
        if (ExecutablePath is null) return;
        _playwright = await Playwright.CreateAsync();
        _browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = ExecutablePath, Headless = true, Args = Environment.UserName == "root" ? ["--no-sandbox"] : [],
        });
    }

    public async Task<IPage> NewPageAsync()
    {
        var context = await _browser!.NewContextAsync();
        context.SetDefaultTimeout(15_000);
        return await context.NewPageAsync();
    }

    public async Task DisposeAsync()
    {
        if (_browser is not null) await _browser.DisposeAsync();
        _playwright?.Dispose();
    }
}

/// <summary>
/// Passes requests to the real client; a request the test marks reaches the server but its answer is
/// lost on the way back, as on a connection that drops.
/// </summary>
public sealed class LosingWebClient(IWebClient inner) : IWebClient
{
    public Func<string, bool> LoseAnswer { get; set; } = _ => false;

    public async Task<WebResponse> Post(string url, IReadOnlyList<KeyValuePair<string, string>> fields, CancellationToken ct)
    {
        var answer = await inner.Post(url, fields, ct);
        return LoseAnswer(url) ? WebResponse.Network("connection dropped") : answer;
    }

    public Task<WebResponse> Get(string url, CancellationToken ct) => inner.Get(url, ct);
    public Task<WebResponse> Download(string url, CancellationToken ct) => inner.Download(url, ct);
}

public static class ServerData
{
    public static async Task SettingsAsync(this ServerFixture server, Dictionary<string, string?> values)
    {
        var errors = await server.Server.Services.GetRequiredService<SettingsStore>().SaveAsync(values);
        Assert.Empty(errors);
    }

    /// <summary>Gives a player coins through the ledger, as a won match or a purchase would.</summary>
    public static async Task GiveAsync(this ServerFixture server, string mobile, long bonus, long special, long win)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == mobile);
        Assert.True(await ledger.RunAsync(user.Id, async w =>
        {
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Coins(bonus, special, win), null);
            return true;
        }, false));
    }

    public static async Task<T> InScopeAsync<T>(this ServerFixture server, Func<IServiceProvider, Task<T>> f)
    {
        await using var scope = server.Server.Services.CreateAsyncScope();
        return await f(scope.ServiceProvider);
    }

    /// <summary>The bonus balance the server holds for the account.</summary>
    public static Task<long> BonusAsync(this ServerFixture server, long userId) =>
        server.InScopeAsync(async sp => await sp.GetRequiredService<Kavro.Server.Infrastructure.KavroDb>().Users
            .Where(u => u.Id == userId).Select(u => u.BonusCoin).SingleAsync());

    /// <summary>The room service's part of a free game it played for the account (its own booking: begun, then ended so).</summary>
    public static async Task ServicePlayedFreeGameAsync(this ServerFixture server, string mobile, int seats, bool won)
    {
        var user = await server.UserIdAsync(mobile);
        var games = server.Server.Services.GetRequiredService<Kavro.Server.Rooms.ServiceGames>();
        var o = new Kavro.Protocol.Rooms.ComputerMatchOptions { Mode = Kavro.Protocol.Rooms.ComputerMatchOptions.FreeMode, Seats = seats };
        var (id, why) = await games.StartAsync(user, o, Kavro.Server.Rooms.RoomData.NewTableKey("cpu-seed"));
        Assert.Null(why);
        await games.EndAsync(user, id, won, 0);
    }

    /// <summary>The room service's part of a tournament match it played for the account: begun, then ended with these points.</summary>
    public static async Task ServicePlayedTournamentMatchAsync(this ServerFixture server, string mobile, string tournamentId, int matchNo, long points, int seats)
    {
        var user = await server.UserIdAsync(mobile);
        var games = server.Server.Services.GetRequiredService<Kavro.Server.Rooms.ServiceGames>();
        var o = new Kavro.Protocol.Rooms.ComputerMatchOptions
        {
            Mode = Kavro.Protocol.Rooms.ComputerMatchOptions.TournamentMode, Seats = seats, TournamentId = tournamentId, MatchNo = matchNo,
        };
        var (id, why) = await games.StartAsync(user, o, Kavro.Server.Rooms.RoomData.NewTableKey("cpu-seed"));
        Assert.Null(why);
        await games.EndAsync(user, id, points > 0, points);
    }

    public static Task<long> UserIdAsync(this ServerFixture server, string mobile) =>
        server.InScopeAsync(async sp => (await sp.GetRequiredService<AccountService>().FindByMobileAsync(mobile))!.Id);
}
