using System.Globalization;
using System.Numerics;
using Kavro.Engine;

namespace Kavro.Desktop;

/// <summary>
/// Drives the real window from a script: taps and keys go in as pointer and key events, exactly as
/// a player's would, between frames. A tap waits up to a few seconds for its node to be there and
/// tappable (screens switch and pop-ups open over a few frames), then fails saying why.
/// </summary>
public sealed class Script
{
    public const double FindTimeout = 5;
    private readonly IEnumerator<object?> _run;
    private readonly List<ScriptLine> _lines;

    public Script(List<ScriptLine> lines)
    {
        _lines = lines;
        var open = new Stack<int>();
        for (var i = 0; i < lines.Count; i++)
        {
            if (lines[i].Command == "while") open.Push(i);
            else if (lines[i].Command == "end")
            {
                var start = open.Pop();
                _loopEnd[start] = i;
                _loopStart[i] = start;
            }
        }
        _run = Run().GetEnumerator();
    }

    public bool Done { get; private set; }
    public bool QuitAsked { get; private set; }
    /// <summary>A file the host writes the next drawn frame to, then clears.</summary>
    public string? PendingScreenshot { get; set; }
    public int LineCount => _lines.Count;

    private App _app = null!;
    private double _now;
    private bool _fullScreen;
    private (int W, int H)? _resize;

    /// <summary>A "key f11" or "key alt+enter" since the last call.</summary>
    public bool TakeFullScreen()
    {
        var asked = _fullScreen;
        _fullScreen = false;
        return asked;
    }

    /// <summary>A "size WxH" since the last call: the window is resized as a drag of its edge would.</summary>
    public (int W, int H)? TakeResize()
    {
        var asked = _resize;
        _resize = null;
        return asked;
    }

    public static readonly string[] KeyNames =
        ["back", "escape", "enter", "tab", "shift+tab", "space", "backspace", "delete", "left", "right", "up", "down", "home", "end",
         "0", "1", "2", "3", "4", "5", "6", "7", "8", "9", "f1", "f2", "f3", "f4", "f11", "alt+enter"];

    public const string Commands = "tap, drag, type, text, key, wait, expect, print, play, size, screenshot, while, end, quit";
    public const double ExpectTimeout = 10;
    private const double MaxSeconds = 3600;

    /// <summary>Where <c>print</c> writes; standard output unless a test says otherwise.</summary>
    public TextWriter Output { get; set; } = Console.Out;

    private readonly Dictionary<ScriptLine, (string Screen, double Seconds)> _expected = new();
    private readonly Dictionary<int, int> _loopEnd = new(), _loopStart = new();

    public static List<ScriptLine> Parse(string text)
    {
        var lines = new List<ScriptLine>();
        var loops = new Stack<int>();
        var raw = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < raw.Length; i++)
        {
            var line = raw[i].Trim();
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var n = i + 1;
            var space = line.IndexOfAny([' ', '\t']);
            var cmd = (space < 0 ? line : line[..space]).ToLowerInvariant();
            var rest = space < 0 ? "" : line[(space + 1)..].Trim();
            var args = rest.Split([' ', '\t'], StringSplitOptions.RemoveEmptyEntries);
            void Need(int count, string form)
            {
                if (args.Length < count) throw new ScriptError(n, $"'{cmd}' needs {form}");
            }
            switch (cmd)
            {
                case "tap": Need(1, "a node path"); if (args.Length > 1) throw new ScriptError(n, "'tap' takes one node path"); break;
                case "drag":
                    Need(3, "a node path and two places across it from 0 to 1");
                    foreach (var a in args[1..3])
                        if (!double.TryParse(a, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) || f < 0 || f > 1)
                            throw new ScriptError(n, $"'drag' needs places across the node from 0 to 1, not '{a}'");
                    break;
                case "type": Need(1, "a field path and the text"); break;
                case "text": Need(1, "the text to type"); break;
                case "key":
                    Need(1, "a key name");
                    if (!KeyNames.Contains(args[0].ToLowerInvariant())) throw new ScriptError(n, $"no key named '{args[0]}' (keys: {string.Join(", ", KeyNames)})");
                    break;
                case "wait":
                    Need(1, "a number of seconds");
                    if (!double.TryParse(args[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || s < 0 || s > 3600)
                        throw new ScriptError(n, $"'wait' needs seconds from 0 to 3600, not '{args[0]}'");
                    break;
                case "play":
                    Need(1, "a number of seconds");
                    if (!IsSeconds(args[0], out _)) throw new ScriptError(n, $"'play' needs seconds from 0 to {MaxSeconds}, not '{args[0]}'");
                    break;
                case "screenshot": Need(1, "a file name"); break;
                case "size":
                    Need(1, "a size like 700x1000");
                    try { DesktopOptions.ParseSize(args[0]); }
                    catch (ArgumentException e) { throw new ScriptError(n, e.Message); }
                    break;
                case "expect": Need(1, "a screen name"); ExpectForm(n, rest); break;
                case "print": Need(1, "a node path"); break;
                case "while": Need(1, "a screen name"); loops.Push(n); break;
                case "end":
                    if (loops.Count == 0) throw new ScriptError(n, "'end' without its 'while'");
                    loops.Pop();
                    break;
                case "quit": break;
                default: throw new ScriptError(n, $"unknown command '{cmd}' (commands: {Commands})");
            }
            lines.Add(new ScriptLine(n, cmd, args, rest));
        }
        if (loops.Count > 0) throw new ScriptError(loops.Peek(), "'while' without its 'end'");
        return lines;
    }

    /// <summary>Runs the script up to its next pause. Called by the host once a frame, before the app's frame.</summary>
    public void Step(App app, double now)
    {
        if (Done) return;
        _app = app;
        _now = now;
        if (!_run.MoveNext()) Done = true;
    }

    private IEnumerable<object?> Run()
    {
        // Screen names are known once the app is: a misspelt one fails before anything runs.
        foreach (var line in _lines)
            if (line.Command is "expect" or "while") _expected[line] = ResolveExpect(line, _app);
        // Let the first screen open and draw.
        yield return null;
        yield return null;
        for (var i = 0; i < _lines.Count; i++)
        {
            var line = _lines[i];
            switch (line.Command)
            {
                case "while":
                    // The block runs again and again while the screen is open, and is passed over once it is not.
                    if (_app.CurrentName != _expected[line].Screen) i = _loopEnd[i];
                    break;
                case "end":
                    i = _loopStart[i] - 1;
                    yield return null;
                    break;
                case "expect":
                    foreach (var x in Expect(line)) yield return x;
                    break;
                case "print":
                    foreach (var x in Print(line)) yield return x;
                    break;
                case "tap":
                    foreach (var x in Tap(line)) yield return x;
                    break;
                case "drag":
                    foreach (var x in Drag(line)) yield return x;
                    break;
                case "type":
                    foreach (var x in TypeInto(line)) yield return x;
                    break;
                case "text":
                    // Keystrokes into whatever has the keyboard's focus, with no tap to put it there.
                    if (_app.Current?.Focused == null) throw new ScriptError(line.Number, $"no field on screen '{_app.CurrentName}' has the focus for '{line.Rest}'");
                    _app.Enqueue(new InputEvent.Text(line.Rest));
                    yield return null;
                    yield return null;
                    break;
                case "key":
                    Key(line.Args[0].ToLowerInvariant());
                    yield return null;
                    yield return null;
                    break;
                case "wait":
                    var until = _now + double.Parse(line.Args[0], CultureInfo.InvariantCulture);
                    while (_now < until) yield return null;
                    break;
                case "play":
                    foreach (var x in Play(line)) yield return x;
                    break;
                case "size":
                    _resize = DesktopOptions.ParseSize(line.Args[0]);
                    // The window takes the new size over a frame or two.
                    for (var frame = 0; frame < 3; frame++) yield return null;
                    break;
                case "screenshot":
                    var path = Path.GetFullPath(line.Rest);
                    var dir = Path.GetDirectoryName(path);
                    if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                    PendingScreenshot = path;
                    yield return null;
                    if (PendingScreenshot != null) throw new ScriptError(line.Number, $"could not write '{path}'");
                    if (!File.Exists(path)) throw new ScriptError(line.Number, $"could not write '{path}'");
                    break;
                case "quit":
                    QuitAsked = true;
                    Done = true;
                    yield break;
            }
        }
        Done = true;
    }

    /// <summary>
    /// Checks the form of an expect line that can be checked without the app: a quoted name may be
    /// followed by seconds only. An unquoted name may hold blanks ("notification_history 1"), so
    /// whether its last word is a time is settled against the app's screens.
    /// </summary>
    private static void ExpectForm(int n, string rest)
    {
        if (!rest.StartsWith('"')) return;
        var close = rest.IndexOf('"', 1);
        if (close < 0) throw new ScriptError(n, "'expect' has a screen name without its closing quote");
        var after = rest[(close + 1)..].Trim();
        if (after.Length > 0 && !IsSeconds(after, out _)) throw new ScriptError(n, $"'expect' needs seconds from 0 to {MaxSeconds} after the screen name, not '{after}'");
    }

    private static bool IsSeconds(string s, out double seconds) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds is >= 0 and <= MaxSeconds;

    /// <summary>The screen and the time of an expect line: the whole text when it names a screen, else the text before a last word that is a time.</summary>
    public static (string Screen, double Seconds) ResolveExpect(ScriptLine line, App app)
    {
        var rest = line.Rest;
        string name;
        var seconds = ExpectTimeout;
        if (rest.StartsWith('"'))
        {
            var close = rest.IndexOf('"', 1);
            name = rest[1..close];
            var after = rest[(close + 1)..].Trim();
            if (after.Length > 0) IsSeconds(after, out seconds);
        }
        else
        {
            name = rest;
            var space = rest.LastIndexOfAny([' ', '\t']);
            if (!app.HasScreen(rest) && space > 0 && IsSeconds(rest[(space + 1)..], out var s))
            {
                name = rest[..space].TrimEnd();
                seconds = s;
            }
        }
        if (!app.HasScreen(name))
            throw new ScriptError(line.Number, $"no screen named '{name}' (screens: {string.Join(", ", app.ScreenNames.Order(StringComparer.Ordinal).Select(x => x.Contains(' ') ? $"\"{x}\"" : x))})");
        return (name, seconds);
    }

    /// <summary>Waits until the screen is open; past the time the script fails naming both screens.</summary>
    private IEnumerable<object?> Expect(ScriptLine line)
    {
        var (screen, seconds) = _expected[line];
        var deadline = _now + seconds;
        while (_app.CurrentName != screen)
        {
            if (_now >= deadline)
            {
                var open = _app.Current == null ? "no screen is open" : $"screen '{_app.CurrentName}' is open";
                var popUp = _app.Current?.Find("pop") is { Shown: true } p && p.Find("pop_card/pop_text") is Label t ? $", its pop-up says \"{t.Text}\"" : "";
                throw new ScriptError(line.Number, $"expected screen '{screen}' within {seconds:0.##} s, but {open}{popUp}");
            }
            yield return null;
        }
    }

    /// <summary>Writes the node's text (a field's as shown, so a password stays masked) on a line of its own.</summary>
    private IEnumerable<object?> Print(ScriptLine line)
    {
        var path = line.Rest;
        var deadline = _now + FindTimeout;
        while (true)
        {
            string? problem = "no screen is open";
            var node = _app.Current?.Resolve(path, out problem);
            if (problem == null)
            {
                Output.WriteLine(TextOf(node!));
                Output.Flush();
                yield break;
            }
            if (_now >= deadline) throw new ScriptError(line.Number, problem);
            yield return null;
        }
    }

    /// <summary>A label's, button's or field's own text; for any other node the shown texts inside it, in order.</summary>
    public static string TextOf(Node node)
    {
        var own = Own(node);
        if (!string.IsNullOrEmpty(own)) return own;
        var inside = node.Descendants().Where(n => n != node && n.Shown).Select(Own).Where(t => !string.IsNullOrEmpty(t));
        return string.Join(" ", inside);

        static string? Own(Node n) => n switch
        {
            InputField f => f.Display,
            Label l => l.Text,
            Button b => b.Text,
            _ => null,
        };
    }

    /// <summary>Waits until the node is there and tappable, or fails with the last reason.</summary>
    private IEnumerable<object?> Find(ScriptLine line, string path, Action<Node> found)
    {
        var deadline = _now + FindTimeout;
        while (true)
        {
            var screen = _app.Current;
            string? problem;
            Node? node = null;
            if (screen == null) problem = "no screen is open";
            else
            {
                node = screen.Resolve(path, out problem);
                if (problem == null) problem = WhyNotTappable(screen, node, path);
            }
            if (problem == null)
            {
                found(node!);
                yield break;
            }
            if (_now >= deadline) throw new ScriptError(line.Number, problem);
            yield return null;
        }
    }

    public static string? WhyNotTappable(Screen screen, Node n, string asked)
    {
        if (!n.Shown) return $"'{asked}' on screen '{screen.Name}' is hidden";
        if (n is Button { Interactable: false }) return $"button '{asked}' on screen '{screen.Name}' is unusable";
        if (!n.TakesPointer) return $"'{asked}' on screen '{screen.Name}' is a {n.GetType().Name}, which takes no taps";
        var at = n.WorldCenter;
        if (at.X < 0 || at.Y < 0 || at.X > App.CanvasWidth || at.Y > App.CanvasHeight) return $"'{asked}' on screen '{screen.Name}' is off the screen";
        var top = screen.HitTest(at);
        for (var t = top; t != null; t = t.Parent) if (t == n) return null;
        return $"'{asked}' on screen '{screen.Name}' is covered by '{top?.Path ?? "nothing"}'";
    }

    /// <summary>
    /// Plays the own seat of the open board as a player would: taps the die when it waits and the
    /// first token offered, until the board closes or the time is up (the match may still go on).
    /// </summary>
    private IEnumerable<object?> Play(ScriptLine line)
    {
        var board = _app.CurrentName;
        var deadline = _now + double.Parse(line.Args[0], CultureInfo.InvariantCulture);
        string[] targets = ["p4/d4", "board_frame/b1", "board_frame/b2", "board_frame/b3", "board_frame/b4"];
        while (_now < deadline && _app.CurrentName == board)
        {
            var screen = _app.Current;
            Node? hit = null;
            foreach (var t in targets)
                if (screen?.Resolve(t, out var problem) is { } n && problem == null && WhyNotTappable(screen, n, t) == null) { hit = n; break; }
            if (hit == null) { yield return null; continue; }
            var at = hit.WorldCenter;
            _app.Enqueue(new InputEvent.PointerDown(at));
            yield return null;
            yield return null;
            _app.Enqueue(new InputEvent.PointerUp(at));
            for (var i = 0; i < 20; i++) yield return null;
        }
    }

    private IEnumerable<object?> Tap(ScriptLine line)
    {
        Node? node = null;
        foreach (var x in Find(line, line.Args[0], n => node = n)) yield return x;
        var at = node!.WorldCenter;
        _app.Enqueue(new InputEvent.PointerDown(at));
        yield return null;
        yield return null;
        _app.Enqueue(new InputEvent.PointerUp(at));
        yield return null;
        yield return null;
    }

    /// <summary>Presses the node at one place across its middle, moves the pointer in small steps to the
    /// other and lets go there, the way a mouse drags a slider's thumb.</summary>
    private IEnumerable<object?> Drag(ScriptLine line)
    {
        Node? node = null;
        foreach (var x in Find(line, line.Args[0], n => node = n)) yield return x;
        var from = float.Parse(line.Args[1], CultureInfo.InvariantCulture);
        var to = float.Parse(line.Args[2], CultureInfo.InvariantCulture);
        Vector2 At(float across) => Vector2.Transform(new Vector2(across * node!.Width, node.Height / 2), node.WorldMatrix);
        _app.Enqueue(new InputEvent.PointerDown(At(from)));
        yield return null;
        const int steps = 8;
        for (var i = 1; i <= steps; i++)
        {
            _app.Enqueue(new InputEvent.PointerMove(At(from + (to - from) * i / steps)));
            yield return null;
        }
        _app.Enqueue(new InputEvent.PointerUp(At(to)));
        yield return null;
        yield return null;
    }

    private IEnumerable<object?> TypeInto(ScriptLine line)
    {
        var path = line.Args[0];
        var text = line.Rest.Length > path.Length ? line.Rest[path.Length..].TrimStart() : "";
        Node? node = null;
        foreach (var x in Find(line, path, n => node = n)) yield return x;
        if (node is not InputField field) throw new ScriptError(line.Number, $"'{path}' on screen '{_app.CurrentName}' is not a field");
        if (field.ReadOnly) throw new ScriptError(line.Number, $"field '{path}' on screen '{_app.CurrentName}' is read-only");
        _app.Enqueue(new InputEvent.TapNode(field));
        yield return null;
        if (_app.Current?.Focused != field) throw new ScriptError(line.Number, $"field '{path}' did not take the focus");
        // Replace what is there, the way a player would: to the end, erase, type.
        _app.Enqueue(new InputEvent.KeyDown(Kavro.Engine.Key.End));
        for (var i = 0; i < field.Text.Length; i++) _app.Enqueue(new InputEvent.KeyDown(Kavro.Engine.Key.Backspace));
        if (text.Length > 0) _app.Enqueue(new InputEvent.Text(text));
        yield return null;
        yield return null;
    }

    private void Key(string name)
    {
        switch (name)
        {
            case "back" or "escape": _app.Enqueue(new InputEvent.Back()); return;
            // The window's full-screen keys go to the window, not the game.
            case "f11" or "alt+enter": _fullScreen = true; return;
            case "shift+tab": _app.Enqueue(new InputEvent.KeyDown(Kavro.Engine.Key.Tab, Shift: true)); return;
        }
        var key = name switch
        {
            "enter" => Kavro.Engine.Key.Enter,
            "tab" => Kavro.Engine.Key.Tab,
            "space" => Kavro.Engine.Key.Space,
            "backspace" => Kavro.Engine.Key.Backspace,
            "delete" => Kavro.Engine.Key.Delete,
            "left" => Kavro.Engine.Key.Left,
            "right" => Kavro.Engine.Key.Right,
            "up" => Kavro.Engine.Key.Up,
            "down" => Kavro.Engine.Key.Down,
            "home" => Kavro.Engine.Key.Home,
            "end" => Kavro.Engine.Key.End,
            "f1" => Kavro.Engine.Key.F1,
            "f2" => Kavro.Engine.Key.F2,
            "f3" => Kavro.Engine.Key.F3,
            "f4" => Kavro.Engine.Key.F4,
            _ => Kavro.Engine.Key.D0 + (name[0] - '0'),
        };
        _app.Enqueue(new InputEvent.KeyDown(key));
        // A real keyboard sends the character too; a focused field takes that, the game the key.
        if (key == Kavro.Engine.Key.Space) _app.Enqueue(new InputEvent.Text(" "));
        else if (key is >= Kavro.Engine.Key.D0 and <= Kavro.Engine.Key.D9) _app.Enqueue(new InputEvent.Text(name));
    }
}
