using System.Numerics;

namespace Kavro.Engine;

/// <summary>One input event from a host; the app applies them at the start of the next frame.</summary>
public abstract record InputEvent
{
    public sealed record PointerDown(Vector2 At) : InputEvent;
    public sealed record PointerMove(Vector2 At) : InputEvent;
    public sealed record PointerUp(Vector2 At) : InputEvent;
    public sealed record Wheel(Vector2 At, float Dy) : InputEvent;
    /// <summary>A tap straight on a node (the headless host and scripts).</summary>
    public sealed record TapNode(Node Node) : InputEvent;
    public sealed record KeyDown(Key Key, bool Shift = false) : InputEvent;
    public sealed record Text(string Chars) : InputEvent;
    public sealed record Back : InputEvent;
    public sealed record Focus(bool Focused) : InputEvent;
}
