using System.Collections;

namespace Kavro.Engine;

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
