using System.Net;
using System.Net.Sockets;
using Kavro.Protocol.Api;
using Kavro.Server.Accounts;
using Kavro.Server.Infrastructure;
using Kavro.Server.Tests.Wallet;
using Microsoft.EntityFrameworkCore;

namespace Kavro.Server.Tests;

/// <summary>
/// Wrong passwords for someone else's number, from another address and from the player's own: the
/// guesser slows to the allowance while the player's own device, carrying the key it was handed at
/// its sign-in, signs in, pays a fee, settles and reads its history as if nothing happened.
/// </summary>
public class SignInLimitTests
{
    const int PerNumber = 3, Multiplier = 2;

    /// <summary>A device on the loopback network: its own client address, and the app's way with the device key.</summary>
    sealed class Device : IDisposable
    {
        readonly HttpClient http;

        public Device(KavroTestServer s, string address)
        {
            var local = IPAddress.Parse(address);
            http = new HttpClient(new SocketsHttpHandler
            {
                UseCookies = false,
                ConnectCallback = async (context, ct) =>
                {
                    var socket = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp) { NoDelay = true };
                    try
                    {
                        socket.Bind(new IPEndPoint(local, 0));
                        await socket.ConnectAsync(context.DnsEndPoint, ct);
                        return new NetworkStream(socket, ownsSocket: true);
                    }
                    catch
                    {
                        socket.Dispose();
                        throw;
                    }
                },
            }) { BaseAddress = s.Server.ApiBase };
        }

        /// <summary>The key this device was handed; sent with every request that carries a password, as the app does.</summary>
        public string? Key { get; set; }

        public async Task<(HttpStatusCode Status, string Body)> PostAsync(string endpoint, params (string Key, string Value)[] fields)
        {
            if (Key is not null && fields.Any(f => f.Key == "password")) fields = [.. fields, (DeviceKeys.Field, Key)];
            using var content = new FormUrlEncodedContent(fields.Select(f => KeyValuePair.Create(f.Key, f.Value)));
            using var response = await http.PostAsync($"application/{endpoint}.php", content);
            if (response.Headers.TryGetValues(DeviceKeys.Header, out var keys)) Key = keys.Single();
            return (response.StatusCode, await response.Content.ReadAsStringAsync());
        }

        public Task<(HttpStatusCode, string)> SignInAsync(string mobile, string password) =>
            PostAsync("login", ("phone", mobile), ("password", password));

        public void Dispose() => http.Dispose();
    }

    static Task<KavroTestServer> StartAsync(int windowSeconds = 600, string backend = Backends.Sqlite) => KavroTestServer.StartAsync(backend, new Dictionary<string, string?>
    {
        ["Kavro:RateLimits:SignInPerWindow"] = $"{PerNumber}",
        ["Kavro:RateLimits:AddressMultiplier"] = $"{Multiplier}",
        ["Kavro:RateLimits:WindowSeconds"] = $"{windowSeconds}",
    });

    static readonly (HttpStatusCode, string) Refused = (HttpStatusCode.OK, "kavro*0"), TooMany = (HttpStatusCode.TooManyRequests, "kavro*0");

    /// <summary>Ten wrong passwords for the number: the answers, in order.</summary>
    static async Task<List<(HttpStatusCode, string)>> GuessAsync(Device stranger, string mobile, int count = 10, string? key = null)
    {
        stranger.Key = key;
        var answers = new List<(HttpStatusCode, string)>();
        for (var i = 0; i < count; i++) answers.Add(await stranger.SignInAsync(mobile, "guess-" + i));
        return answers;
    }

    [Theory]
    [InlineData("127.0.0.2")] // another address
    [InlineData("127.0.0.1")] // the player's own address (a household, a carrier's NAT)
    public async Task A_strangers_wrong_guesses_never_keep_the_owner_out_and_stay_bounded(string strangerAddress)
    {
        await using var s = await StartAsync();
        var owner = new Player(s, await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234"), "pass-1234");
        using var app = new Device(s, "127.0.0.1");
        using var stranger = new Device(s, strangerAddress);
        var (status, body) = await app.SignInAsync(owner.Mobile, owner.Password);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(9, KavroTestServer.Record(body).Length);       // the answer is the record it always was
        Assert.Matches("^[A-Za-z0-9_-]{43}$", app.Key);
        var key = app.Key!;
        Assert.DoesNotContain(key, body);
        // Only the key's hash is on the server.
        var hashes = await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().DeviceKeys.Select(d => d.KeyHash).ToListAsync());
        Assert.Contains(DeviceKeyStore.Hash(key), hashes);       // beside the one its sign-up was handed
        Assert.DoesNotContain(key, hashes);

        // The stranger gets the allowance for the number, then waits.
        var guesses = await GuessAsync(stranger, owner.Mobile);
        Assert.Equal([.. Enumerable.Repeat(Refused, PerNumber), .. Enumerable.Repeat(TooMany, 10 - PerNumber)], guesses);
        // A device without a key, even with the right password, waits like any guess would.
        using var fresh = new Device(s, "127.0.0.3");
        Assert.Equal(TooMany, await fresh.SignInAsync(owner.Mobile, owner.Password));
        Assert.Null(fresh.Key);

        // The owner's own app: sign-in, entry fee, game record, settlement and history all go through.
        await owner.GiveAsync(0, 500, 600);
        (status, body) = await app.SignInAsync(owner.Mobile, owner.Password);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Equal(owner.Password, KavroTestServer.Record(body)[7]);
        Assert.Equal(key, app.Key);                                  // a known device is handed no new key
        var entered = Player.AfterFee((0, 500, 600), 100);
        Assert.Equal((HttpStatusCode.OK, "kavro:1"), await app.PostAsync("update_coin2", Update(owner, entered, "entry:m-1")));
        await owner.PlayedAsync(2, won: true);
        Assert.Equal((HttpStatusCode.OK, "kavro:1"), await app.PostAsync("two_players_insert1",
            [.. owner.RecordFields(won: true, prize: 180), .. owner.Credentials, ("match", "m-1")]));
        var settled = (entered.Bonus, entered.Special, entered.Win + 180);
        Assert.Equal((HttpStatusCode.OK, "kavro:1"), await app.PostAsync("update_coin2", Update(owner, settled, "settle:m-1")));
        Assert.Equal(settled, await BalancesAsync(s, owner));
        (status, body) = await app.PostAsync("gs_2", [("user_id", owner.Id), .. owner.Credentials]);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Single(body.Split('*')[1..]);
        Assert.Equal((HttpStatusCode.OK, "kavro*1"), await app.PostAsync("with2", [("wx_name", ""), ("user_id", owner.Id),
            ("previous_wx_value", "780"), ("wx_value", "500"), ("wx_no", ""), ("wx_b_name", ""), ("wx_ic_code", ""), ("wx_tm_no", "asha@upi"),
            ("token", RequestSignature.Sign(Player.Key, owner.Id, "780", "500")), .. owner.Credentials]));
        (status, body) = await app.PostAsync("coin_out_his", [("user_id", owner.Id), .. owner.Credentials]);
        Assert.Equal(HttpStatusCode.OK, status);
        Assert.Single(body.Split('*')[1..]);

        // The owner's many good sign-ins gave the stranger nothing back.
        Assert.All(await GuessAsync(stranger, owner.Mobile, 3), a => Assert.Equal(TooMany, a));
        // A made-up key, or another account's own key, is no key at all.
        var strangersOwn = new Player(s, await s.RegisterAsync(KavroTestServer.NewMobile(), "their-own"), "their-own");
        using var strangersApp = new Device(s, "127.0.0.4");
        Assert.Equal(HttpStatusCode.OK, (await strangersApp.SignInAsync(strangersOwn.Mobile, strangersOwn.Password)).Item1);
        Assert.All(await GuessAsync(stranger, owner.Mobile, 2, key: "made-up-key-0000000000000000000000000000000"), a => Assert.Equal(TooMany, a));
        Assert.All(await GuessAsync(stranger, owner.Mobile, 2, key: strangersApp.Key), a => Assert.Equal(TooMany, a));
        await s.AssertLedgerBalancesAsync();
    }

    [Theory, Backends]
    public async Task A_known_devices_own_wrong_passwords_count_against_that_device_alone(string backend)
    {
        await using var s = await StartAsync(backend: backend);
        var owner = new Player(s, await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234"), "pass-1234");
        using var laptop = new Device(s, "127.0.0.1");
        using var desktop = new Device(s, "127.0.0.2");
        await laptop.SignInAsync(owner.Mobile, owner.Password);
        await desktop.SignInAsync(owner.Mobile, owner.Password);
        Assert.NotEqual(laptop.Key, desktop.Key);
        var laptopKey = laptop.Key;

        // A stale password on the laptop: its own tries run out, and then even the right one waits.
        for (var i = 0; i < PerNumber; i++) Assert.Equal(Refused, await laptop.SignInAsync(owner.Mobile, "old-password"));
        Assert.Equal(TooMany, await laptop.SignInAsync(owner.Mobile, owner.Password));
        Assert.Equal(laptopKey, laptop.Key);
        // Its tries were its own: the other device, and a device with no key, sign in.
        Assert.Equal(HttpStatusCode.OK, (await desktop.SignInAsync(owner.Mobile, owner.Password)).Item1);
        using var fresh = new Device(s, "127.0.0.3");
        Assert.Equal(HttpStatusCode.OK, (await fresh.SignInAsync(owner.Mobile, owner.Password)).Item1);
        Assert.NotNull(fresh.Key);
    }

    [Fact]
    public async Task The_e_mail_sign_in_knows_the_device_the_same_way()
    {
        await using var s = await StartAsync();
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234");
        var email = $"asha{mobile}@example.com";
        Assert.Equal("kavro:1", await s.PostAsync("update_user", ("username", "Asha"), ("email", email), ("phone", mobile), ("password", "pass-1234")));
        using var app = new Device(s, "127.0.0.1");
        using var stranger = new Device(s, "127.0.0.2");
        Assert.Equal(HttpStatusCode.OK, (await app.PostAsync("login_with_email", ("phone", email), ("password", "pass-1234"))).Status);
        Assert.NotNull(app.Key);
        for (var i = 0; i < PerNumber + 1; i++) await stranger.PostAsync("login_with_email", ("phone", email.ToUpperInvariant()), ("password", "guess-" + i));
        using var fresh = new Device(s, "127.0.0.3");
        Assert.Equal(TooMany, await fresh.PostAsync("login_with_email", ("phone", email), ("password", "pass-1234")));
        var key = app.Key;
        Assert.Equal(HttpStatusCode.OK, (await app.PostAsync("login_with_email", ("phone", email), ("password", "pass-1234"))).Status);
        Assert.Equal(key, app.Key);
    }

    [Fact]
    public async Task Guesses_sent_all_at_once_are_bounded_like_guesses_in_turn()
    {
        await using var s = await StartAsync();
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234");
        using var stranger = new Device(s, "127.0.0.2");
        var answers = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => stranger.SignInAsync(mobile, "guess-" + i)));
        Assert.Equal(PerNumber, answers.Count(a => a == Refused));
        Assert.Equal(30 - PerNumber, answers.Count(a => a == TooMany));
    }

    [Fact]
    public async Task A_full_number_drains_so_a_device_without_a_key_waits_moments_not_the_whole_window()
    {
        // Three wrong passwords per six seconds: one more try every two seconds, on a clock the test turns.
        var clock = new TurnedClock();
        await using var s = await KavroTestServer.StartAsync(Backends.Sqlite, new Dictionary<string, string?>
        {
            ["Kavro:RateLimits:SignInPerWindow"] = $"{PerNumber}",
            ["Kavro:RateLimits:AddressMultiplier"] = $"{Multiplier}",
            ["Kavro:RateLimits:WindowSeconds"] = "6",
        }, b => b.Services.AddSingleton<TimeProvider>(clock));
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234");
        using var stranger = new Device(s, "127.0.0.2");
        using var owner = new Device(s, "127.0.0.3");
        Assert.Contains(TooMany, await GuessAsync(stranger, mobile, PerNumber + 1));
        Assert.Equal(TooMany, await owner.SignInAsync(mobile, "pass-1234"));
        clock.Turn(TimeSpan.FromSeconds(2.5));
        Assert.Equal(HttpStatusCode.OK, (await owner.SignInAsync(mobile, "pass-1234")).Item1);
        // One slot drained, and the owner's right password took back the try it used: still one for the stranger, then none.
        Assert.Equal([Refused, TooMany], await GuessAsync(stranger, mobile, 2));
    }

    [Theory, Backends]
    public async Task A_new_password_forgets_the_accounts_known_devices(string backend)
    {
        await using var s = await StartAsync(backend: backend);
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234");
        using var app = new Device(s, "127.0.0.1");
        await app.SignInAsync(mobile, "pass-1234");
        Assert.True(await s.WithAsync<AccountService, bool>(a => a.SetPasswordAsync(mobile, "new-pass-99")));
        Assert.Empty(await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().DeviceKeys.ToListAsync()));
        var old = app.Key;
        Assert.Equal(HttpStatusCode.OK, (await app.SignInAsync(mobile, "new-pass-99")).Item1);
        Assert.NotEqual(old, app.Key);
    }

    [Fact]
    public async Task An_account_keeps_its_newest_devices_and_the_oldest_is_signed_in_afresh()
    {
        await using var s = await StartAsync();
        var mobile = await s.RegisterAsync(KavroTestServer.NewMobile(), "pass-1234");
        var devices = Enumerable.Range(0, DeviceKeyStore.PerAccount + 1).Select(_ => new Device(s, "127.0.0.1")).ToList();
        try
        {
            foreach (var d in devices) await d.SignInAsync(mobile, "pass-1234");
            var (oldest, newest) = (devices[0].Key, devices[^1].Key);
            await devices[^1].SignInAsync(mobile, "pass-1234");
            Assert.Equal(newest, devices[^1].Key);            // still known
            await devices[0].SignInAsync(mobile, "pass-1234");
            Assert.NotEqual(oldest, devices[0].Key);          // forgotten, so handed a new key
            Assert.Equal(DeviceKeyStore.PerAccount, await s.InScopeAsync(sp => sp.GetRequiredService<KavroDb>().DeviceKeys.CountAsync()));
        }
        finally
        {
            foreach (var d in devices) d.Dispose();
        }
    }

    static (string, string)[] Update(Player p, (long Bonus, long Special, long Win) b, string purpose)
    {
        string N(long v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return [("bonus_coin", N(b.Bonus)), ("special_coin", N(b.Special)), ("win_coin", N(b.Win)), ("phone", p.Mobile), ("password", p.Password),
            ("token", RequestSignature.Sign(Player.Key, p.Mobile, p.Password, N(b.Bonus), N(b.Special), N(b.Win))), ("purpose", purpose)];
    }

    /// <summary>Read on the server, past every limit.</summary>
    static Task<(long, long, long)> BalancesAsync(KavroTestServer s, Player p) => s.InScopeAsync(async sp =>
    {
        var u = await sp.GetRequiredService<AccountService>().FindByMobileAsync(p.Mobile);
        return (u!.BonusCoin, u.SpecialCoin, u.WinCoin);
    });
}

/// <summary>A clock that stands still until the test turns it: a drain measured without racing a busy machine.</summary>
sealed class TurnedClock : TimeProvider
{
    readonly DateTimeOffset start = System.GetUtcNow();
    long ahead;
    public void Turn(TimeSpan by) => Interlocked.Add(ref ahead, by.Ticks);
    public override DateTimeOffset GetUtcNow() => start + TimeSpan.FromTicks(Interlocked.Read(ref ahead));
}
