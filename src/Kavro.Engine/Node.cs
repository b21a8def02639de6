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

public enum Align { Left, Center, Right }
public enum VAlign { Top, Middle, Bottom }

public class Label : Node
{
    public Label(string name, string text = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Text = text;
    public string Text { get; set; }
    public float FontSize { get; set; } = 40;
    public Rgba Color { get; set; } = Rgba.White;
    public Align Align { get; set; } = Align.Center;
    public VAlign VAlign { get; set; } = VAlign.Middle;
    public bool Bold { get; set; }
    public bool Wrap { get; set; }
    /// <summary>A soft drop shadow behind the text, for text on busy pictures.</summary>
    public bool Shadow { get; set; }
}

public enum FillMode { None, Horizontal, Vertical, Radial }

/// <summary>A named picture painted by the host, tinted, optionally filled only in part.</summary>
public class Picture : Node
{
    public Picture(string name, string picture = Pictures.Panel, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Image = picture;
    /// <summary>Name of the painted picture (see <see cref="Pictures"/>).</summary>
    public string Image { get; set; }
    public float Fill { get; set; } = 1f;
    public FillMode FillMode { get; set; } = FillMode.None;
    /// <summary>Corner radius for panels, in logical units.</summary>
    public float Corner { get; set; }
    /// <summary>Outline width (0 none) and colour for panels.</summary>
    public float Outline { get; set; }
    public Rgba OutlineColor { get; set; } = Rgba.Black.WithAlpha(0.25f);
}

/// <summary>A tappable picture with an optional caption. Unusable buttons ignore taps.</summary>
public class Button : Picture
{
    public Button(string name, string text = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, Pictures.Panel, x, y, w, h) => Text = text;
    public string Text { get; set; }
    public float FontSize { get; set; } = 44;
    public Rgba TextColor { get; set; } = Rgba.White;
    public bool Bold { get; set; } = true;
    /// <summary>A small icon drawn left of the caption (a picture name), or null.</summary>
    public string? Icon { get; set; }
    public bool Interactable { get; set; } = true;
    /// <summary>True while a pointer holds it down (hosts draw it pressed).</summary>
    public bool Pressed { get; internal set; }
    public Action? OnTap { get; set; }
    /// <summary>The operation this button runs, for scripts and logs ("button.vspc").</summary>
    public string? Operation { get; set; }

    public override bool TakesPointer => true;

    internal void Tap()
    {
        if (Interactable) OnTap?.Invoke();
    }
}

/// <summary>A one-line text field. Editing (caret, backspace, paste) is the engine's; hosts only draw it.</summary>
public class InputField : Picture
{
    public InputField(string name, string placeholder = "", float x = 0, float y = 0, float w = 0, float h = 0) : base(name, Pictures.Field, x, y, w, h) => Placeholder = placeholder;
    private string _text = "";
    public string Text
    {
        get => _text;
        set
        {
            var v = value ?? "";
            if (MaxLength > 0 && v.Length > MaxLength) v = v[..MaxLength];
            if (v == _text) return;
            _text = v;
            Caret = Math.Clamp(Caret, 0, _text.Length);
            OnChanged?.Invoke(_text);
        }
    }
    public string Placeholder { get; set; }
    public bool Password { get; set; }
    public bool ReadOnly { get; set; }
    public int MaxLength { get; set; }
    /// <summary>Only digits are accepted (phone numbers, codes, amounts).</summary>
    public bool DigitsOnly { get; set; }
    public float FontSize { get; set; } = 42;
    public Rgba TextColor { get; set; } = Rgba.Hex("#1f2340");
    public int Caret { get; set; }
    public bool Focused => Screen?.Focused == this;
    public Action<string>? OnChanged { get; set; }
    public Action? OnSubmit { get; set; }
    public override bool TakesPointer => true;

    /// <summary>What the host draws: the text, or dots for a password.</summary>
    public string Display => Password ? new string('•', _text.Length) : _text;

    internal void Insert(string s)
    {
        if (ReadOnly) return;
        var accepted = new string(s.Where(c => !char.IsControl(c) && (!DigitsOnly || char.IsAsciiDigit(c))).ToArray());
        if (accepted.Length == 0) return;
        if (MaxLength > 0) accepted = accepted[..Math.Min(accepted.Length, Math.Max(0, MaxLength - _text.Length))];
        var at = Math.Clamp(Caret, 0, _text.Length);
        Text = _text.Insert(at, accepted);
        Caret = at + accepted.Length;
    }

    internal void Backspace()
    {
        if (ReadOnly || Caret <= 0 || _text.Length == 0) return;
        var at = Math.Clamp(Caret, 0, _text.Length);
        Caret = at - 1;
        Text = _text.Remove(at - 1, 1);
    }

    internal void Delete()
    {
        if (ReadOnly || Caret >= _text.Length) return;
        Text = _text.Remove(Caret, 1);
    }
}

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

/// <summary>A particle effect the host draws while it plays (confetti, sparkles).</summary>
public class Effect : Node
{
    public Effect(string name, string kind, float x = 0, float y = 0, float w = 0, float h = 0) : base(name, x, y, w, h) => Kind = kind;
    public string Kind { get; set; }
    public bool Playing { get; private set; }
    public float Elapsed { get; private set; }
    public int Seed { get; set; } = 7;
    public void Play() { Playing = true; Elapsed = 0; }
    public void Stop() => Playing = false;
    internal void Tick(float dt) { if (Playing) Elapsed += dt; }
}
