/*
 * Polls raylib's mouse, key and character state once a frame and queues the result on the app as
 * input events, which the host does just before it runs the app's frame. Poll handles focus first,
 * then the mouse, then the keyboard, so one frame's events reach the queue in that order. The
 * fields remember the previous poll, because moves, releases and focus changes are found by
 * comparing with it. A full-screen request is not queued: it waits in a flag until the host takes
 * it.
 */
using System.Numerics;
using Kavro.Desktop.Rendering;
using Kavro.Engine;
using Raylib_cs;
using EKey = Kavro.Engine.Key;

namespace Kavro.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the engine's input events: the mouse is a finger
/// on the canvas, typed characters are text, editing and game keys are key presses, Escape is the
/// back key and Ctrl+V pastes.
/// </summary>
public sealed class DesktopInput
{
    /// <summary>
    /// Canvas units for one wheel notch; a notch of 1 is queued as -120, since Mouse flips the
    /// sign.
    /// </summary>
    public const float WheelStep = 120;

    /// <summary>
    /// Keyboard uses the first row whose From matches, and a key without a row makes no KeyDown.
    /// Keypad digits and Enter share the targets of the main keys.
    /// </summary>
    private static readonly (KeyboardKey From, EKey To)[] Keys =
    [
        (KeyboardKey.Enter, EKey.Enter), (KeyboardKey.KpEnter, EKey.Enter), (KeyboardKey.Tab, EKey.Tab),
        (KeyboardKey.Backspace, EKey.Backspace), (KeyboardKey.Delete, EKey.Delete),
        (KeyboardKey.Left, EKey.Left), (KeyboardKey.Right, EKey.Right), (KeyboardKey.Up, EKey.Up), (KeyboardKey.Down, EKey.Down),
        (KeyboardKey.Home, EKey.Home), (KeyboardKey.End, EKey.End), (KeyboardKey.Space, EKey.Space),
        (KeyboardKey.F1, EKey.F1), (KeyboardKey.F2, EKey.F2), (KeyboardKey.F3, EKey.F3), (KeyboardKey.F4, EKey.F4),
        (KeyboardKey.Zero, EKey.D0), (KeyboardKey.One, EKey.D1), (KeyboardKey.Two, EKey.D2), (KeyboardKey.Three, EKey.D3),
        (KeyboardKey.Four, EKey.D4), (KeyboardKey.Five, EKey.D5), (KeyboardKey.Six, EKey.D6), (KeyboardKey.Seven, EKey.D7),
        (KeyboardKey.Eight, EKey.D8), (KeyboardKey.Nine, EKey.D9),
        (KeyboardKey.Kp0, EKey.D0), (KeyboardKey.Kp1, EKey.D1), (KeyboardKey.Kp2, EKey.D2), (KeyboardKey.Kp3, EKey.D3),
        (KeyboardKey.Kp4, EKey.D4), (KeyboardKey.Kp5, EKey.D5), (KeyboardKey.Kp6, EKey.D6), (KeyboardKey.Kp7, EKey.D7),
        (KeyboardKey.Kp8, EKey.D8), (KeyboardKey.Kp9, EKey.D9),
    ];

    // Keys that repeat while held (editing and moving the caret).
    private static readonly KeyboardKey[] Repeating = [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right];

    private static readonly bool Trace = Environment.GetEnvironmentVariable("KAVRO_TRACE") == "1";
    /// <summary>
    /// NaN until the first poll, so the first position seen is not reported as a move. Held in
    /// canvas units, like the events.
    /// </summary>
    private Vector2 _lastMouse = new(float.NaN);
    private bool _down;
    /// <summary>
    /// Null until the first poll, which therefore queues no focus event.
    /// </summary>
    private bool? _focused;
    private bool _fullScreenAsked;

    /// <summary>F11 or Alt+Enter was pressed since the last call.</summary>
    public bool TakeFullScreen()
    {
        var asked = _fullScreenAsked;
        // Cleared on reading, so one key press toggles the window once.
        _fullScreenAsked = false;
        return asked;
    }
    private bool _everFocused;

    public void Poll(App app, Viewport view)
    {
        Focus(app);
        Mouse(app, view);
        Keyboard(app);
    }

    private void Focus(App app)
    {
        var now = Raylib.IsWindowFocused();
        // Set before the test below, so the first change from unfocused to focused is already
        // reported.
        if (now) _everFocused = true;
        // Some displays (a bare X server) never focus a window; only real changes count.
        if (_everFocused && _focused is { } was && was != now) app.Enqueue(new InputEvent.Focus(now));
        _focused = now;
    }

    private void Mouse(App app, Viewport view)
    {
        var at = view.ToCanvas(Raylib.GetMousePosition());
        if (Trace && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonReleased(MouseButton.Left)))
            Console.WriteLine($"[kavro] mouse {(Raylib.IsMouseButtonPressed(MouseButton.Left) ? "down" : "")}{(Raylib.IsMouseButtonReleased(MouseButton.Left) ? "up" : "")} at {at}");
        // A press already carries its position, so it replaces the move of that frame. Press comes
        // before release here, so a click that starts and ends within one frame still queues down,
        // then up.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            _down = true;
            app.Enqueue(new InputEvent.PointerDown(at));
        }
        else if (at != _lastMouse && !float.IsNaN(_lastMouse.X))
            app.Enqueue(new InputEvent.PointerMove(at));
        // Without a press seen earlier, a release is dropped; the app gets no PointerUp without
        // its PointerDown.
        if (_down && Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _down = false;
            app.Enqueue(new InputEvent.PointerUp(at));
        }
        _lastMouse = at;
        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) app.Enqueue(new InputEvent.Wheel(at, -wheel * WheelStep));
    }

    private void Keyboard(App app)
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        var ctrl = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl)
                   || Raylib.IsKeyDown(KeyboardKey.LeftSuper) || Raylib.IsKeyDown(KeyboardKey.RightSuper);
        var shift = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);

        // raylib queues presses and returns 0 when none are left, so several keys hit in one frame
        // are all handled.
        for (var k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (Trace) Console.WriteLine($"[kavro] key {key}");
            if (key == KeyboardKey.Escape) { app.Enqueue(new InputEvent.Back()); continue; }
            // The window's own keys: the game never sees them.
            if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) { _fullScreenAsked = true; continue; }
            if (ctrl && key == KeyboardKey.V)
            {
                var clip = Raylib.GetClipboardText_();
                // A field gets pasted text as one line: "a\r\nb" becomes "a b", because the
                // carriage return goes and the line feed turns into a blank.
                if (!string.IsNullOrEmpty(clip)) app.Enqueue(new InputEvent.Text(clip.Replace("\r", "").Replace('\n', ' ').Replace('\t', ' ')));
                continue;
            }
            foreach (var (from, to) in Keys)
                if (from == key) { app.Enqueue(new InputEvent.KeyDown(to, shift)); break; }
        }
        // The queue above holds first presses only; repeats of a held key are asked for here. A
        // key added to Repeating also needs a row in Keys.
        foreach (var key in Repeating)
            if (Raylib.IsKeyPressedRepeat(key))
                foreach (var (from, to) in Keys)
                    if (from == key) { app.Enqueue(new InputEvent.KeyDown(to, shift)); break; }

        // Characters come apart from keys, so pressing 5 queues both KeyDown D5 and the text "5".
        // Control codes below 32 are skipped, as are characters typed with Ctrl held. Surrogates
        // are left out because ConvertFromUtf32 throws on them.
        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (!ctrl && c >= 32 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) app.Enqueue(new InputEvent.Text(char.ConvertFromUtf32(c)));
    }
}
