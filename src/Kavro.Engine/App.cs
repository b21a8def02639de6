using System.Collections.Concurrent;
using System.Numerics;

namespace Kavro.Engine;

/// <summary>
/// The frame loop. Each frame: input, queued outside callbacks, components' Update, timed
/// sequences, then a pending screen switch. Everything runs on the thread that calls
/// <see cref="Frame"/>; other threads only <see cref="Post"/>.
/// </summary>
public sealed class App
{
    public const float CanvasWidth = 1080, CanvasHeight = 1920;
    /// <summary>A pointer that travels further than this between down and up is a drag, not a tap.</summary>
    public const float DragSlop = 18;

    private readonly Dictionary<string, Action<Screen>> _builders = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly ConcurrentQueue<InputEvent> _input = new();
    // Set by a post or an input event, so a host sleeping between frames wakes for it at once.
    private readonly ManualResetEventSlim _work = new(false);
    private readonly HashSet<Key> _keys = new();
    private readonly Dictionary<Type, object> _services = new();
    private string? _pendingSwitch;
    private object? _pendingArgument;
    private Node? _pressed;
    private Vector2 _downAt, _lastPointer;
    private bool _dragging;

    public App(DateTime? epoch = null, Random? random = null)
    {
        Epoch = epoch ?? DateTime.Now;
        Random = random ?? new Random();
    }

    public Screen? Current { get; private set; }
    public string CurrentName => Current?.Name ?? "";
    /// <summary>Seconds since the app started, advanced by the host's frame times.</summary>
    public double Time { get; private set; }
    public long FrameCount { get; private set; }
    public DateTime Epoch { get; }
    /// <summary>Local date and time: the start plus the frame time, so virtual time moves it in tests.</summary>
    public DateTime Now => Epoch + TimeSpan.FromSeconds(Time);
    public Random Random { get; set; }
    public bool Focused { get; private set; } = true;
    /// <summary>How many presses, keys and typed texts the player has given (hosts start what the
    /// player is about to need on the first). Pointer moves do not count: a window's resize moves
    /// the pointer on the canvas too.</summary>
    public long PlayerInputs { get; private set; }
    public bool QuitRequested { get; private set; }
    /// <summary>The back key went down during this frame.</summary>
    public bool BackPressed { get; private set; }
    public Action<string> Log { get; set; } = line => System.Diagnostics.Debug.WriteLine(line);
    /// <summary>Where debug lines go (every move, choice and capture of a match); nowhere unless a host
    /// or a test asks for them.</summary>
    public Action<string>? DebugLog { get; set; }
    public bool Tracing => DebugLog != null;
    /// <summary>How much larger than designed hosts draw text (the player's text size); labels that
    /// would then overflow their box wrap or shrink to fit.</summary>
    public float TextScale { get; set; } = 1f;
    /// <summary>The language texts are drawn in: hosts draw every label, caption and placeholder through it.</summary>
    public Catalogue Texts { get; set; } = Catalogue.English;

    /// <summary>A debug line: dropped unless <see cref="DebugLog"/> is set.</summary>
    public void Debug(string line) => DebugLog?.Invoke(line);
    /// <summary>Called after a new screen has opened (hosts reset their per-screen state).</summary>
    public event Action<Screen>? ScreenOpened;

    public void Register(string screen, Action<Screen> builder) => _builders[screen] = builder;
    public bool HasScreen(string name) => _builders.ContainsKey(name);
    public IEnumerable<string> ScreenNames => _builders.Keys;

    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;
    public T Get<T>() where T : class => TryGet<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} service is set");
    public T? TryGet<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>Asks for a switch; it happens at the end of the current frame.</summary>
    public void SwitchTo(string screen) => SwitchTo(screen, null);

    /// <summary>Asks for a switch that hands <paramref name="argument"/> to the new screen (its
    /// <see cref="Screen.Argument"/>, there while it is built and while it is open).</summary>
    public void SwitchTo(string screen, object? argument)
    {
        if (!_builders.ContainsKey(screen)) throw new ArgumentException($"no screen named '{screen}'");
        _pendingSwitch = screen;
        _pendingArgument = argument;
    }

    public void Quit() => QuitRequested = true;

    /// <summary>Runs an action on the frame thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action action)
    {
        _posted.Enqueue(action);
        _work.Set();
    }

    public void Enqueue(InputEvent e)
    {
        _input.Enqueue(e);
        _work.Set();
    }

    /// <summary>Callbacks or input wait for the next frame.</summary>
    public bool HasWork => !_posted.IsEmpty || !_input.IsEmpty;

    /// <summary>Sleeps until a callback is posted or input queued (from any thread), or the time has
    /// passed; true when something waits for a frame.</summary>
    public bool WaitForWork(TimeSpan timeout)
    {
        if (!HasWork && timeout > TimeSpan.Zero) _work.Wait(timeout);
        _work.Reset();
        return HasWork;
    }

    /// <summary>A key went down this frame, and no text field took it.</summary>
    public bool KeyPressed(Key key) => _keys.Contains(key);

    public void Frame(double dt)
    {
        Time += dt;
        FrameCount++;
        BackPressed = false;
        _keys.Clear();

        while (_input.TryDequeue(out var e)) Apply(e);
        while (_posted.TryDequeue(out var a)) a();
        Current?.Update((float)dt);
        Current?.TickSequences();

        for (var i = 0; _pendingSwitch != null; i++)
        {
            if (i > 8) throw new InvalidOperationException($"screens keep switching (last '{_pendingSwitch}')");
            var (name, argument) = (_pendingSwitch, _pendingArgument);
            _pendingSwitch = null;
            _pendingArgument = null;
            Open(name, argument);
        }
    }

    private void Open(string name, object? argument)
    {
        Current?.End();
        _pressed = null;
        var screen = new Screen(this, name) { Argument = argument };
        Current = screen;
        _builders[name](screen);
        screen.Open();
        Log($"screen {name}");
        ScreenOpened?.Invoke(screen);
    }

    private void Apply(InputEvent e)
    {
        var screen = Current;
        switch (e)
        {
            case InputEvent.Focus f:
                Focused = f.Focused;
                screen?.FocusChanged(f.Focused);
                return;
            case InputEvent.Back:
                if (screen?.DismissTop() != true) BackPressed = true;
                return;
        }
        if (screen == null) return;
        if (e is InputEvent.TapNode or InputEvent.PointerDown or InputEvent.KeyDown or InputEvent.Text) PlayerInputs++;
        switch (e)
        {
            case InputEvent.TapNode t:
                if (t.Node.Screen == screen) Activate(screen, t.Node);
                break;
            case InputEvent.PointerDown d:
                screen.ClearKeyFocus();
                _downAt = _lastPointer = d.At;
                _dragging = false;
                _pressed = screen.HitTest(d.At);
                if (_pressed is Button { Interactable: true } b)
                {
                    b.Pressed = true;
                    b.Drag(d.At);
                }
                break;
            case InputEvent.PointerMove m:
                if (_pressed is Button { OnDrag: not null } held)
                    held.Drag(m.At);
                else if (_pressed != null)
                {
                    if (Vector2.Distance(m.At, _downAt) > DragSlop) _dragging = true;
                    if (_dragging && ScrollOf(_pressed) is { } area) area.ScrollBy(_lastPointer.Y - m.At.Y);
                    if (_dragging && _pressed is Button pb) pb.Pressed = false;
                }
                _lastPointer = m.At;
                break;
            case InputEvent.PointerUp u:
                var was = _pressed;
                _pressed = null;
                if (was is Button bb) bb.Pressed = false;
                if (was == null) { screen.Focus(null); break; }
                if (!_dragging && screen.HitTest(u.At) == was) Activate(screen, was);
                break;
            case InputEvent.Wheel w:
                if (ScrollOf(screen.HitTest(w.At)) is { } wa) wa.ScrollBy(w.Dy);
                break;
            case InputEvent.KeyDown k:
                KeyDown(screen, k);
                break;
            case InputEvent.Text t:
                screen.Focused?.Insert(t.Chars);
                break;
        }
    }

    private static void Activate(Screen screen, Node node)
    {
        switch (node)
        {
            case InputField f:
                screen.Focus(f);
                break;
            case Button b:
                screen.Focus(null);
                b.Tap();
                break;
            default:
                screen.Focus(null);
                break;
        }
    }

    private static ScrollArea? ScrollOf(Node? n)
    {
        for (; n != null; n = n.Parent) if (n is ScrollArea s) return s;
        return null;
    }

    private void KeyDown(Screen screen, InputEvent.KeyDown k)
    {
        var f = screen.Focused;
        if (f == null)
        {
            if (k.Key == Key.Tab) { screen.MoveKeyFocus(k.Shift); return; }
            if (screen.KeyFocus is Button kb && screen.CanTakeKeyFocus(kb) && kb.Key(k.Key)) return;
            if (k.Key == Key.Enter && screen.KeyFocus is Button b && screen.CanTakeKeyFocus(b))
            {
                b.Tap();
                return;
            }
            _keys.Add(k.Key);
            return;
        }
        switch (k.Key)
        {
            case Key.Backspace: f.Backspace(); break;
            case Key.Delete: f.Delete(); break;
            case Key.Left: f.Caret = Math.Max(0, f.Caret - 1); break;
            case Key.Right: f.Caret = Math.Min(f.Text.Length, f.Caret + 1); break;
            case Key.Home: f.Caret = 0; break;
            case Key.End: f.Caret = f.Text.Length; break;
            case Key.Tab:
                screen.MoveKeyFocus(k.Shift);
                break;
            case Key.Enter:
                f.OnSubmit?.Invoke();
                break;
            case Key.Escape:
                screen.Focus(null);
                break;
            // Printable keys arrive as text while a field has the focus.
        }
    }
}
