/*
 * Supplies the tests with a server, accounts and players. RoomServer.StartAsync runs the server
 * inside the test process over its own data folder, and RegisterAsync yields an Account that keeps
 * a reference to that server for its balance, fee and record calls. A Phone signs an account in
 * through the real room client and queues each listener call it gets; tests take them out with
 * NextAsync and the helpers built on it. Dispose phones before their server, since disposing the
 * server also deletes its folder unless KeepFolder is set.
 */
using System.Collections.Concurrent;
using System.Globalization;
using Kavro.Game.Platform;
using Kavro.Protocol.Rooms;
using Kavro.RoomClient;
using Kavro.Server;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Rooms.Tests;

/// <summary>The real server on a free loopback port over a fresh SQLite file, with accounts to play.</summary>
public sealed class RoomServer : IAsyncDisposable
{
    readonly string folder;
    /// <summary>
    /// Starts at a random point from 8,000,000,000 to 8,899,999,999, so numbers have ten digits and
    /// separate runs are unlikely to overlap on shared data.
    /// </summary>
    static long nextMobile = 8_000_000_000L + Random.Shared.NextInt64(0, 900_000_000L);

    RoomServer(RunningServer server, string folder)
    {
        Server = server;
        this.folder = folder;
        Http = new HttpClient { BaseAddress = server.ApiBase };
    }

    public RunningServer Server { get; }
    public HttpClient Http { get; }
    public string Url => Server.BaseAddress.GetLeftPart(UriPartial.Authority);
    public string Folder => folder;
    /// <summary>Leaves the data folder for a server that comes after this one.</summary>
    public bool KeepFolder { get; set; }

    /// <summary>
    /// Pass the folder of an earlier server that had KeepFolder set to start over its data; with
    /// null a new, uniquely named one is made.
    /// </summary>
    public static async Task<RoomServer> StartAsync(IDictionary<string, string?>? settings = null, string? folder = null,
        Action<Microsoft.AspNetCore.Builder.WebApplicationBuilder>? configure = null)
    {
        folder ??= Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(folder);
        // The limits are raised far above what tests use, because many accounts register and sign
        // in from one address.
        var config = new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:SignInPerWindow"] = "100000",
            ["Kavro:RateLimits:RegisterPerWindow"] = "100000",
            ["Logging:LogLevel:Default"] = "Warning",
        };
        // Written after the defaults, so a caller's value replaces the default under the same key;
        // a test of the rate limits can set its own.
        foreach (var (k, v) in settings ?? new Dictionary<string, string?>()) config[k] = v;
        // Port 0 lets the system pick a free port, so servers can run side by side; the real one
        // is read back from the running server.
        var server = await ServerHost.StartAsync(new ServerStartOptions { Url = "http://127.0.0.1:0", DataFolder = folder, Configuration = config, ConfigureBuilder = configure });
        return new RoomServer(server, folder);
    }

    /// <summary>
    /// The atomic increment keeps numbers distinct when test classes run in parallel.
    /// </summary>
    public static string NewMobile() => Interlocked.Increment(ref nextMobile).ToString(CultureInfo.InvariantCulture);

    /// <summary>Registers an account through the API.</summary>
    public async Task<Account> RegisterAsync(string name = "Asha", string password = "pass-1234", string? mobile = null)
    {
        mobile ??= NewMobile();
        using var form = new FormUrlEncodedContent([new("user_id", "USER" + mobile), new("username", name), new("phone", mobile),
            new("password", password), new("referral_id", "RF" + mobile)]);
        var body = await (await Http.PostAsync("application/user_insert.php", form)).Content.ReadAsStringAsync();
        // The answer's second colon-separated part must be 2; an answer with no colon fails here
        // too, with an index error.
        Assert.Equal("2", body.Split(':')[1]);
        return new Account(this, mobile, password, name);
    }

    /// <summary>
    /// Returns the body whatever the HTTP status was, so callers judge success from the text alone.
    /// </summary>
    public async Task<string> PostAsync(string endpoint, params (string Key, string Value)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await (await Http.PostAsync($"application/{endpoint}.php", form)).Content.ReadAsStringAsync();
    }

    public T Get<T>() where T : notnull => Server.Services.GetRequiredService<T>();

    /// <summary>
    /// Order matters: the server must stop using the database first, then the pooled SQLite
    /// connections are closed, because an open handle can block deleting the file. A folder that
    /// still cannot be deleted is left behind without failing the test.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await Server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (!KeepFolder) try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

public sealed record Account(RoomServer Server, string Mobile, string Password, string Name)
{
    /// <summary>
    /// Must stay the same as the user_id that RegisterAsync sends.
    /// </summary>
    public string Id => "USER" + Mobile;

    /// <summary>
    /// Books coins straight through the server's ledger, not the API, so it needs the server that
    /// runs in this process. The new GUID gives each grant its own key, so two equal grants stay
    /// two separate entries.
    /// </summary>
    public async Task GiveAsync(long bonus, long special, long win)
    {
        await using var scope = Server.Server.Services.CreateAsyncScope();
        var ledger = scope.ServiceProvider.GetRequiredService<Ledger>();
        var user = await ledger.Db.Set<User>().AsNoTracking().FirstAsync(u => u.Mobile == Mobile);
        Assert.True(await ledger.RunAsync(user.Id, async w =>
        {
            await w.PostAsync("test_grant", "test-grant:" + Guid.NewGuid().ToString("N"), new Coins(bonus, special, win), null);
            return true;
        }, false));
    }

    /// <summary>The balances the server answers at sign-in (another server on the same data when <paramref name="url"/> names one).</summary>
    public async Task<Coins> BalancesAsync(string? url = null)
    {
        // The record follows the first '*' and is split on '|': fields 5, 6 and 8 are the bonus,
        // special and win coins, and 7 is passed over. A refused sign-in without these parts
        // throws instead of giving zero balances.
        var r = (await PostAsync(url, "login", ("phone", Mobile), ("password", Password))).Split('*')[1].Split('|');
        return new Coins(long.Parse(r[5], CultureInfo.InvariantCulture), long.Parse(r[6], CultureInfo.InvariantCulture), long.Parse(r[8], CultureInfo.InvariantCulture));
    }

    /// <summary>A form posted to this account's server, or through the real API of another server on the same data (a process of its own).</summary>
    async Task<string> PostAsync(string? url, string endpoint, params (string Key, string Value)[] fields)
    {
        if (url is null) return await Server.PostAsync(endpoint, fields);
        using var http = new HttpClient { BaseAddress = new Uri(url + Kavro.Server.Infrastructure.ApiRoutes.Base) };
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Key, f.Value)));
        return await (await http.PostAsync($"application/{endpoint}.php", form)).Content.ReadAsStringAsync();
    }

    static string N(long v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>Pays an entry fee the way the app does: the new balances, signed (to the server at <paramref name="url"/> when given).</summary>
    public async Task<bool> PayFeeAsync(long fee, string? matchKey = null, string? url = null)
    {
        // Read first because the request posts whole new balances, not a difference: a total of
        // 500 and a fee of 100 posts balances that add up to 400.
        var b = await BalancesAsync(url);
        // When the fee cannot be split this is null and the method throws; false is returned only
        // for a refusal by the server.
        var split = CoinRules.SplitEntryFee(b, fee, useBonus: false)!.Value;
        var after = b + split.Change;
        // Signs the same formatted numbers that are posted below; change the two together or the
        // token no longer fits the form.
        var token = Kavro.Protocol.Api.RequestSignature.Sign(Kavro.Protocol.Api.SigningKey.Development, Mobile, Password, N(after.Bonus), N(after.Special), N(after.Win));
        var body = await PostAsync(url, "update_coin2", [("bonus_coin", N(after.Bonus)), ("special_coin", N(after.Special)), ("win_coin", N(after.Win)),
            ("phone", Mobile), ("password", Password), ("token", token),
            .. (matchKey is null ? Array.Empty<(string, string)>() : [("purpose", "entry:" + matchKey)])]);
        // True for "x:1" and "x:1:more"; false for "x:0" or an answer without a colon.
        return body.Split(':') is [_, "1", ..];
    }

    /// <summary>The result screen's two-player game record.</summary>
    public async Task<bool> RecordAsync(bool won, long prize, string opponent) =>
        (await Server.PostAsync("two_players_insert1", ("player_1_id", Id), ("player_st", won ? "1" : "0"), ("p1id", opponent), ("p2id", opponent),
            ("p3id", opponent), ("wid", won ? Id : opponent), ("btype", "private"), ("winner_prize", N(prize)), ("phone", Mobile), ("password", Password)))
        .Split(':') is [_, "1", ..];
}

/// <summary>One player's end: the real room client, its listener calls kept in the order the frame thread would get them.</summary>
public sealed class Phone : IRoomListener, IAsyncDisposable
{
    readonly Lock frame = new();
    /// <summary>
    /// Carries calls from the client's threads to the waiting test, so a call that comes before
    /// anyone waits for it is not lost.
    /// </summary>
    readonly BlockingCollection<Heard> heard = [];
    /// <summary>
    /// Calls already taken from the queue, matching or skipped; guarded by a lock on the list
    /// itself.
    /// </summary>
    readonly List<Heard> seen = [];

    public Phone(string serverUrl, Account account, Func<string?>? deviceKey = null)
    {
        Account = account;
        // The frame thread: posted calls run one at a time, in order.
        Rooms = new SignalRRoomService(serverUrl, a => { lock (frame) a(); }, deviceKey: deviceKey);
        Rooms.AddListener(this);
    }

    public Account Account { get; }
    public SignalRRoomService Rooms { get; }

    /// <summary>
    /// One shape for all listener calls: What names the kind, and a call fills only the fields it
    /// has, leaving the rest at their defaults.
    /// </summary>
    public sealed record Heard(string What, byte Code = 0, string[]? Payload = null, RoomPlayer? Who = null, RoomInfo? Room = null,
        int Seconds = 0, MatchResult? Result = null, string Why = "", FeeReturn? Fee = null)
    {
        public override string ToString() => $"{What} {Code} [{string.Join(",", Payload ?? [])}] {Who?.Id} {Why}";
    }

    public static Task<Phone> ConnectAsync(RoomServer server, Account account) => ConnectAsync(server.Url, account);

    /// <summary>
    /// The "connected" call is used up here, so a test must not wait for it again.
    /// </summary>
    public static async Task<Phone> ConnectAsync(string url, Account account, Func<string?>? deviceKey = null)
    {
        var p = new Phone(url, account, deviceKey);
        p.Rooms.Connect(RoomEvents.Region, account.Mobile, account.Password);
        await p.NextAsync("connected");
        return p;
    }

    /// <summary>The next call of that kind, skipping others (kept in <see cref="Seen"/>); fails after a few seconds.</summary>
    public async Task<Heard> NextAsync(string what, Func<Heard, bool>? where = null, double seconds = 10, string[]? any = null)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        // TryTake blocks its thread, so the loop runs on the pool and the caller can await it.
        return await Task.Run(() =>
        {
            while (true)
            {
                // Worked out anew each round, so the limit covers the whole wait and unrelated
                // calls do not extend it.
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !heard.TryTake(out var h, left))
                    throw new TimeoutException($"{Account.Name} did not hear '{what}'; heard: {string.Join("; ", Seen)}");
                lock (seen) seen.Add(h);
                // When any is given it alone decides the kind, and what serves only as text for
                // the timeout message.
                if ((any?.Contains(h.What) ?? h.What == what) && (where is null || where(h))) return h;
            }
        });
    }

    /// <summary>The next call of any of these kinds.</summary>
    public Task<Heard> FirstOfAsync(params string[] whats) => NextAsync(string.Join(" or ", whats), null, 10, whats);

    public Task<Heard> EventAsync(byte code, double seconds = 10) => NextAsync("event", h => h.Code == code, seconds);

    /// <summary>Whether a call of that kind comes within the time.</summary>
    public async Task<bool> HearsAsync(string what, Func<Heard, bool>? where = null, double seconds = 1)
    {
        try { await NextAsync(what, where, seconds); return true; }
        catch (TimeoutException) { return false; }
    }

    /// <summary>
    /// A copy, so it can be read while a wait adds to the list; calls still queued are not in it.
    /// </summary>
    public IReadOnlyList<Heard> Seen { get { lock (seen) return [.. seen]; } }

    void Add(Heard h) => heard.Add(h);
    void IRoomListener.OnConnected() => Add(new("connected"));
    void IRoomListener.OnConnectFailed(string why) => Add(new("connect failed", Why: why));
    void IRoomListener.OnJoined(RoomInfo room) => Add(new("joined", Room: room));
    void IRoomListener.OnJoinRandomFailed(string why) => Add(new("join random failed", Why: why));
    void IRoomListener.OnJoinFailed(string why) => Add(new("join failed", Why: why));
    void IRoomListener.OnCreateFailed(string why) => Add(new("create failed", Why: why));
    void IRoomListener.OnPlayerEntered(RoomPlayer p) => Add(new("entered", Who: p));
    void IRoomListener.OnPlayerLeft(RoomPlayer p) => Add(new("left", Who: p));
    void IRoomListener.OnEvent(byte code, string[] payload, RoomPlayer sender) => Add(new("event", code, payload, sender));
    void IRoomListener.OnReconnecting(RoomPlayer p, int secondsLeft) => Add(new("reconnecting", Who: p, Seconds: secondsLeft));
    void IRoomListener.OnPlayerBack(RoomPlayer p) => Add(new("back", Who: p));
    void IRoomListener.OnMatchStarted(string commitment) => Add(new("match started", Why: commitment));
    void IRoomListener.OnMatchEnded(MatchResult result) => Add(new("match ended", Result: result));
    void IRoomListener.OnRefused(string what, string why) => Add(new("refused", Why: what + ": " + why));
    void IRoomListener.OnFeeReturned(FeeReturn answer) => Add(new("fee returned", Why: answer.Error, Fee: answer));
    void IRoomListener.OnDisconnected() => Add(new("disconnected"));
    void IRoomListener.OnSharedAddress(IReadOnlyList<string> playerIds) => Add(new("shared address", Payload: [.. playerIds]));
    /// <summary>
    /// An empty Why means the answer was Ok; the same holds for blocked and unblocked below.
    /// </summary>
    void IRoomListener.OnReported(string playerId, ReportAnswer answer) => Add(new("reported", Payload: [playerId], Why: answer.Ok ? "" : answer.Error));
    void IRoomListener.OnBlocked(string playerId, bool block, ReportAnswer answer) =>
        Add(new(block ? "blocked" : "unblocked", Payload: [playerId], Why: answer.Ok ? "" : answer.Error));
    void IRoomListener.OnNotices(IReadOnlyList<string> notices) => Add(new("notices", Payload: [.. notices]));

    public async ValueTask DisposeAsync() => await Rooms.DisposeAsync();
}
