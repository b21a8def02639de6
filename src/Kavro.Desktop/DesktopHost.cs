using System.Diagnostics;
using System.Numerics;
using Kavro.Desktop.Audio;
using Kavro.Desktop.Painting;
using Kavro.Desktop.Rendering;
using Kavro.Engine;
using Raylib_cs;

namespace Kavro.Desktop;

/// <summary>
/// The window: one resizable raylib window showing the 1080 x 1920 canvas letterboxed, 60 frames a
/// second. Each frame: read input, hand it to the app, run the app's frame, draw the screen.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string Title = "Kavro Ludo";

    private readonly Action<string> _log;
    private readonly Func<double> _sinceStart;
    private Fonts? _fonts;
    private PictureCache? _pictures;
    private Renderer? _renderer;
    private readonly DesktopInput _input = new();
    private Screen? _prepared;
    private Viewport _preparedView;
    private bool _hiddenPending;

    public DesktopHost(int width, int height, Action<string> log, Func<double> msSinceStart)
    {
        _log = log;
        _sinceStart = msSinceStart;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow | ConfigFlags.VSyncHint);
        // Finding the fonts and starting the audio device need no window: they run while it opens.
        var fonts = Task.Run(Fonts.Locate);
        Sound = new RaylibSound(log);
        Trace("window opening");
        Raylib.InitWindow(width, height, Title);
        Trace("window open");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("the window could not be opened (is there a display?)");
        Raylib.SetWindowMinSize(270, 480);
        Raylib.SetTargetFPS(60);
        Raylib.SetExitKey(KeyboardKey.Null);
        SetIcon();
        _fonts = new Fonts(log, fonts.Result);
        Trace("fonts found");
        _pictures = new PictureCache(log);
        _renderer = new Renderer(_fonts, _pictures);
    }

    // With KAVRO_RSS=1 too, each step says the process's resident memory (where start-up memory goes).
    private void Trace(string what)
    {
        if (Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1") _log($"{what} at {_sinceStart():0} ms" + (OperatingSystem.IsLinux() && Environment.GetEnvironmentVariable("KAVRO_RSS") == "1" ? " " + string.Join(" ", File.ReadAllLines("/proc/self/status").Where(l => l.StartsWith("RssAnon") || l.StartsWith("RssFile"))) : ""));
    }

    public RaylibSound Sound { get; }
    /// <summary>The window's kept size, place and mode, and its full-screen key.</summary>
    public WindowPlacement? Placement { get; set; }
    public Fonts Fonts => _fonts!;
    /// <summary>Called once, when the player is first about to fill in a form (a sign-in, a sign-up): on
    /// a screen with a field, once they have pressed or typed anything. This window's own server
    /// starts then, while they type; a screen left alone, or a match against the computer, needs none.</summary>
    public Action? ServerWanted { get; set; }
    /// <summary>Milliseconds from the process start to the first drawn frame.</summary>
    public double FirstFrameMs { get; private set; } = -1;

    private static unsafe void SetIcon()
    {
        using var raster = Painter.Paint(new PaintKey(Pictures.Logo, 64, 64, 0, Rgba.White, 0, 0, Rgba.Clear));
        var bytes = raster.ToRgba();
        fixed (byte* p = bytes)
            Raylib.SetWindowIcon(new Image { Data = p, Width = raster.W, Height = raster.H, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
    }

    public static Viewport CurrentViewport()
    {
        var dpi = Raylib.GetWindowScaleDPI();
        return Viewport.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), MathF.Max(1, MathF.Max(dpi.X, dpi.Y)));
    }

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _first = true;

    // SIGTERM or Ctrl+C ends the loop like the window's close button, so the embedded server
    // stops and hands its data folder on instead of dying with the lock held.
    private static volatile bool _closeAsked;
    private static readonly System.Runtime.InteropServices.PosixSignalRegistration[] Signals =
        OperatingSystem.IsWindows() ? [] :
        [
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, AskClose),
            System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGINT, AskClose),
        ];

    private static void AskClose(System.Runtime.InteropServices.PosixSignalContext context)
    {
        context.Cancel = true;
        _closeAsked = true;
    }

    private static bool ShouldClose() => _closeAsked || Raylib.WindowShouldClose();

    /// <summary>Shows an app until a task is done (the start-up screen while the server starts). False when the window was closed.</summary>
    public bool RunWhile(App app, Task pending)
    {
        while (!pending.IsCompleted)
        {
            if (ShouldClose()) return false;
            Step(app, null);
        }
        return true;
    }

    /// <summary>Runs until the window closes, the app quits or the script ends with quit. Returns the exit code.</summary>
    public int Run(App app, Script? script)
    {
        GC.KeepAlive(Signals);
        while (!ShouldClose() && !app.QuitRequested)
        {
            var code = Step(app, script);
            if (code >= 0) return code;
        }
        return 0;
    }

    private readonly RedrawGate _gate = new();
    private Screen? _formChecked;
    private long _formInputs;
    private double _lastFrameAt;
    private bool _drewLast;
    private ulong _hoverScene;
    private Vector2 _hoverMouse = new(float.NaN);

    /// <summary>
    /// One frame; an exit code when the script says the run is over, else -1. The game's frame runs
    /// 60 times a second, so timers and turn clocks keep their time; the window is drawn only when
    /// the picture changed. Between frames the host sleeps, and a posted callback wakes it at once.
    /// </summary>
    private int Step(App app, Script? script)
    {
        var clock = _clock;
        // Drawing polls the window's events at its end; a frame that drew nothing polls them here.
        if (!_drewLast && !_first) Raylib.PollInputEvents();
        var first = _first;
        var now = clock.Elapsed.TotalSeconds;
        var dt = first ? 1 / 60.0 : Math.Clamp(now - _lastFrameAt, 0, 0.1);
        _lastFrameAt = now;
        var view = CurrentViewport();
        _input.Poll(app, view);
        if (Placement is { } placement)
        {
            if (_input.TakeFullScreen() || script?.TakeFullScreen() == true) placement.Toggle();
            if (script?.TakeResize() is { } size) Raylib.SetWindowSize(size.W, size.H);
            placement.Update();
        }
        if (script != null)
        {
            try { script.Step(app, now); }
            catch (ScriptError e)
            {
                Console.Error.WriteLine(e.Message);
                return 2;
            }
            if (script.QuitAsked) return 0;
        }
        if (first) Trace("first frame starts");
        app.Frame(dt);
        if (first) Trace("first screen built");
        Sound.Update();

        var screen = app.Current;
        if (ServerWanted != null && screen != null && app.PlayerInputs > 0 && (screen != _formChecked || app.PlayerInputs != _formInputs))
        {
            _formChecked = screen;
            _formInputs = app.PlayerInputs;
            if (screen.Root.Descendants().Any(n => n is InputField { ReadOnly: false } && n.Shown))
            {
                ServerWanted();
                ServerWanted = null;
            }
        }
        var scene = screen == null ? 0 : RedrawGate.Stamp(screen);
        if (screen != null) Hover(screen, view, scene);
        var look = HostStamp(scene, view, screen, app.Time);
        _drewLast = first || script?.PendingScreenshot != null || _gate.Due(look);
        if (_drewLast)
        {
            _stillFrames = 0;
            Draw(app, view, script);
            _gate.Drawn(look);
            // Letters first met in this frame drew as blanks; the next frame draws them.
            if (_fonts!.Stale) _gate.Invalidate();
        }
        else
        {
            if (_hiddenPending && screen != null)
            {
                // The pictures the screen shows later, painted while it stands still.
                _hiddenPending = false;
                _renderer!.Prepare(screen, view, hidden: true);
            }
            SettleMemory();
            var rest = FrameSeconds - (clock.Elapsed.TotalSeconds - now);
            if (rest > 0) app.WaitForWork(TimeSpan.FromSeconds(rest));
        }
        TraceRate(now);
        if (first)
        {
            _first = false;
            FirstFrameMs = _sinceStart();
            _log($"first frame drawn {FirstFrameMs:0} ms after start ({_pictures!.PaintMs:0} ms painting)");
        }
        return -1;
    }

    private const double FrameSeconds = 1 / 60.0;
    private int _stillFrames;
    private bool _settled;
    private long _screenFrame;

    /// <summary>
    /// Once a screen, when it has stood still for two seconds (its pictures painted; on the first,
    /// the server started): the garbage of getting there is collected and the freed memory handed
    /// back to the system, in a pause nobody sees.
    /// </summary>
    private void SettleMemory()
    {
        if (_settled || ++_stillFrames < 120) return;
        _settled = true;
        var clock = Stopwatch.StartNew();
        var dropped = _pictures!.DropUnusedSince(_screenFrame);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Pixels.ReturnFreeMemory();
        if (Tracing)
        {
            var gc = GC.GetGCMemoryInfo();
            _log($"memory settled in {clock.Elapsed.TotalMilliseconds:0} ms on screen {_prepared?.Name} ({dropped} textures of screens before dropped): managed heap {gc.HeapSizeBytes >> 20} MB, committed {gc.TotalCommittedBytes >> 20} MB, {_pictures!.Count} textures");
        }
    }
    private static readonly bool Tracing = DesktopOptions.Tracing;
    private double _rateSince;
    private long _rateDrawn;

    /// <summary>With KAVRO_TRACE, how many frames were drawn in each five seconds (60 a second while
    /// something moves, none while the screen stands still).</summary>
    private void TraceRate(double now)
    {
        if (!Tracing || now - _rateSince < 5) return;
        _log($"drew {_gate.DrawnFrames - _rateDrawn} frames in {now - _rateSince:0.0} s on screen {_prepared?.Name ?? "none"}");
        _rateSince = now;
        _rateDrawn = _gate.DrawnFrames;
    }

    /// <summary>The scene with what the window adds: its size, the hovered button, the caret's blink,
    /// and the window's own state (a restored or refocused window is drawn again).</summary>
    private ulong HostStamp(ulong scene, Viewport view, Screen? screen, double time)
    {
        var h = scene;
        h = h * 31 + (ulong)view.GetHashCode();
        h = h * 31 + (ulong)(_renderer!.Hovered == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(_renderer.Hovered));
        h = h * 31 + (screen != null && _renderer.CaretVisible(screen, time) ? 1UL : 0UL);
        h = h * 31 + (Raylib.IsWindowFocused() ? 2UL : 0UL) + (Raylib.IsWindowMinimized() ? 4UL : 0UL);
        return h;
    }

    private void Draw(App app, Viewport view, Script? script)
    {
        Raylib.BeginDrawing();
        var screen = app.Current;
        var bg = screen?.Background ?? Rgba.Hex("#20154a");
        // The bars beside the canvas: a darker shade of the screen's background.
        Raylib.ClearBackground(ToColor(new Rgba(bg.R * 0.55f, bg.G * 0.55f, bg.B * 0.55f)));
        Raylib.DrawRectangleRec(new Rectangle(view.OffsetX, view.OffsetY, App.CanvasWidth * view.Scale, App.CanvasHeight * view.Scale), ToColor(bg));
        if (screen != null)
        {
            if (screen != _prepared || view != _preparedView)
            {
                // A new screen may settle the memory again once it stands still.
                if (screen != _prepared)
                {
                    _settled = false;
                    _screenFrame = _pictures!.Frame;
                }
                _renderer!.Prepare(screen, view);
                if (_first) Trace("pictures painted");
                _prepared = screen;
                _preparedView = view;
                _hiddenPending = true;
            }
            else if (_hiddenPending)
            {
                // One frame later, while the screen settles: the pictures it shows later.
                _hiddenPending = false;
                _renderer!.Prepare(screen, view, hidden: true);
            }
            _renderer!.Draw(screen, view, app.Time);
            if (_first) Trace("screen drawn");
        }
        if (script?.PendingScreenshot is { } file)
        {
            Rlgl.DrawRenderBatchActive();
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, file);
            Raylib.UnloadImage(img);
            if (ok)
            {
                script.PendingScreenshot = null;
                _log($"screenshot {file}");
            }
        }
        Raylib.EndDrawing();
        _pictures!.EndFrame();
    }

    private MouseCursor _cursor = MouseCursor.Default;

    /// <summary>A pointing-hand cursor and a brighter face over a button that can be pressed; a text
    /// cursor over a field. Looked up again only when the mouse or the screen moved.</summary>
    private void Hover(Screen screen, Viewport view, ulong scene)
    {
        var mouse = Raylib.IsCursorOnScreen() ? Raylib.GetMousePosition() : new Vector2(float.NaN);
        if (scene == _hoverScene && (mouse == _hoverMouse || float.IsNaN(mouse.X) && float.IsNaN(_hoverMouse.X))) return;
        _hoverScene = scene;
        _hoverMouse = mouse;
        var over = float.IsNaN(mouse.X) ? null : screen.HitTest(view.ToCanvas(mouse));
        _renderer!.Hovered = over is Button { Interactable: true } ? over : null;
        var cursor = over switch
        {
            Button { Interactable: true } => MouseCursor.PointingHand,
            InputField { ReadOnly: false } => MouseCursor.IBeam,
            _ => MouseCursor.Default,
        };
        if (cursor == _cursor) return;
        _cursor = cursor;
        Raylib.SetMouseCursor(cursor);
    }

    private static Color ToColor(Rgba c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);

    public void Dispose()
    {
        _pictures?.Dispose();
        _fonts?.Dispose();
        Sound.Dispose();
        Raylib.CloseWindow();
    }
}
