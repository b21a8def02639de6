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
