/*
 * Exercises option parsing and the script language, first as plain parsing and then by running
 * scripts against a game app that has no window. The parsing tests call DesktopOptions.Parse or
 * Script.Parse directly and compare values, or the exception's text and line number. The running
 * tests build an app with Game and hand it to RunScript, which steps the script and the app in
 * turn on a virtual clock and returns what the script printed. A test that needs to see where the
 * script ended up reads the app's current screen afterwards.
 */
using Kavro.Engine;
using Kavro.Game.Account;
using Kavro.Game.Platform;
using Kavro.Game.Shell;

namespace Kavro.Desktop.Tests;

/// <summary>The command line and the script language, read before any window opens.</summary>
public sealed class CommandLineTests
{
    [Fact]
    public void Options_are_read_in_either_form()
    {
        // Mixes the two forms on purpose: a name followed by its value as the next argument, and
        // name=value in one argument. The address is given with a trailing slash and must come
        // back without it.
        var o = DesktopOptions.Parse(["--server", "http://127.0.0.1:5080/", "--size=1080x1920", "--screen", "login"]);
        Assert.Equal("http://127.0.0.1:5080", o.Server);
        Assert.Equal((1080, 1920), (o.Width, o.Height));
        Assert.Equal("login", o.Screen);
        Assert.False(o.Help);
        var d = DesktopOptions.Parse([]);
        Assert.Equal((540, 960), (d.Width, d.Height));
        Assert.Null(d.Server);
        Assert.True(DesktopOptions.Parse(["--help"]).Help);
    }

    [Theory]
    [InlineData("--size 540", "--size needs WIDTHxHEIGHT")]
    [InlineData("--size 10x10", "--size needs WIDTHxHEIGHT")]
    [InlineData("--server ftp://x", "--server needs an http:// or https:// address")]
    [InlineData("--server", "--server needs a value")]
    [InlineData("--script /no/such/file.txt", "no script file")]
    [InlineData("--fast", "unknown option '--fast'")]
    public void A_bad_option_says_what_is_wrong(string args, string message)
    {
        // Splitting at blanks stands in for the shell, so "--size 540" arrives as two arguments
        // while a bare "--server" arrives as one with no value after it.
        var e = Assert.Throws<ArgumentException>(() => DesktopOptions.Parse(args.Split(' ')));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_script_skips_comments_and_blank_lines_and_keeps_line_numbers()
    {
        var lines = Script.Parse("# set up\n\ntap vspc\r\ntype name Ravi Kumar\n  key shift+tab\nwait 0.5\nscreenshot out/a b.png\nquit\n");
        Assert.Equal([3, 4, 5, 6, 7, 8], lines.Select(l => l.Number));
        Assert.Equal(["tap", "type", "key", "wait", "screenshot", "quit"], lines.Select(l => l.Command));
        // Rest is what follows the command word with its inner blanks kept, so typed text and file
        // names may contain blanks without quotes.
        Assert.Equal("name Ravi Kumar", lines[1].Rest);
        Assert.Equal("out/a b.png", lines[4].Rest);
    }

    [Theory]
    [InlineData("tap", 1, "'tap' needs a node path")]
    [InlineData("wait 1\nwait soon", 2, "'wait' needs seconds")]
    [InlineData("wait -1", 1, "'wait' needs seconds")]
    [InlineData("\n\nkey hyper", 3, "no key named 'hyper'")]
    [InlineData("tap a b", 1, "'tap' takes one node path")]
    [InlineData("# ok\nclick vspc", 2, "unknown command 'click'")]
    [InlineData("screenshot", 1, "'screenshot' needs a file name")]
    [InlineData("expect", 1, "'expect' needs a screen name")]
    [InlineData("expect \"login", 1, "without its closing quote")]
    [InlineData("expect \"login\" soon", 1, "'expect' needs seconds")]
    [InlineData("print", 1, "'print' needs a node path")]
    [InlineData("key tab\nend", 2, "'end' without its 'while'")]
    [InlineData("wait 1\nwhile game_play\nkey space", 2, "'while' without its 'end'")]
    [InlineData("while", 1, "'while' needs a screen name")]
    public void A_bad_script_line_is_reported_with_its_number(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptError>(() => Script.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
        Assert.StartsWith($"script line {line}:", e.Message);
    }

    private static App Game(string screen)
    {
        // The server address is on the local machine, so these tests contact no remote server.
        var app = GameApp.Create(new GameOptions { FirstScreen = screen, ServerUrl = "http://127.0.0.1:9" });
        app.Frame(1 / 60.0);
        return app;
    }

    [Fact]
    public void A_while_block_repeats_while_its_screen_is_open_and_is_passed_over_after()
    {
        var app = Game("first_page");
        // Shift+Tab from nothing reaches the last control, "how to play", so Enter leaves the page the first time round.
        var output = RunScript(app, "while first_page\nkey shift+tab\nprint how_to_play\nkey enter\nend\nexpect instruction\nwhile first_page\nprint how_to_play\nend\n");
        Assert.Equal("instruction", app.CurrentName);
        // The first block ran once, the second not at all.
        Assert.Single(output.Split('\n', StringSplitOptions.RemoveEmptyEntries));
    }

    [Fact]
    public void Text_goes_to_the_field_the_keyboard_reached_and_fails_when_none_has()
    {
        // From a fresh login screen, two Tab presses bring the keyboard to the mobile field, and
        // 'text' names no node, so it depends on those presses.
        var app = Game("login");
        RunScript(app, "key tab\nkey tab\ntext 9000000001\n");
        Assert.Equal("9000000001", ((InputField)app.Current!.Resolve("mobile", out _)).Text);
        var e = Assert.Throws<ScriptError>(() => RunScript(Game("first_page"), "wait 0.1\ntext hello\n"));
        Assert.Equal(2, e.Line);
    }

    /// <summary>Runs a script against an app without a window, frame by frame in virtual time; what it printed.</summary>
    private static string RunScript(App app, string text, double seconds = 30)
    {
        // Output is replaced by a StringWriter so that printed lines can be returned to the test.
        var script = new Script(Script.Parse(text)) { Output = new StringWriter() };
        for (double t = 0; !script.Done && t < seconds; t += 1 / 60.0)
        {
            // The script acts first and the frame then lets the app handle it. Time is counted,
            // not measured: at 60 steps a second the default limit of 30 seconds is about 1800
            // frames, however fast the machine is. A ScriptError passes straight through to the
            // caller.
            script.Step(app, t);
            app.Frame(1 / 60.0);
        }
        // The loop also ends when the time runs out, so this tells a finished script from a stuck
        // one.
        Assert.True(script.Done, "the script did not finish");
        return script.Output.ToString()!;
    }

    [Theory]
    [InlineData("prize_open", "prize_open", 10)]
    [InlineData("prize_open 2.5", "prize_open", 2.5)]
    [InlineData("notification_history 1", "notification_history 1", 10)]
    [InlineData("notification_history 1 4", "notification_history 1", 4)]
    [InlineData("\"notification_history 1\" 3", "notification_history 1", 3)]
    [InlineData("\"tournament color\"", "tournament color", 10)]
    public void Expect_reads_screen_names_with_blanks_and_an_optional_time(string rest, string screen, double seconds)
    {
        // Screen names may themselves end in a number, so a trailing number is a time only if the
        // whole text is not a screen. "notification_history 1" is a screen and gets the default 10
        // seconds, while "notification_history 1 4" waits 4. Quotes settle it outright. Resolving
        // needs an app because the app knows the screen names.
        var line = Script.Parse("expect " + rest)[0];
        Assert.Equal((screen, seconds), Script.ResolveExpect(line, Game("first_page")));
    }

    [Theory]
    [InlineData("expect prize_opn", "no screen named 'prize_opn'")]
    [InlineData("expect prize_opn 5", "no screen named 'prize_opn'")]
    public void Expect_of_a_screen_the_game_does_not_have_fails_before_anything_runs(string text, string message)
    {
        var app = Game("first_page");
        var e = Assert.Throws<ScriptError>(() => RunScript(app, "tap sign_in\n" + text));
        Assert.Contains(message, e.Message);
        Assert.Equal("first_page", app.CurrentName);
    }

    [Fact]
    public void Expect_waits_for_the_screen_and_print_writes_what_a_node_says()
    {
        var app = Game("first_page");
        var printed = RunScript(app, "tap sign_in\nexpect login 2\nprint subtitle\ntype password hunter22\nprint password\nprint form/loginadd\nprint play_offline\n");
        // The password prints as eight bullets, one for each character of "hunter22", never as
        // typed. The empty last item stands for the line ending after the final print.
        Assert.Equal(string.Join(Environment.NewLine, Messages.FirstVisit, "••••••••", "Sign in", "Play offline", ""), printed);
    }

    [Fact]
    public void Expect_past_its_time_fails_naming_the_screen_it_wanted_and_the_one_open()
    {
        var app = Game("login");
        // A sign-in with nothing filled in stays on its screen with the pop-up up.
        var e = Assert.Throws<ScriptError>(() => RunScript(app, "tap loginadd\n\nexpect prize_open 3\n"));
        Assert.Equal(3, e.Line);
        Assert.Contains("expected screen 'prize_open' within 3 s, but screen 'login' is open", e.Message);
        Assert.Contains($"its pop-up says \"{Messages.AllFields}\"", e.Message);
    }
}
