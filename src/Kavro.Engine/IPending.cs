namespace Kavro.Engine;

/// <summary>An outside operation (a web request, say) whose answer takes effect on the frame thread.</summary>
public interface IPending
{
    bool IsDone { get; }
}
