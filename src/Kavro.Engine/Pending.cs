namespace Kavro.Engine;

/// <summary>
/// The answer of an operation started by a screen. It completes at the start of a frame; when the
/// screen has ended before then, the answer is dropped and <see cref="IsDone"/> stays false.
/// </summary>
public sealed class Pending<T> : IPending
{
    internal Pending() { }
    public bool IsDone { get; private set; }
    public T? Result { get; private set; }
    public Exception? Error { get; private set; }
    internal Action<T?, Exception?>? Then;

    internal void Complete(T? result, Exception? error)
    {
        Result = result;
        Error = error;
        IsDone = true;
        Then?.Invoke(result, error);
    }
}
