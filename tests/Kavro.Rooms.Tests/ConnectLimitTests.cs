using Kavro.Protocol.Api;
using Kavro.Protocol.Rooms;
using Kavro.Server.Rooms;

namespace Kavro.Rooms.Tests;

/// <summary>
/// The room service's connect under someone else's wrong passwords: the room client of the player's own
/// device sends the key it was handed at its sign-in and connects; a guesser stays bounded.
/// </summary>
public sealed class ConnectLimitTests
{
    static Task<RoomServer> StartAsync() => RoomServer.StartAsync(new Dictionary<string, string?>
    {
        ["Kavro:RateLimits:SignInPerWindow"] = "3",
        ["Kavro:RateLimits:AddressMultiplier"] = "2",
    });

    /// <summary>The key the server hands a device at its sign-in, as the app keeps it.</summary>
    static async Task<string> SignInAsync(RoomServer s, Account a)
    {
        using var form = new FormUrlEncodedContent([new("phone", a.Mobile), new("password", a.Password)]);
        using var response = await s.Http.PostAsync("application/login.php", form);
        Assert.Equal(System.Net.HttpStatusCode.OK, response.StatusCode);
        return response.Headers.GetValues(DeviceKeys.Header).Single();
    }

    static async Task<string> ConnectFailsAsync(RoomServer s, Account a, string password, string? key = null)
    {
        await using var p = new Phone(s.Url, a, () => key);
        p.Rooms.Connect(RoomEvents.Region, a.Mobile, password);
        return (await p.NextAsync("connect failed")).Why;
    }

    [Fact]
    public async Task A_strangers_wrong_connects_never_keep_the_owners_device_out_and_stay_bounded()
    {
        await using var s = await StartAsync();
        var owner = await s.RegisterAsync("Asha");
        var key = await SignInAsync(s, owner);
        var other = await SignInAsync(s, owner);     // the same player's second machine
        Assert.NotEqual(key, other);

        // From the same address as the owner's device: the allowance for the number, then a wait, on the hub and the API alike.
        for (var i = 0; i < 3; i++) Assert.Equal(RoomHub.SignInAgain, await ConnectFailsAsync(s, owner, "guess-" + i));
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectFailsAsync(s, owner, "guess-3"));
        Assert.Equal("kavro*0", await s.PostAsync("login", ("phone", owner.Mobile), ("password", "guess-4")));
        // A room client without a key waits too, right password or not, and so does one with a made-up key.
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectFailsAsync(s, owner, owner.Password));
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectFailsAsync(s, owner, owner.Password, "made-up-key-0000000000000000000000000000000"));

        // The owner's own device connects and takes a table.
        await using (var mine = new Phone(s.Url, owner, () => key))
        {
            mine.Rooms.Connect(RoomEvents.Region, owner.Mobile, owner.Password);
            await mine.NextAsync("connected");
            mine.Rooms.Create("own" + Random.Shared.Next(10000, 99999), Play.Options());
            await mine.NextAsync("joined");
        }
        // Its good connects gave the stranger nothing back.
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectFailsAsync(s, owner, "guess-5"));

        // The device's own wrong passwords count against it alone: after its allowance even it waits, and another device does not.
        for (var i = 0; i < 3; i++) Assert.Equal(RoomHub.SignInAgain, await ConnectFailsAsync(s, owner, "old-password", key));
        Assert.Equal(RoomHub.TooManyAttempts, await ConnectFailsAsync(s, owner, owner.Password, key));
        await using var second = new Phone(s.Url, owner, () => other);
        second.Rooms.Connect(RoomEvents.Region, owner.Mobile, owner.Password);
        await second.NextAsync("connected");
    }
}
