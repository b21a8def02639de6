using System.Net;
using Kavro.Protocol.Api;
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>
/// Two servers on one redis-server count the same tries: guesses sent to one server count on the other,
/// so adding servers adds no guesses, and the owner's own device still gets in through either.
/// </summary>
public sealed class SharedLimitTests
{
    /// <summary>A fresh redis-server each, so no other test's tries from this address fill the buckets.</summary>
    static async Task<(RedisProcess Redis, RoomServer One, RoomServer Two)> StartAsync(Dictionary<string, string?> limits)
    {
        var redis = new RedisProcess();
        await redis.StartAsync();
        var settings = new Dictionary<string, string?>(limits) { ["Kavro:Redis"] = redis.Address };
        var folder = Path.Combine(Path.GetTempPath(), "kavro-rooms-" + Guid.NewGuid().ToString("N")[..12]);
        var one = await RoomServer.StartAsync(settings, folder);
        var two = await RoomServer.StartAsync(settings, folder);
        one.KeepFolder = true;
        return (redis, one, two);
    }

    static async Task<(HttpStatusCode Status, string Body)> PostAsync(RoomServer s, string endpoint, params (string, string)[] fields)
    {
        using var form = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Item1, f.Item2)));
        using var r = await s.Http.PostAsync($"application/{endpoint}.php", form);
        return (r.StatusCode, await r.Content.ReadAsStringAsync());
    }

    static async Task<string> ConnectAsync(RoomServer s, Account a, string password, string? key = null)
    {
        await using var p = new Phone(s.Url, a, () => key);
        p.Rooms.Connect(RoomEvents.Region, a.Mobile, password);
        var h = await p.FirstOfAsync("connected", "connect failed");
        return h.What == "connected" ? "connected" : h.Why;
    }

    [RedisFact]
    public async Task Wrong_passwords_on_one_server_lock_the_number_on_the_other_but_not_the_owners_device()
    {
        var (redis, one, two) = await StartAsync(new()
        {
            ["Kavro:RateLimits:SignInPerWindow"] = "3",
            ["Kavro:RateLimits:AddressMultiplier"] = "2",
        });
        await using var _r = redis;
        await using var _2 = two;
        await using var _1 = one;
        var owner = await one.RegisterAsync("Asha");
        using var form = new FormUrlEncodedContent([new("phone", owner.Mobile), new("password", owner.Password)]);
        using var signIn = await one.Http.PostAsync("application/login.php", form);
        var key = signIn.Headers.GetValues(DeviceKeys.Header).Single();

        // The number's allowance spent on server one, one guess each through the API and the room service...
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(one, "login", ("phone", owner.Mobile), ("password", "guess-0"))).Status);
        Assert.Equal(RoomHub.SignInAgain, await ConnectAsync(one, owner, "guess-1"));
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(one, "login", ("phone", owner.Mobile), ("password", "guess-2"))).Status);
        // ...is spent on server two: its API and its room service both make the guesser wait.
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(two, "login", ("phone", owner.Mobile), ("password", "guess-3"))).Status);
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectAsync(two, owner, "guess-4"));
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectAsync(two, owner, owner.Password));

        // The owner's device connects through either server, and its good connects give the guesser nothing back.
        Assert.Equal("connected", await ConnectAsync(two, owner, owner.Password, key));
        Assert.Equal("connected", await ConnectAsync(one, owner, owner.Password, key));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(one, "login", ("phone", owner.Mobile), ("password", "guess-5"))).Status);

        // The device's own wrong passwords count for it alone, on every server.
        for (var i = 0; i < 3; i++) Assert.Equal(RoomHub.SignInAgain, await ConnectAsync(i % 2 == 0 ? one : two, owner, "old-password", key));
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectAsync(two, owner, owner.Password, key));
    }

    [RedisFact]
    public async Task Reset_codes_asked_and_checked_on_one_server_count_on_the_other()
    {
        var (redis, one, two) = await StartAsync(new()
        {
            ["Kavro:RateLimits:CodesPerWindow"] = "3",
            ["Kavro:RateLimits:CodeChecksPerWindow"] = "2",
            ["Kavro:RateLimits:AddressMultiplier"] = "10",
        });
        await using var _r = redis;
        await using var _2 = two;
        await using var _1 = one;
        var a = await one.RegisterAsync("Asha");

        RoomServer[] codes = [one, two, one];
        foreach (var s in codes) Assert.Equal(HttpStatusCode.OK, (await PostAsync(s, "mobile_number", ("phone", a.Mobile))).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(two, "mobile_number", ("phone", a.Mobile))).Status);

        Assert.Equal(HttpStatusCode.OK, (await PostAsync(two, "otp_check", ("phone", a.Mobile), ("otp", "000000"))).Status);
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(one, "otp_check", ("phone", a.Mobile), ("otp", "000001"))).Status);
        Assert.Equal(HttpStatusCode.TooManyRequests, (await PostAsync(two, "mobile_number_update",
            ("phone", a.Mobile), ("password", "new-pass-1"), ("otp", "000002"))).Status);
        // Another number is not held back by this one's tries.
        var b = await two.RegisterAsync("Bilal");
        Assert.Equal(HttpStatusCode.OK, (await PostAsync(one, "mobile_number", ("phone", b.Mobile))).Status);
    }
}
