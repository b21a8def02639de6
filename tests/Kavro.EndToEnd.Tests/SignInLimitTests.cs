using System.Net;
using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Game.Match;
using Kavro.Game.Platform;
using Kavro.Server.Accounts;
using Kavro.Server.Wallet;
using Microsoft.EntityFrameworkCore;
using Microsoft.Extensions.DependencyInjection;
using Kavro.Game.Online.Matchmaking;

namespace Kavro.EndToEnd.Tests;

/// <summary>A server that allows three wrong passwords per number (six per address) in ten minutes.</summary>
public sealed class TightSignInServer : ServerFixture
{
    protected override IEnumerable<KeyValuePair<string, string?>> Extra => new Dictionary<string, string?>
    {
        ["Kavro:RateLimits:SignInPerWindow"] = "3",
        ["Kavro:RateLimits:AddressMultiplier"] = "2",
    };
}

/// <summary>
/// Someone guesses the player's password from this same machine: the player's own app still starts
/// signed in, pays for a coin match, settles it and shows it in the history; a second installation
/// without the device key is told to wait, in words, not "Check Your Internet Connection".
/// </summary>
public sealed class SignInLimitTests(TightSignInServer server) : IClassFixture<TightSignInServer>
{
    const string Password = "kiran-pass-1";

    [Fact]
    public async Task The_players_own_app_plays_and_settles_through_a_strangers_guesses()
    {
        using var phone = new Phone(server.Url);
        var mobile = "91200" + Random.Shared.Next(10000, 99999);
        phone.Start();
        phone.Register("Kiran", mobile, Password);
        await server.GiveAsync(mobile, 80, 0, 100);

        // The key the sign-up handed the device is in protected storage only.
        var key = phone.App.Get<DeviceKey>().Value;
        Assert.Matches("^[A-Za-z0-9_-]{43}$", key);
        Assert.Contains(key!, File.ReadAllText(Path.Combine(phone.Folder, FileSecretStore.FileName)));
        Assert.DoesNotContain(key!, File.ReadAllText(Path.Combine(phone.Folder, FileSettingsStore.FileName)));

        // The stranger, on this same address: three tries, then held back.
        using (var http = new HttpClient { BaseAddress = new Uri(server.Url + "/new_ludo_kavro/application/") })
        {
            var statuses = new List<HttpStatusCode>();
            for (var i = 0; i < 8; i++)
            {
                using var form = new FormUrlEncodedContent([new("phone", mobile), new("password", "guess-" + i)]);
                statuses.Add((await http.PostAsync("login.php", form)).StatusCode);
            }
            Assert.Equal([.. Enumerable.Repeat(HttpStatusCode.OK, 3), .. Enumerable.Repeat(HttpStatusCode.TooManyRequests, 5)], statuses);
        }

        // The app starts signed in and plays a coin match for two at 50: fee taken, prize 90 paid.
        phone.Start();
        Assert.Equal(ScreenNames.Lobby, phone.Screen);
        if (phone.Visible("pop")) phone.Tap("cross1");
        Assert.Equal(key, phone.App.Get<DeviceKey>().Value);
        phone.Tap("vsmp2");
        phone.Go("prize_color");
        Assert.Equal("50", phone.Text("coin"));
        phone.Tap("btn_play");
        phone.Until(() => phone.Visible("vs"), "the versus panel");
        Assert.Equal(new long[] { 80, 0, 50 }, await BalancesAsync(mobile));
        phone.Host.RunUntilScreen(ScreenNames.LobbyBoard, ColourChoice.VersusSeconds + 0.1);
        await server.ServiceDecidedAsync(mobile, 2, won: true);
        CoinMatchTests.WinNow(phone);
        phone.Host.RunUntilScreen(ScreenNames.Result, 600);
        phone.Settle();
        Assert.False(phone.Visible("pop"), phone.Visible("pop") ? phone.Text("pop_text") : "");
        Assert.Equal(new long[] { 80, 0, 140 }, await BalancesAsync(mobile));

        // The history the server keeps answers the app.
        phone.Tap("back");
        phone.Go(ScreenNames.Lobby);
        phone.Tap("bar_history");
        phone.Go(ScreenNames.GameHistory);
        phone.Tap("two_player_his");
        phone.Go(ScreenNames.TwoPlayerGames);
        phone.Settle();
        Assert.False(phone.Visible("pop"), phone.Visible("pop") ? phone.Text("pop_text") : "");
        Assert.Equal("Win", phone.Text("mRect/content/row_template/chip/status"));

        // Another installation has no key: its right password waits, and it says so.
        using var other = new Phone(server.Url);
        other.Start();
        Assert.Equal("login", other.Screen);
        other.Type("mobile", mobile);
        other.Type("password", Password);
        other.Tap("loginadd");
        Assert.Equal(Messages.TooManyAttempts, other.Popup());
        Assert.Null(other.App.Get<DeviceKey>().Value);

        // Signing out forgets the key with the password.
        phone.App.SwitchTo(ScreenNames.Lobby);
        phone.Go(ScreenNames.Lobby);
        phone.Tap("menu_btn");
        phone.Tap("log_out");
        Assert.Equal("first_page", phone.Screen);
        Assert.Null(phone.App.Get<DeviceKey>().Value);
        Assert.False(File.Exists(Path.Combine(phone.Folder, FileSecretStore.FileName)));
        await AssertLedgerAsync();
    }

    private async Task<long[]> BalancesAsync(string mobile)
    {
        var u = await server.InScopeAsync(sp => sp.GetRequiredService<Ledger>().Db.Set<User>().AsNoTracking().FirstAsync(x => x.Mobile == mobile));
        return [u.BonusCoin, u.SpecialCoin, u.WinCoin];
    }

    private async Task AssertLedgerAsync() =>
        Assert.Empty(await server.InScopeAsync(sp => sp.GetRequiredService<Ledger>().AuditAsync()));
}
