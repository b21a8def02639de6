namespace Kavro.Desktop;

/// <summary>A script line that cannot run, with its line number and why.</summary>
public sealed class ScriptError(int line, string why) : Exception($"script line {line}: {why}")
{
    public int Line { get; } = line;
    public string Why { get; } = why;
}
