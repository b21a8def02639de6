using Kavro.Engine;
using Kavro.Game;
using Kavro.Game.Shell;
using Kavro.Game.Ui;

namespace Kavro.EndToEnd.Tests;

/// <summary>A player signed in on the real server, made once; each run starts from a copy of that installation.</summary>
public sealed class SignedInFixture : ServerFixture
{
    private string? _folder;

    public string Installation()
    {
        if (_folder == null)
        {
            using var phone = new Phone(Url);
            phone.Start();
            phone.Register("Keya", "9000000077", "keya-pass");
            _folder = Temp.Folder("keys-player");
            Copy(phone.Folder, _folder);
        }
        var copy = Temp.Folder("keys-run");
        Copy(_folder, copy);
        return copy;
    }

    private static void Copy(string from, string to)
    {
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)), overwrite: true);
    }
}

/// <summary>
/// Every screen of the table by keyboard alone, signed in against the real server: Tab visits every
/// control a pointer could use, in reading order and round again, Shift+Tab the same way back; Enter
/// on each control (found by its name) does something a player sees, and Escape does what the
/// header's back button does.
/// </summary>
public sealed class KeyboardWalkTests(SignedInFixture fixture) : IClassFixture<SignedInFixture>, IDisposable
{
    public static TheoryData<string> Screens => new(ScreenNames.All);

    private readonly List<Phone> _phones = new();

    public void Dispose()
    {
        foreach (var p in _phones) p.Dispose();
    }

    /// <summary>A fresh run of the signed-in installation with the screen open and settled.</summary>
    private Phone Open(string screen)
    {
        var phone = new Phone(fixture.Url, fixture.Installation());
        _phones.Add(phone);
        phone.Start();
        Assert.Equal(ScreenNames.Lobby, phone.Screen);
        phone.App.SwitchTo(screen);
        phone.Host.Frames(20);
        phone.Settle();
        return phone;
    }

    /// <summary>Every button and field a pointer can use now, by path.</summary>
    private static HashSet<string> Tappable(HeadlessHost host) =>
        [.. host.Screen.Root.Descendants().Where(n => n is Button or InputField { ReadOnly: false }).Select(n => n.Path).Where(host.CanTap)];

    /// <summary>Where the focus goes on each press of Tab (or Shift+Tab), once round.</summary>
    private static List<string> Walk(HeadlessHost host, bool backwards)
    {
        var seen = new List<string>();
        for (var i = 0; i < 300; i++)
        {
            host.App.Enqueue(new InputEvent.KeyDown(Key.Tab, backwards));
            host.Frame();
            var at = host.Screen.KeyFocus?.Path;
            Assert.NotNull(at);
            if (seen.Count > 0 && at == seen[0]) return seen;
            seen.Add(at);
        }
        throw new Xunit.Sdk.XunitException($"Tab never came round on '{host.ScreenName}': {string.Join(", ", seen)}");
    }

    /// <summary>What a player would see: the screen, what is shown with its texts, the focused field.</summary>
    private static string State(HeadlessHost host) =>
        host.ScreenName + "\n" + host.Screen.Focused?.Path + "\n" + string.Join("\n", host.Screen.Root.Descendants().Where(n => n.Shown).Select(n => n switch
        {
            Label l => $"{n.Path}: {l.Text}",
            Button b => $"{n.Path} [{b.Text}] {b.Interactable} {b.Image}",
            InputField f => $"{n.Path} <{f.Text}>",
            Picture p => $"{n.Path} {p.Image}",
            _ => n.Path,
        }));

    /// <summary>Everything a press can change: the screen, a page in the browser, the clipboard, leaving.</summary>
    private static string Seen(Phone p) =>
        $"{State(p.Host)}\nbrowser {p.Browser.Opened.Count}\nshare {p.Share.Clipboard}\nclip {p.Clipboard.Text}\nquit {p.App.QuitRequested}";

    [Theory]
    [MemberData(nameof(Screens))]
    public void Tab_reaches_every_control_in_reading_order_and_Enter_presses_each(string screen)
    {
        var phone = Open(screen);
        var opened = phone.Screen;
        var tappable = Tappable(phone.Host);
        var forward = Walk(phone.Host, backwards: false);
        Assert.Equal(phone.Host.Screen.KeyStops().Select(n => n.Path), forward);
        Assert.Empty(tappable.Except(forward));
        Assert.Equal(forward.Count, forward.Distinct().Count());
        Assert.Equal(Enumerable.Reverse(forward), Walk(Open(screen).Host, backwards: true));

        foreach (var control in forward)
        {
            var keys = Open(screen);
            Assert.Equal(opened, keys.Screen);
            for (var k = 0; k < 300 && keys.Host.Screen.KeyFocus?.Path != control; k++) keys.Host.Key(Key.Tab);
            Assert.Equal(control, keys.Host.Screen.KeyFocus?.Path);
            if (keys.Host.Screen.KeyFocus is InputField field)
            {
                // A field reached by Tab takes the keys typed next.
                var before = field.Text;
                keys.App.Enqueue(new InputEvent.Text("12"));
                keys.Host.Frame();
                Assert.True(field.Text.Length > before.Length || field.Text.EndsWith("12", StringComparison.Ordinal), $"{opened}/{control} took no typing");
                continue;
            }
            var taps = Open(screen);
            taps.Host.Frames(keys.Host.Screen.KeyStops().IndexOf(keys.Host.Screen.KeyFocus!) + 1);
            var was = Seen(taps);
            taps.Tap(control);
            keys.Host.Key(Key.Enter);
            keys.Host.Frames(30);
            taps.Host.Frames(30);
            Assert.Equal(Seen(taps), Seen(keys));
            // Only a choice already made may show nothing new, and then a tap shows nothing either.
            Assert.True(Seen(keys) != was || IsChosen(taps, control), $"Enter on {opened}/{control} did nothing a player could see");
        }
    }

    /// <summary>A colour already chosen (its selection mark "s_blue" shows): pressing it again changes nothing.</summary>
    private static bool IsChosen(Phone p, string control)
    {
        var mark = "s_" + control[(control.LastIndexOf('/') + 1)..];
        return p.Host.Exists(mark) && p.Host.Visible(mark);
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_does_what_the_header_back_button_does(string screen)
    {
        var keys = Open(screen);
        var back = keys.Host.Screen.TryGet<BackKey>();
        // A message shown as the screen opens ("NO Game History") covers the back button: Escape presses its close (the test below).
        if (Dialogs(keys.Host).Any(d => d.Button != "" && keys.Host.Visible(d.Dialog) && keys.Host.Screen.CanTakeKeyFocus(keys.Host.Node(d.Button)))) return;
        if (keys.Host.Screen.TryGet<LeaveOnBack>() != null || back == null || !keys.Host.Screen.CanTakeKeyFocus(back.Button))
        {
            // Nothing to go back to here (or the leave-the-app dialog counts the presses): Escape leaves the screen as it is.
            var was = keys.Screen;
            keys.Host.Back();
            Assert.Equal(was, keys.Screen);
            return;
        }
        var taps = Open(screen);
        keys.Host.Back();
        taps.Tap(back.Button.Path);
        keys.Host.Frames(30);
        taps.Host.Frames(30);
        Assert.Equal(State(taps.Host), State(keys.Host));
        var still = Open(screen);
        still.Host.Frames(31);
        Assert.NotEqual(State(still.Host), State(keys.Host));
    }

    /// <summary>The message pop-ups and dialogs of a screen, each with the button Escape presses: every
    /// kit pop-up ("pop" with its card and icon: the help form's, withdraw's, "Successfully joined",
    /// "NO Game History", ...) and every panel that names one.</summary>
    private static List<(string Dialog, string Button)> Dialogs(HeadlessHost host) =>
        [.. host.Screen.Root.Descendants()
            .Where(n => n.Dismiss != null || (n.BlocksInput && n.Find(n.Name + "_card") is { } card && card.Find(n.Name + "_icon") != null
                && card.Children.Count(c => c is Button) == 1))
            .Select(n => (n.Path, n.Dismiss?.Path ?? ""))];

    [Theory]
    [MemberData(nameof(Screens))]
    public void Escape_presses_the_close_or_cancel_of_every_pop_up_the_same_as_a_tap(string screen)
    {
        foreach (var (dialog, button) in Dialogs(Open(screen).Host))
        {
            Assert.True(button != "", $"{screen}/{dialog} names no button for Escape");
            var keys = Open(screen);
            var taps = Open(screen);
            foreach (var p in new[] { keys, taps })
            {
                p.Host.Node(dialog).Show();
                p.Host.Frames(2);
            }
            // Some panels show one of two buttons: Escape presses the one that shows, and only when it can be pressed.
            if (!keys.Host.Screen.CanTakeKeyFocus(keys.Host.Node(button))) continue;
            keys.Host.Back();
            taps.Tap(button);
            keys.Host.Frames(30);
            taps.Host.Frames(30);
            Assert.Equal(State(taps.Host), State(keys.Host));
            Assert.NotEqual(State(Shown(screen, dialog)), State(keys.Host));
        }
    }

    private HeadlessHost Shown(string screen, string dialog)
    {
        var p = Open(screen);
        p.Host.Node(dialog).Show();
        p.Host.Frames(32);
        return p.Host;
    }

    [Fact]
    public void On_the_board_Escape_asks_to_leave_and_a_second_Escape_stays()
    {
        var p = Open(ScreenNames.OfflineBoard);
        p.Host.Back();
        p.Host.Frames(2);
        Assert.True(p.Visible("leave"), "the first Escape shows \"Leave the match?\"");
        p.Host.Back();
        p.Host.Frames(2);
        Assert.False(p.Visible("leave"));
        Assert.Equal(ScreenNames.OfflineBoard, p.Screen);
    }
}
