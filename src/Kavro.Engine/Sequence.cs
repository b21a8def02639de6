using System.Collections;

namespace Kavro.Engine;

/// <summary>What a timed sequence waits for between its steps. Yielding null waits one frame.</summary>
public abstract class Wait
{
    /// <summary>Resume on the first frame whose time is at or past now + seconds.</summary>
    public static Wait Seconds(double seconds) => new SecondsWait(seconds);
    /// <summary>Resume on the first frame (after this one) on which the condition holds.</summary>
    public static Wait Until(Func<bool> condition) => new UntilWait(condition);
    /// <summary>Resume once the request has completed (its answer delivered on the frame thread).</summary>
    public static Wait For(IPending request) => new UntilWait(() => request.IsDone);
    /// <summary>Resume once another sequence has ended.</summary>
    public static Wait For(Sequence other) => new UntilWait(() => other.Finished);
    public static readonly Wait NextFrame = new UntilWait(() => true);

    internal abstract void Begin(double now);
    internal abstract bool Ready(double now);
    /// <summary>The app time this wait is over, when time alone decides it; minus infinity when it
    /// must be asked every frame.</summary>
    internal virtual double Due => double.NegativeInfinity;

    private sealed class SecondsWait(double seconds) : Wait
    {
        private double _due;
        internal override void Begin(double now) => _due = now + seconds;
        // A hair of tolerance so 0.58 s at 1/60 s steps resumes on frame 35, not 36, despite rounding.
        internal override bool Ready(double now) => now >= _due - 1e-9;
        internal override double Due => _due;
    }

    private sealed class UntilWait(Func<bool> condition) : Wait
    {
        internal override void Begin(double now) { }
        internal override bool Ready(double now) => condition();
    }
}

/// <summary>A running timed sequence: a C# iterator resumed on the frame thread.</summary>
public sealed class Sequence
{
    private readonly IEnumerator _routine;
    private Wait? _wait;
    private long _startedFrame;
    internal Sequence(IEnumerator routine, string name)
    {
        _routine = routine;
        Name = name;
    }
    public string Name { get; }
    public bool Finished { get; private set; }
    /// <summary>The app time this sequence next needs a frame (minus infinity: every frame).</summary>
    internal double Due => Finished ? double.PositiveInfinity : _wait?.Due ?? double.NegativeInfinity;
    public void Stop() => Finished = true;

    /// <summary>Runs the first step at once, as a coroutine started from a handler would.</summary>
    internal void Begin(double now, long frame)
    {
        _startedFrame = frame;
        Step(now);
    }

    internal void Tick(double now, long frame)
    {
        if (Finished || frame == _startedFrame) return;
        if (_wait != null && !_wait.Ready(now)) return;
        Step(now);
    }

    private void Step(double now)
    {
        if (Finished) return;
        if (!_routine.MoveNext()) { Finished = true; return; }
        _wait = _routine.Current switch
        {
            null => Wait.NextFrame,
            Wait w => w,
            IEnumerator => throw new InvalidOperationException($"sequence '{Name}' yielded a bare iterator; start it and yield Wait.For(sequence)"),
            var other => throw new InvalidOperationException($"sequence '{Name}' yielded {other.GetType().Name}; yield a Wait"),
        };
        _wait.Begin(now);
    }
}

/// <summary>The sequences of one screen; ending the screen ends them all.</summary>
public sealed class Scheduler
{
    private readonly List<Sequence> _running = new();
    public int Count => _running.Count;

    internal Sequence Start(IEnumerator routine, string name, double now, long frame)
    {
        var s = new Sequence(routine, name);
        _running.Add(s);
        s.Begin(now, frame);
        return s;
    }

    internal void Tick(double now, long frame)
    {
        // Sequences started during this pass wait for the next frame.
        var n = _running.Count;
        for (var i = 0; i < n; i++) _running[i].Tick(now, frame);
        _running.RemoveAll(s => s.Finished);
    }

    /// <summary>The earliest app time a running sequence needs a frame.</summary>
    internal double NextDue()
    {
        var due = double.PositiveInfinity;
        foreach (var s in _running) due = Math.Min(due, s.Due);
        return due;
    }

    internal void StopAll()
    {
        foreach (var s in _running) s.Stop();
        _running.Clear();
    }
}
