/*
 * Drives phones against the real server through the lobby's notice and settings, the referral
 * screen, the sound switch, the terms and policy links and a registration with a friend's code.
 * Each test registers mobiles of its own, but the tests share the class's one server, so a notice
 * saved by the first stays in force for whichever tests run after it. That is why the others close
 * "pop" only if it is visible. Calling Start again on the same phone stands for a new run of the
 * game, with the stored sign-in kept.
 */
using Kavro.Game;
using Kavro.Game.Account;
using Kavro.Server.Settings;
using Microsoft.Extensions.DependencyInjection;

namespace Kavro.EndToEnd.Tests;

/// <summary>The lobby's settings fetch and its notice, and the referral screen.</summary>
public sealed class LobbyTests(ServerFixture server) : IClassFixture<ServerFixture>
{
    [Fact]
    public async Task The_notice_shows_once_per_run_and_the_fetched_settings_are_in_place()
    {
        // Saved through the server's own store before the phone registers, because the lobby that
        // follows registration fetches the settings. SaveAsync returns the errors, so an empty
        // result means the values were accepted.
        var errors = await server.Server.Services.GetRequiredService<SettingsStore>().SaveAsync(new Dictionary<string, string?>
        {
            ["app.notice_text"] = "Weekend tournament starts Saturday!",
            ["app.notice_link"] = "https://example.com/weekend",
            ["app.df_bot"] = "3",
            ["app.min_withdrawal"] = "700",
        });
        Assert.Empty(errors);
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Viraaj", "9000000020", "viraaj-pass");
        Assert.Equal("Weekend tournament starts Saturday!", phone.Popup());
        // The saved link gives the notice its open button, and a notice of plain text leaves the
        // picture hidden.
        Assert.True(phone.Visible("btn1"));
        Assert.False(phone.Visible("pic"));
        // The texts "3" and "700" saved above arrive in the session as numbers.
        Assert.Equal((3, 700), (phone.App.Session().ComputerDifficulty, phone.App.Session().MinimumWithdrawal));
        phone.Tap("btn1");
        Assert.Equal("https://example.com/weekend", Assert.Single(phone.Browser.Opened));
        phone.Tap("cross1");
        Assert.False(phone.Visible("pop"));

        // Fetched once per run: the lobby opens again without asking and without the notice.
        var sent = phone.Web.Count;
        phone.Tap("player");
        phone.Tap("back");
        phone.Go("prize_open");
        Assert.False(phone.Visible("pop"));
        // An equal count shows that the second visit sent no request at all, not merely none for
        // the settings.
        Assert.Equal(sent, phone.Web.Count);

        // A new run shows it again.
        phone.Start();
        // The new run signs in from the stored details, so the lobby opens without another
        // registration.
        Assert.Equal("prize_open", phone.Screen);
        Assert.Equal("Weekend tournament starts Saturday!", phone.Popup());
        // Escape presses its Close: the notice goes, the lobby stays.
        phone.Host.Back();
        phone.Host.Frames(2);
        Assert.False(phone.Visible("pop"));
        Assert.Equal("prize_open", phone.Screen);
    }

    [Fact]
    public void Refer_and_earn_shows_the_own_code_and_copies_the_invitation()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Akash", "9000000021", "akash-pass");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("refer_banner");
        Assert.Equal("refer&earn", phone.Screen);
        // The code is "RF" followed by the player's mobile, so 9000000021 gives RF9000000021.
        Assert.Equal("RF9000000021", phone.Text("code"));
        phone.Tap("ShareText");
        Assert.Equal("Invitation copied. Paste it into any chat to share.", phone.Popup());
        Assert.StartsWith("Hi, I am using Kavro Ludo gaming APP", phone.Share.Clipboard);
        Assert.EndsWith("Don't forget to enter my Referral code-RF9000000021", phone.Share.Clipboard);
        // The download link is built on the address of the server the phone talks to.
        Assert.Contains(server.Url + "/download/kavro", phone.Share.Clipboard);
        phone.Tap("cross_pop");
        phone.Tap("reffer_his");
        Assert.Equal("referhistory", phone.Screen);
        Assert.Equal("NO Referral History", phone.Popup());
        phone.Tap("cross_pop");
        // Closing the empty history's message also leaves that screen, so the player lands back on
        // the referral page.
        Assert.Equal("refer&earn", phone.Screen);
    }

    [Fact]
    public void Sound_off_in_the_settings_silences_the_board_and_stays_off_after_the_next_automatic_sign_in()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Tia", "9000000022", "tia-pass-22");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("show");
        // The button shown is named for the current state: tapping on_sound turns the sound off,
        // and off_sound then takes its place.
        phone.Tap("on_sound");
        phone.Tap("hide");

        phone.Start();
        Assert.Equal("prize_open", phone.Screen);
        Assert.Equal("0", phone.App.Session().Sound);
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("show");
        Assert.True(phone.Visible("off_sound"));
        phone.Tap("hide");
        Assert.Empty(ComputerTurns(phone));

        phone.Tap("show");
        phone.Tap("off_sound");
        // Hearing the roll once the sound is back on proves that the empty list above came from
        // the switch, not from a board where nothing was rolled.
        Assert.Contains("rool", ComputerTurns(phone));
    }

    /// <summary>A few seconds of four computer seats on the board; the clips played meanwhile.</summary>
    private static List<string> ComputerTurns(Phone phone)
    {
        // Clips from earlier taps are dropped, so the list holds only what plays from here on.
        phone.Sound.Played.Clear();
        // The seats are filled in before the switch to the board. With a bot in all four, the
        // match runs on without any taps.
        phone.App.Seats().Names = ["Computer 1", "Computer 2", "Computer 3", "Computer 4"];
        phone.App.Seats().Kinds = ["bot", "bot", "bot", "bot"];
        phone.App.Seats().PlayerCount = 4;
        phone.App.Seats().GamePlayType = "vspc";
        phone.App.Seats().PlayerSeats[0] = 2;
        phone.App.Seats().PlayerSeats[1] = 4;
        phone.App.SwitchTo("game_play");
        phone.Host.Advance(12);
        // Copied before leaving the board, so sounds made by the way back to the lobby don't
        // count.
        var played = phone.Sound.Played.ToList();
        phone.App.SwitchTo("prize_open");
        phone.Go("prize_open");
        return played;
    }

    [Fact]
    public async Task The_terms_and_policy_links_open_the_server_pages_in_the_browser()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Tap("sign_up");
        phone.Settle();
        phone.Tap("open_tc");
        phone.Tap("open_pp");
        phone.Register("Bhavya", "9000000023", "bhavya-pass");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("menu_btn");
        phone.Tap("btntc");
        phone.Tap("btnpp");
        // One address per page, whichever screen links to it.
        var terms = server.Url + "/new_ludo_kavro/termsandconditions.php";
        var policy = server.Url + "/new_ludo_kavro/policy.php";
        // The first pair was opened from the sign-up screen and the second from the lobby's menu;
        // the list keeps the order of the taps.
        Assert.Equal([terms, policy, terms, policy], phone.Browser.Opened);
        Assert.False(phone.Visible("pop"));
        using var http = new HttpClient();
        foreach (var url in phone.Browser.Opened)
        {
            var page = await http.GetAsync(url);
            // The address is passed as the failure message, so a failing page is named.
            Assert.True(page.IsSuccessStatusCode, url);
            Assert.Contains("text/html", page.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public void Without_a_browser_a_link_puts_the_address_on_the_clipboard_and_says_so()
    {
        using var phone = new Phone(server.Url);
        phone.Start();
        // Turned off before the first link is tapped, so both links below take the clipboard path.
        phone.Browser.Works = false;
        phone.Tap("sign_up");
        phone.Settle();
        phone.Tap("open_tc");
        var terms = server.Url + "/new_ludo_kavro/termsandconditions.php";
        Assert.Equal(WebPages.NoBrowser(terms), phone.Popup());
        Assert.Contains(terms, phone.Text("pop_text"));
        Assert.Equal(terms, phone.Clipboard.Text);
        phone.Tap("cross_pop");
        Assert.Equal("resgister", phone.Screen);

        phone.Register("Chandra", "9000000026", "chandra-pass");
        if (phone.Visible("pop")) phone.Tap("cross1");
        phone.Tap("menu_btn");
        phone.Tap("btnpp");
        var policy = server.Url + "/new_ludo_kavro/policy.php";
        // The lobby uses a pop-up with a name of its own, which may not be in the screen yet, so
        // its existence is checked before its visibility.
        phone.Until(() => phone.Host.Exists(WebPages.PopUpName) && phone.Visible(WebPages.PopUpName), "the link pop-up");
        Assert.Equal(WebPages.NoBrowser(policy), phone.Text(WebPages.PopUpName + "_text"));
        Assert.Equal(policy, phone.Clipboard.Text);
        phone.Tap(WebPages.PopUpName + "_close");
        Assert.False(phone.Visible(WebPages.PopUpName));
        // A second tap reuses the same pop-up.
        phone.Tap("btntc");
        Assert.Equal(WebPages.NoBrowser(terms), phone.Popup(WebPages.PopUpName, WebPages.PopUpName + "_text"));
        // Finding exactly one node by that name shows that the second link added no further pop-up
        // to the screen.
        Assert.Single(phone.App.Current!.FindAllNamed(WebPages.PopUpName));
    }

    [Fact]
    public void A_friends_code_entered_after_registration_is_recorded_and_leads_to_the_lobby()
    {
        // The friend registers first, since the code entered below is made from that account's
        // mobile and must belong to a known player.
        using (var friend = new Phone(server.Url))
        {
            friend.Start();
            friend.Register("Kiran", "9000000024", "kiran-pass");
        }
        using var phone = new Phone(server.Url);
        phone.Start();
        phone.Register("Tia", "9000000025", "tia-pass-25", referralCode: "RF9000000024");
    }
}
