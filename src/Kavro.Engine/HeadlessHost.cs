namespace Kavro.Engine;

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
    /// Skips idle virtual time: when nothing waits for a frame (no input, no callback, no request in
    /// flight, no sequence asking every frame), one frame jumps, in whole steps, to the next
    /// scheduled thing (a sequence's wait, a tween's end, a component's timer), at most
    /// <see cref="MaxSkip"/> seconds. What happens happens on the same frame time as step by step;
    /// only the frames between, where nothing is scheduled, are not run (a run that watches every
    /// frame of an animation keeps this off, the default).
    /// </summary>
    public bool SkipIdleTime { get; set; }

    /// <summary>The longest jump of one skipping frame, for components that keep time by themselves.</summary>
    public double MaxSkip { get; set; } = 1;

    /// <summary>Frames run since the host was made.</summary>
    public long FramesRun { get; private set; }

    /// <summary>
    /// Runs one frame. Virtual time stands still while the open screen waits for an outside
    /// answer (a web request), so a run does not depend on how fast the answer comes.
    /// </summary>
    public void Frame() => Frame(double.PositiveInfinity);

    /// <summary>One frame that, skipping idle time, goes no further than <paramref name="until"/>.</summary>
    private void Frame(double until)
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
        FramesRun++;
        App.Frame(Step * IdleSteps(until));
    }

    /// <summary>How many steps this frame may take: one, or up to the next scheduled thing.</summary>
    private int IdleSteps(double until)
    {
        if (!SkipIdleTime || App.Current is not { } screen || App.HasWork || screen.InFlight > 0) return 1;
        var now = App.Time;
        var due = Math.Min(Math.Min(screen.NextDue(), until), now + MaxSkip);
        // The frame that resumes a wait is the first at or past its time, as step by step.
        var steps = Math.Ceiling((due - now - 1e-9) / Step);
        return steps >= 2 ? (int)Math.Min(steps, int.MaxValue) : 1;
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) Frame();
    }

    public void Advance(double seconds)
    {
        var frames = (int)Math.Ceiling(seconds / Step - 1e-9);
        if (!SkipIdleTime)
        {
            for (var i = 0; i < frames; i++) Frame();
            return;
        }
        var end = App.Time + frames * Step - Step / 2;
        while (App.Time < end) Frame(end + Step / 2);
    }

    /// <summary>Runs frames until the condition holds; fails after <paramref name="maxSeconds"/> of virtual time.</summary>
    public void RunUntil(Func<bool> condition, double maxSeconds, string what)
    {
        var end = App.Time + maxSeconds;
        while (!condition())
        {
            if (App.Time >= end)
                throw new HostException($"waited {maxSeconds:0.##} s of virtual time for {what}; screen '{ScreenName}'");
            Frame(end);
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
