using System.Collections;

namespace Kavro.Engine;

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
