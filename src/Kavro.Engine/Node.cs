using System.Numerics;

namespace Kavro.Engine;

/// <summary>
/// A named object of a screen. <see cref="Position"/> is where the node's centre sits in its parent's
/// frame, whose origin is the parent's top-left corner (y grows downwards). Rotation (degrees,
/// clockwise) and scale turn about the node's centre.
/// </summary>
public class Node
{
    private readonly List<Node> _children = new();
    private int _insertion;

    public Node(string name, float x = 0, float y = 0, float w = 0, float h = 0)
    {
        Name = name;
        Position = new Vector2(x, y);
        Size = new Vector2(w, h);
    }

    public string Name { get; set; }
    public Node? Parent { get; private set; }
    public IReadOnlyList<Node> Children => _children;
    public Screen? Screen { get; internal set; }

    /// <summary>Shown by itself; <see cref="Shown"/> also asks the parents.</summary>
    public bool Active { get; set; } = true;
    public Vector2 Position { get; set; }
    public Vector2 Size { get; set; }
    public Vector2 Scale { get; set; } = Vector2.One;
    public float Rotation { get; set; }
    public Rgba Tint { get; set; } = Rgba.White;
    /// <summary>Alpha multiplied into this node and every child.</summary>
    public float Alpha { get; set; } = 1f;
    /// <summary>Draw-order value: siblings are drawn in ascending order, ties in insertion order.</summary>
    public int Order { get; set; }
    /// <summary>Swallows pointer input so nothing under it is tapped (modal panels).</summary>
    public bool BlocksInput { get; set; }
    /// <summary>The button the back key presses while this node is shown and the highest such in
    /// order: a dialog's close or cancel, so Escape leaves the dialog before the screen.</summary>
    public Button? Dismiss { get; set; }

    // Transient offsets written by animators; part of the drawn and hit-tested transform.
    public Vector2 AnimOffset { get; set; }
    public float AnimScale { get; set; } = 1f;
    public float AnimRotation { get; set; }

    internal int Insertion => _insertion;

    public float X { get => Position.X; set => Position = new Vector2(value, Position.Y); }
    public float Y { get => Position.Y; set => Position = new Vector2(Position.X, value); }
    public float Width { get => Size.X; set => Size = new Vector2(value, Size.Y); }
    public float Height { get => Size.Y; set => Size = new Vector2(Size.X, value); }

    public bool Shown => Active && (Parent?.Shown ?? true);

    public void Show() => Active = true;
    public void Hide() => Active = false;
    public void SetActive(bool on) => Active = on;

    public T Add<T>(T child) where T : Node
    {
        child.Parent?._children.Remove(child);
        child.Parent = this;
        child._insertion = _children.Count == 0 ? 0 : _children[^1]._insertion + 1;
        _children.Add(child);
        child.Attach(Screen);
        return child;
    }

    public void Remove(Node child)
    {
        if (_children.Remove(child))
        {
            child.Parent = null;
            child.Attach(null);
        }
    }

    public void ClearChildren()
    {
        foreach (var c in _children.ToArray()) Remove(c);
    }

    private void Attach(Screen? screen)
    {
        if (Screen != screen)
        {
            Screen?.Untrack(this);
            Screen = screen;
            screen?.Track(this);
        }
        foreach (var c in _children) c.Attach(screen);
    }

    public string Path => Parent == null ? "" : (Parent.Parent == null ? Name : Parent.Path + "/" + Name);

    /// <summary>Finds a descendant by a '/'-separated path of names.</summary>
    public Node? Find(string path)
    {
        Node? at = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            at = at._children.FirstOrDefault(c => c.Name == part);
            if (at == null) return null;
        }
        return at;
    }

    public T Get<T>(string path) where T : Node =>
        Find(path) as T ?? throw new InvalidOperationException($"no {typeof(T).Name} at '{path}' under '{Name}'");

    public IEnumerable<Node> Descendants()
    {
        foreach (var c in _children)
        {
            yield return c;
            foreach (var d in c.Descendants()) yield return d;
        }
    }

    /// <summary>Children in draw order.</summary>
    public IEnumerable<Node> ChildrenInDrawOrder()
    {
        if (_children.Count < 2) return _children;
        return _children.OrderBy(c => c.Order).ThenBy(c => c._insertion);
    }

    /// <summary>Maps this node's local frame (origin top-left) to its parent's frame.</summary>
    public Matrix3x2 LocalMatrix
    {
        get
        {
            var s = Scale * AnimScale;
            return Matrix3x2.CreateTranslation(-Size.X / 2, -Size.Y / 2)
                 * Matrix3x2.CreateScale(s)
                 * Matrix3x2.CreateRotation((Rotation + AnimRotation) * MathF.PI / 180f)
                 * Matrix3x2.CreateTranslation(Position + AnimOffset);
        }
    }

    /// <summary>Maps this node's local frame to the canvas.</summary>
    public Matrix3x2 WorldMatrix => Parent == null ? LocalMatrix : LocalMatrix * Parent.WorldMatrix;

    public float WorldAlpha => Alpha * (Parent?.WorldAlpha ?? 1f);

    /// <summary>The centre of this node on the canvas.</summary>
    public Vector2 WorldCenter => Vector2.Transform(Size / 2, WorldMatrix);

    /// <summary>A point of the canvas in this node's local frame.</summary>
    public Vector2 ToLocal(Vector2 canvas)
    {
        Matrix3x2.Invert(WorldMatrix, out var inv);
        return Vector2.Transform(canvas, inv);
    }

    public bool Contains(Vector2 canvas)
    {
        var p = ToLocal(canvas);
        return p.X >= 0 && p.Y >= 0 && p.X <= Size.X && p.Y <= Size.Y;
    }

    /// <summary>Whether a pointer on this node does something (or must be stopped here).</summary>
    public virtual bool TakesPointer => BlocksInput;

    public override string ToString() => $"{GetType().Name} '{Path}'";
}
