namespace Kavro.Engine;

/// <summary>A failed step of a headless run, with what went wrong in words.</summary>
public sealed class HostException(string message) : Exception(message);

/// <summary>
/// The frame loop with no window, for tests and scripts: fixed frame steps in virtual time.
/// Every step fails with a clear message instead of doing nothing.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(App app, double step = 1 / 60.0)
    {
        App = app;
        Step = step;
    }

    public App App { get; }
    public double Step { get; }
    public Screen Screen => App.Current ?? throw new HostException("no screen is open");
    public string ScreenName => App.CurrentName;

    /// <summary>Opens the first screen.</summary>
    public HeadlessHost Start(string screen)
    {
        App.SwitchTo(screen);
        Frame();
        return this;
    }

    /// <summary>Real seconds a frame may wait for the open screen's outside operations to answer.</summary>
    public double RequestTimeout { get; set; } = 30;

    /// <summary>
    /// Runs one frame. Virtual time stands still while the open screen waits for an outside
    /// answer (a web request), so a run does not depend on how fast the answer comes.
    /// </summary>
    public void Frame()
    {
        if (App.Current is { InFlight: > 0 } screen)
        {
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (screen.InFlight > 0)
            {
                if (clock.Elapsed.TotalSeconds > RequestTimeout)
                    throw new HostException($"screen '{screen.Name}' waited {RequestTimeout:0} s for an answer that never came");
                Thread.Sleep(1);
            }
        }
        App.Frame(Step);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Step - 1e-9);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of virtual time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        var end = App.Time + maxSeconds;
        while (!condition())
        {
            if (App.Time >= end)
                throw new HostException($"waited {maxSeconds:0.##} s of virtual time for {what}; screen '{ScreenName}'");
            Frame();
        }
    }

    public void RunUntilScreen(string screen, double maxSeconds = 30) =>
        RunUntil(() => ScreenName == screen, maxSeconds, $"screen '{screen}'");

    public Node Node(string pathOrName)
    {
        var n = Screen.Resolve(pathOrName, out var problem);
        if (problem != null) throw new HostException(problem);
        return n;
    }

    public T Node<T>(string pathOrName) where T : Node =>
        Node(pathOrName) as T ?? throw new HostException($"'{pathOrName}' on screen '{ScreenName}' is not a {typeof(T).Name}");

    public bool Exists(string pathOrName)
    {
        Screen.Resolve(pathOrName, out var problem);
        return problem == null;
    }

    public bool Visible(string pathOrName) => Node(pathOrName).Shown;

    public string Text(string pathOrName) => Node(pathOrName) switch
    {
        Label l => l.Text,
        Button b => b.Text,
        InputField f => f.Text,
        var n => throw new HostException($"'{n.Path}' on screen '{ScreenName}' has no text"),
    };

    /// <summary>Checks the node can be tapped as a player would, then taps it and runs a frame.</summary>
    public void Tap(string pathOrName)
    {
        var n = Node(pathOrName);
        CheckTappable(n, pathOrName);
        App.Enqueue(new InputEvent.TapNode(n));
        Frame();
    }

    public bool CanTap(string pathOrName)
    {
        try { CheckTappable(Node(pathOrName), pathOrName); return true; }
        catch (HostException) { return false; }
    }

    private void CheckTappable(Node n, string asked)
    {
        if (!n.Shown) throw new HostException($"'{asked}' on screen '{ScreenName}' is hidden");
        if (n is Button { Interactable: false }) throw new HostException($"button '{asked}' on screen '{ScreenName}' is unusable");
        if (!n.TakesPointer) throw new HostException($"'{asked}' on screen '{ScreenName}' is a {n.GetType().Name}, which takes no taps");
        var top = Screen.HitTest(n.WorldCenter);
        if (top != n && !IsUnder(top, n))
            throw new HostException($"'{asked}' on screen '{ScreenName}' is covered by '{top?.Path ?? "nothing (off the canvas)"}'");
    }

    private static bool IsUnder(Node? n, Node ancestor)
    {
        for (; n != null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Focuses the field, replaces its text by typing, and runs a frame.</summary>
    public void Type(string pathOrName, string text)
    {
        var f = Node<InputField>(pathOrName);
        CheckTappable(f, pathOrName);
        if (f.ReadOnly) throw new HostException($"field '{pathOrName}' on screen '{ScreenName}' is read-only");
        App.Enqueue(new InputEvent.TapNode(f));
        Frame();
        f.Text = "";
        f.Caret = 0;
        App.Enqueue(new InputEvent.Text(text));
        Frame();
    }

    public void Key(Key key)
    {
        App.Enqueue(new InputEvent.KeyDown(key));
        Frame();
    }

    public void Back()
    {
        App.Enqueue(new InputEvent.Back());
        Frame();
    }

    public void Focus(bool focused)
    {
        App.Enqueue(new InputEvent.Focus(focused));
        Frame();
    }
}
