/*
 * Points the phone at a loopback address without a listener and checks that screens show
 * Messages.NoInternet, or fall back to defaults, and leave the stored sign-in alone. DeadServer
 * supplies that address, so these tests need no server fixture and don't depend on one another.
 * Where a signed-in player is needed, login, mobile and password are written into the phone's
 * folder before Start. They are read back through newly made stores, so the check covers what was
 * kept in the folder and not just the app's memory.
 */
using Kavro.Game;
using System.Net;
using System.Net.Sockets;
using Kavro.Game.Account;
using Kavro.Game.Platform;

namespace Kavro.EndToEnd.Tests;

/// <summary>With the server gone, every kind of screen says so and changes nothing.</summary>
public sealed class NoServerTests
{
    /// <summary>An address on loopback where nothing listens.</summary>
    private static string DeadServer()
    {
        // Port 0 lets the system pick a free port. Its number must be read while the listener
        // runs; after Stop, connections to it are refused.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        var port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return "http://127.0.0.1:" + port;
    }

    [Fact]
    public void The_start_screen_keeps_the_stored_sign_in_and_its_close_leads_to_the_entry_page()
    {
        using var phone = new Phone(DeadServer());
        // Uses the phone's own folder, so Start finds these values as if an earlier run had left
        // them.
        var stored = new StoredSettings(new FileSettingsStore(phone.Folder), new FileSecretStore(phone.Folder));
        stored.SetString("login", "yes");
        stored.SetString("mobile", "9000000010");
        stored.SetString("password", "kept-pass");
        phone.Start();
        Assert.Equal(Messages.NoInternet, phone.Popup());
        Assert.Equal("start", phone.Screen);
        phone.Tap("cross_pop");
        Assert.Equal("first_page", phone.Screen);
        var after = new StoredSettings(new FileSettingsStore(phone.Folder), new FileSecretStore(phone.Folder));
        Assert.Equal("yes", after.GetString("login"));
        Assert.Equal("kept-pass", after.GetString("password"));
    }

    /// <summary>
    /// Each row is a screen and the steps that make it send a request. A step is "tap node" or
    /// "type node text"; an empty list means that opening the screen already asks the server.
    /// </summary>
    public static TheoryData<string, string[]> Screens => new()
    {
        { "login", ["type mobile 9000000011", "type password abc123", "tap loginadd"] },
        { "email_login", ["type mobile a@example.com", "type password abc123", "tap loginemail"] },
        { "resgister", [] },
        { "reset_password", ["type mobile 9000000011", "tap submit"] },
        { "help_login", ["type mobile 9000000011", "tap issue6", "type msg hello", "tap Submit"] },
        { "reffer_entry", ["type code RF9000000012", "tap done"] },
        { "user", ["tap edit", "type nameim Asha", "tap save"] },
        { "notification_history 1", [] },
        { "coin_out_choose", [] },
        { "m_history", [] },
        { "coin_out", [] },
        { "game_hist_2player", [] },
        { "game_hist_4players", [] },
        { "game_hist_tournament", [] },
        { "referhistory", [] },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void Each_request_shows_the_connection_message(string screen, string[] steps)
    {
        using var phone = new Phone(DeadServer());
        phone.Start(screen);
        phone.Settle();
        // A screen with steps may also ask something as it opens; if that raised a pop-up, it must
        // carry the same message.
        if (phone.Visible("pop")) Assert.Equal(Messages.NoInternet, phone.Text("pop_text"));
        // Opening was the request here, so there is nothing left to tap and the remaining checks
        // are skipped.
        if (steps.Length == 0) { Assert.Equal(Messages.NoInternet, phone.Popup()); return; }
        foreach (var step in steps)
        {
            // At most three parts, so typed text may itself contain spaces: "type msg hello" gives
            // type, msg and hello, while "tap done" gives only two.
            var parts = step.Split(' ', 3);
            if (parts[0] == "tap") phone.Tap(parts[1]);
            else phone.Type(parts[1], parts[2]);
        }
        Assert.Equal(Messages.NoInternet, phone.Popup());
        // A failed request must neither move the player to another screen nor record a sign-in.
        Assert.Equal(screen, phone.Screen);
        Assert.NotEqual("yes", phone.App.Get<ISettingsStore>().GetString("login"));
    }

    [Fact]
    public void The_wallet_says_the_server_is_unreachable_and_keeps_the_sign_in_and_the_unsent_video_rewards()
    {
        using var phone = new Phone(DeadServer());
        var stored = new StoredSettings(new FileSettingsStore(phone.Folder), new FileSecretStore(phone.Folder));
        stored.SetString("login", "yes");
        stored.SetString("mobile", "9000000013");
        stored.SetString("password", "kept-pass");
        // A reward still waiting to be sent must survive a visit to the wallet that can't reach
        // the server.
        stored.SetString(Kavro.Game.Wallet.WalletButtons.UnsentKey, "USER9000000013:promo-1");
        phone.Start("pkt");
        Assert.Equal(Messages.NoInternet, phone.Popup());
        Assert.Equal("pkt", phone.Screen);
        phone.Tap("cross_pop");
        var after = new StoredSettings(new FileSettingsStore(phone.Folder), new FileSecretStore(phone.Folder));
        Assert.Equal(("yes", "kept-pass", "USER9000000013:promo-1"),
            (after.GetString("login"), after.GetString("password"), after.GetString(Kavro.Game.Wallet.WalletButtons.UnsentKey)));
    }

    [Fact]
    public void Without_the_presets_the_help_form_offers_only_a_message_of_the_players_own()
    {
        using var phone = new Phone(DeadServer());
        phone.Start("help_login");
        phone.Settle();
        Assert.False(phone.Host.CanTap("issue1"));
        Assert.False(phone.Host.CanTap("issue5"));
        // The one choice left heads its card, which wraps it, and the message box follows the card.
        var screen = phone.App.Current!;
        Kavro.Engine.Node Find(string path) => screen.Find(path) ?? throw new InvalidOperationException(path);
        var card = Find("issues");
        // Y is a node's centre, so the top edge lies half a height above it: a centre of 500 and a
        // height of 200 would give 400. It is taken before the tap that opens the message box.
        var top = card.Y - card.Height / 2;
        Assert.Equal(SignInHelp.IssueTop, Find("issues/issue6").Y);
        // One step plus the margin is the height for a single choice, so the card leaves no empty
        // space for the missing presets.
        Assert.Equal(SignInHelp.IssueStep + SignInHelp.IssueMargin, card.Height);
        phone.Tap("issue6");
        Assert.True(phone.Visible("msgg"));
        // Compares top edges: the box must start BoxGap below the card's bottom, which is its top
        // plus its height.
        Assert.Equal(top + card.Height + SignInHelp.BoxGap, Find("msgg").Y - Find("msgg").Height / 2);
        phone.Tap("Submit");
        // The form checks for a mobile or email before it sends anything, so this message appears
        // and not the connection one.
        Assert.Equal(Messages.EnterMobileOrEmail, phone.Popup());
    }

    [Fact]
    public void The_lobby_falls_back_to_the_default_settings_and_tries_again_next_time()
    {
        using var phone = new Phone(DeadServer());
        phone.Start();
        phone.App.SwitchTo("prize_open");
        phone.Go("prize_open");
        Assert.False(phone.Visible("pop"));
        // In order: computer difficulty 1, free game prize 0, minimum withdrawal 500 and minimum
        // purchase 100.
        Assert.Equal((1, 0, 500, 100), (phone.App.Session().ComputerDifficulty, phone.App.Session().FreeGamePrize, phone.App.Session().MinimumWithdrawal, phone.App.Session().MinimumPurchase));
        // The failed fetch leaves the settings due, which is what makes the next visit to the
        // lobby ask again.
        Assert.True(phone.App.Session().SettingsDue);
        var before = phone.Web.Count;
        phone.Tap("player");
        phone.Tap("back");
        phone.Settle();
        // Skipping the requests counted before leaving the lobby makes sure the match is a new
        // attempt and not the first one.
        Assert.Contains(phone.Web.Urls.Skip(before), u => u.EndsWith(Endpoints.AppSettings, StringComparison.Ordinal));
    }
}
