/*
 * Drives the game through a headless host: a test opens a screen, sends taps, back presses and
 * frames, then reads node visibility and text, the session or the stored settings. Open builds the
 * app on a given first screen and runs one frame, so its callers start with that screen already
 * up. A test that checks settings or music passes in its own store or sound object and reads the
 * same object afterwards. The banner test works on LocalPush instead, and its result depends on
 * whether a message is delivered before or after the first frame.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Game.Tests.Shell;

public class NavigationTests
{
    // Nothing listens on the discard port, so requests fail at once.
    private static HeadlessHost Open(string screen, MemorySettingsStore? store = null, SilentSound? sound = null) =>
        new HeadlessHost(GameApp.Create(new GameOptions
        {
            FirstScreen = screen, ServerUrl = "http://127.0.0.1:9", Store = store, Sound = sound,
        })).Also(h => h.Frame());

    [Theory]
    [InlineData("first_page")]
    [InlineData("prize_open")]
    [InlineData("login")]
    public void The_second_back_press_asks_to_leave_and_back_or_stay_starts_the_count_again(string screen)
    {
        // The presses trace as follows: the first only counts, the second shows the dialog, the
        // third closes it, the fourth counts as one again and the fifth shows it. If closing kept
        // the old count, the fourth press would already bring the dialog back.
        var host = Open(screen);
        host.Back();
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.True(host.Visible("exit"));
        // On the dialog the back key is "Stay".
        host.Back();
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.True(host.Visible("exit"));
        // Answering "no" has to clear the count just as the back key does, so the next press
        // leaves the dialog hidden and the one after it shows it.
        host.Tap("no");
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.True(host.Visible("exit"));
        // Showing the dialog must not ask to quit by itself; the request is still unset here and
        // is raised by the tap on "yes".
        Assert.False(host.App.QuitRequested);
        host.Tap("yes");
        Assert.True(host.App.QuitRequested);
    }

    [Fact]
    public void The_back_key_closes_an_open_panel_before_it_counts_toward_leaving()
    {
        var host = Open("prize_open");
        host.Tap("show");
        Assert.True(host.Visible("setting1"));
        // The open panel uses this press up. If it also counted toward leaving, the next press
        // would be the second and show the exit dialog, and the check after that press would fail.
        host.Back();
        Assert.False(host.Visible("setting1"));
        Assert.Equal("prize_open", host.ScreenName);
        host.Back();
        Assert.False(host.Visible("exit"));
        host.Back();
        Assert.True(host.Visible("exit"));
    }

    [Fact]
    public void The_sign_in_screen_leads_to_offline_play()
    {
        var host = Open("login");
        host.Tap("play_offline");
        Assert.Equal("first_page", host.ScreenName);
        Assert.True(host.CanTap("vspc"));
    }

    [Fact]
    public void Screens_without_the_exit_dialog_ignore_the_back_key()
    {
        var host = Open("resgister");
        // Two presses are sent because two are what opens the dialog on the screens that have one.
        // The last check asks Exists, not Visible, since a dialog that was present but hidden
        // would pass a visibility check.
        host.Back();
        host.Back();
        Assert.Equal("resgister", host.ScreenName);
        Assert.False(host.Exists("exit"));
    }

    [Fact]
    public void The_settings_toggles_store_the_choice_and_music_off_silences_the_music()
    {
        var store = new MemorySettingsStore();
        var sound = new SilentSound();
        var host = Open("prize_open", store, sound);
        // The flags are set after the first screen has already opened, so the screen is entered
        // again and given a frame before MusicStarted is read.
        host.App.Session().Sound = "1";
        host.App.Session().Music = "1";
        host.App.SwitchTo("prize_open");
        host.Frame();
        Assert.True(sound.MusicStarted);
        host.Tap("show");
        Assert.True(host.Visible("on_sound"));
        host.Tap("on_sound");
        // The tuple checks both places at once: the running session and the persistent store have
        // to change together, or the choice would be lost in one of them.
        Assert.Equal(("0", "0"), (host.App.Session().Sound, store.GetString("sound")));
        Assert.True(host.Visible("off_sound"));
        // The on_ button is the one shown while the setting is on, so tapping it turns the setting
        // off; the off_ button then turns it back on. MusicOn follows within the tap, with no
        // frame in between.
        host.Tap("on_music");
        Assert.Equal("0", store.GetString("music"));
        Assert.False(sound.MusicOn);
        host.Tap("off_music");
        Assert.True(sound.MusicOn);
        // Anything but "1" flips to "1".
        host.App.Session().Sound = "";
        host.Tap("off_sound");
        Assert.Equal("1", store.GetString("sound"));
    }

    [Fact]
    public void The_help_form_presets_fill_the_message_and_the_sixth_issue_opens_the_box()
    {
        // Open is not used here because it runs a frame at once, and the presets have to be in the
        // session before the first frame fills the form.
        var host = new HeadlessHost(GameApp.Create(new GameOptions { FirstScreen = "help_login", ServerUrl = "http://127.0.0.1:9" }));
        host.App.Session().HelpPreset2 = "My coins are not showing";
        host.App.Session().HelpPreset3 = "My withdrawal has not arrived";
        host.Frame();
        Assert.Equal("My coins are not showing", host.Text("f2"));
        host.Tap("issue2");
        Assert.True(host.Visible("tik1"));
        // The sixth issue opens the message box and clears the tick of issue two, but leaves that
        // preset's text in place. Choosing issue three afterwards closes the box and replaces the
        // text.
        host.Tap("issue6");
        Assert.True(host.Visible("msgg"));
        Assert.Equal("My coins are not showing", host.Text("msg"));
        Assert.False(host.Visible("tik1"));
        host.Tap("issue3");
        Assert.False(host.Visible("msgg"));
        Assert.Equal("My withdrawal has not arrived", host.Text("msg"));
    }

    [Fact]
    public void Signing_out_from_the_menu_deletes_every_stored_setting()
    {
        var store = new MemorySettingsStore();
        var host = Open("prize_open", store);
        // Settings are written and read back through the service the app hands out, so the test
        // sees what the app's own code would see.
        var stored = host.App.Get<ISettingsStore>();
        stored.SetString("login", "yes");
        stored.SetString("password", "pw");
        stored.SetInt("matchf", 1);
        host.App.Session().PlayerName = "Asha";
        host.Tap("menu_btn");
        host.Tap("log_out");
        Assert.Equal("first_page", host.ScreenName);
        Assert.Equal("", stored.GetString("login"));
        Assert.Equal("", stored.GetString("password"));
        // The fallback differs from the stored 1 on purpose: getting 2 back shows that the key is
        // gone, whereas a fallback of 1 could not tell a deleted key from a kept one.
        Assert.Equal(2, stored.GetInt("matchf", 2));
        // Signing out empties the store, not the session, so the name set above survives.
        Assert.Equal("Asha", host.App.Session().PlayerName);
    }

    [Fact]
    public void Every_screen_of_the_table_exists()
    {
        // Names are matched as exact strings, so odd spellings, spaces and suffixes such as " 1"
        // are part of the key and must stay the same wherever a screen is registered or opened.
        string[] table =
        [
            "first_page", "login", "email_login", "resgister", "reset_password", "reffer_entry", "help_login", "help", "instruction",
            "prize_open", "user", "pkt", "web", "coin_out_choose", "m_history", "coin_out", "notification_history 1", "game_history",
            "game_hist_2player", "game_hist_4players", "game_hist_tournament", "refer&earn", "referhistory", "free_color 1",
            "prize_color", "private table color choose", "game_play", "new game play", "pvt game play", "result", "tournament",
            "active_tournament", "joined_tournament", "view_more", "tournament_match", "tournament color", "score_page",
        ];
        // HasScreen asks only whether a name is registered and opens nothing. The name is passed
        // as the assertion message too, so a failure tells which entry is absent.
        var app = GameApp.Create();
        Assert.All(table, name => Assert.True(app.HasScreen(name), name));
    }
}

internal static class HostExtensions
{
    /// <summary>
    /// Runs the action for its side effect and hands the value back, which lets Open step a frame
    /// inside a single expression.
    /// </summary>
    public static T Also<T>(this T value, Action<T> act) { act(value); return value; }
}

public class PushBannerTests
{
    [Fact]
    public void A_notification_shows_as_a_banner_once_the_push_service_has_started()
    {
        var push = new LocalPush();
        var host = new HeadlessHost(GameApp.Create(new GameOptions { Push = push, ServerUrl = "http://127.0.0.1:9" }));
        // Delivered before the first frame, this message is dropped, not queued: after the frame
        // the app id is set but no banner exists. The second message arrives once the service runs
        // and does show.
        push.Deliver(new PushMessage("Early", "before start-up"));
        host.Frame();
        Assert.Equal("kavro-ludo-desktop", push.AppId);
        Assert.False(host.Exists("push_banner"));
        push.Deliver(new PushMessage("Tournament", "Starts in 10 minutes"));
        host.Frame();
        Assert.Equal("Starts in 10 minutes", host.Text("push_text"));
        // The extra tenth of a second takes the clock clearly past the banner's lifetime, so the
        // check does not hang on rounding at the exact end.
        host.Advance(PushBanner.Seconds + 0.1);
        Assert.False(host.Exists("push_banner"));
    }
}
