using System.Numerics;

namespace Kavro.Engine;

/// <summary>A clipped area whose <see cref="Content"/> grows downwards and scrolls.</summary>
public class ScrollArea : Node
{
    public ScrollArea(string name, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h)
    {
        Content = Add(new Node("content", w / 2, 0, w, 0));
    }
    public Node Content { get; }
    public float ScrollY { get; private set; }
    public float MaxScroll => Math.Max(0, Content.Height - Height);
    public override bool TakesPointer => true;

    public void ScrollBy(float dy) => ScrollTo(ScrollY + dy);
    public void ScrollTo(float y)
    {
        ScrollY = Math.Clamp(y, 0, MaxScroll);
        Content.Position = new Vector2(Width / 2, Content.Height / 2 - ScrollY);
    }

    /// <summary>Sets the content height (rows below 0 are laid out by the caller) and keeps the scroll in range.</summary>
    public void SetContentHeight(float h)
    {
        Content.Size = new Vector2(Width, h);
        ScrollTo(ScrollY);
    }
}
