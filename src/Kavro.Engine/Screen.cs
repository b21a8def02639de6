using System.Collections;
using System.Numerics;
using System.Reflection;

namespace Kavro.Engine;

/// <summary>
/// One open screen: its node tree, its components, its timed sequences and its pending requests.
/// Nothing of it outlives the switch to the next screen.
/// </summary>
public sealed class Screen
{
    private readonly List<Component> _components = new();
    private readonly Scheduler _scheduler = new();
    private readonly CancellationTokenSource _cts = new();
    // Nodes that move by themselves every frame, so a frame need not visit the whole tree.
    private readonly List<Animator> _animators = new();
    private readonly List<Effect> _effects = new();
    private bool _opened;
    private int _inFlight;

    internal Screen(App app, string name)
    {
        App = app;
        Name = name;
        Root = new Node(name, App.CanvasWidth / 2, App.CanvasHeight / 2, App.CanvasWidth, App.CanvasHeight) { Screen = this };
    }

    public App App { get; }
    public string Name { get; }
    /// <summary>What the screen before handed over with the switch (<see cref="App.SwitchTo(string, object?)"/>), or null.</summary>
    public object? Argument { get; internal init; }
    public Node Root { get; }
    public bool Ended { get; private set; }
    /// <summary>Background colour behind everything (hosts clear to it).</summary>
    public Rgba Background { get; set; } = Rgba.Hex("#20154a");
    public InputField? Focused { get; private set; }
    public IReadOnlyList<Component> Components => _components;
    public int SequenceCount => _scheduler.Count;
    /// <summary>Cancelled when the screen ends, for the operations it started.</summary>
    public CancellationToken Lifetime => _cts.Token;
    /// <summary>Operations started by this screen whose answers have not been queued yet.</summary>
    public int InFlight => Volatile.Read(ref _inFlight);

    public T Add<T>(T node) where T : Node => Root.Add(node);

    /// <summary>Attaches a component to a node (the root when none is given).</summary>
    public T Attach<T>(T component, Node? node = null) where T : Component
    {
        component.Screen = this;
        component.Node = node ?? Root;
        _components.Add(component);
        if (_opened) Open(component);
        return component;
    }

    public T Get<T>() where T : Component =>
        TryGet<T>() ?? throw new InvalidOperationException($"screen '{Name}' has no {typeof(T).Name}");
    public T? TryGet<T>() where T : Component => _components.OfType<T>().FirstOrDefault();
    public IEnumerable<T> All<T>() where T : Component => _components.OfType<T>();

    public Node? Find(string path) => Root.Find(path);

    /// <summary>Every node with this name, in tree order.</summary>
    public List<Node> FindAllNamed(string name)
    {
        var list = new List<Node>();
        foreach (var n in Root.Descendants()) if (n.Name == name) list.Add(n);
        return list;
    }

    /// <summary>A node by path, or by its bare name when that name is unique on the screen.</summary>
    public Node Resolve(string pathOrName, out string? problem)
    {
        problem = null;
        var byPath = Find(pathOrName);
        if (byPath != null) return byPath;
        if (!pathOrName.Contains('/'))
        {
            var named = FindAllNamed(pathOrName);
            if (named.Count == 1) return named[0];
            if (named.Count > 1)
            {
                problem = $"'{pathOrName}' names {named.Count} nodes on screen '{Name}': {string.Join(", ", named.Select(n => n.Path))}";
                return null!;
            }
        }
        problem = $"no node '{pathOrName}' on screen '{Name}'";
        return null!;
    }

    public Sequence StartSequence(IEnumerator routine, string name = "sequence")
    {
        if (Ended) throw new InvalidOperationException($"screen '{Name}' has ended; sequence '{name}' cannot start");
        return _scheduler.Start(routine, name, App.Time, App.FrameCount);
    }

    /// <summary>
    /// Starts an outside operation for this screen. Its answer is delivered at the start of a frame,
    /// and dropped when the screen has ended by then.
    /// </summary>
    public Pending<T> Request<T>(Func<CancellationToken, Task<T>> start, Action<T?, Exception?>? then = null)
    {
        var pending = new Pending<T> { Then = then };
        Interlocked.Increment(ref _inFlight);
        Task<T> task;
        try { task = start(_cts.Token); }
        catch (Exception e) { task = Task.FromException<T>(e); }
        task.ContinueWith(t =>
        {
            var error = t.IsFaulted ? t.Exception!.GetBaseException() : t.IsCanceled ? new OperationCanceledException() : null;
            var result = t.IsCompletedSuccessfully ? t.Result : default;
            App.Post(() => { if (!Ended) pending.Complete(result, error); });
            Interlocked.Decrement(ref _inFlight);
        }, TaskScheduler.Default);
        return pending;
    }

    public void Focus(InputField? field)
    {
        Focused = field is { ReadOnly: false } ? field : null;
        if (Focused != null) Focused.Caret = Focused.Text.Length;
        KeyFocus = Focused;
    }

    /// <summary>The control the keyboard has reached with Tab: a usable button or an editable field.
    /// Enter presses it. Null until Tab is pressed, and again after a pointer press.</summary>
    public Node? KeyFocus { get; private set; }

    internal void ClearKeyFocus() => KeyFocus = Focused;

    /// <summary>Moves the keyboard focus to the next (or previous) control in reading order, from the
    /// first (or last) when nothing has it.</summary>
    public void MoveKeyFocus(bool backwards)
    {
        var stops = KeyStops();
        if (stops.Count == 0) return;
        var i = KeyFocus == null ? -1 : stops.IndexOf(KeyFocus);
        var next = i < 0
            ? (backwards ? stops[^1] : stops[0])
            : stops[((i + (backwards ? -1 : 1)) % stops.Count + stops.Count) % stops.Count];
        if (next is InputField f) Focus(f);
        else
        {
            Focus(null);
            KeyFocus = next;
        }
        ScrollIntoView(next);
    }

    /// <summary>The back key on an open dialog: presses the <see cref="Node.Dismiss"/> button of the
    /// shown dialog highest in order, when it can be pressed; false when there is none.</summary>
    internal bool DismissTop()
    {
        Node? top = null;
        foreach (var n in Root.Descendants())
            if (n.Dismiss != null && n.Shown && (top == null || n.Order > top.Order)) top = n;
        if (top?.Dismiss is not { } b || !CanTakeKeyFocus(b)) return false;
        b.Tap();
        return true;
    }

    /// <summary>Whether a node can take the keyboard focus now: shown, usable, and not covered.</summary>
    public bool CanTakeKeyFocus(Node n) =>
        n.Shown && n is Button { Interactable: true } or InputField { ReadOnly: false } && Reachable(n);

    /// <summary>Every control Tab stops at, in reading order: rows from the top, each row from the left.
    /// A scrolling list reads as one block where it stands, its rows in their own order.</summary>
    public List<Node> KeyStops()
    {
        var blocks = new Dictionary<ScrollArea, List<Node>>();
        var items = new List<(Node Node, Vector2 At)>();
        foreach (var n in Root.Descendants().Where(CanTakeKeyFocus))
        {
            var area = Outermost(n);
            if (area == null) { items.Add((n, n.WorldCenter)); continue; }
            if (!blocks.TryGetValue(area, out var rows))
            {
                blocks[area] = rows = [];
                items.Add((area, area.WorldCenter - area.Size / 2));
            }
            rows.Add(n);
        }
        var ordered = new List<Node>();
        foreach (var n in ReadingOrder(items))
            if (n is ScrollArea area && blocks.TryGetValue(area, out var rows))
                ordered.AddRange(ReadingOrder(rows.Select(r => (r, area.ToLocal(r.WorldCenter))).ToList()));
            else ordered.Add(n);
        return ordered;
    }

    private static IEnumerable<Node> ReadingOrder(List<(Node Node, Vector2 At)> items)
    {
        items.Sort((a, b) => a.At.Y.CompareTo(b.At.Y));
        for (var i = 0; i < items.Count;)
        {
            // Controls whose centres lie within a short band read as one row.
            var j = i;
            while (j < items.Count && items[j].At.Y - items[i].At.Y < RowBand) j++;
            foreach (var s in items.GetRange(i, j - i).OrderBy(s => s.At.X)) yield return s.Node;
            i = j;
        }
    }

    private static ScrollArea? Outermost(Node n)
    {
        ScrollArea? found = null;
        for (var p = n.Parent; p != null; p = p.Parent) if (p is ScrollArea s) found = s;
        return found;
    }

    private const float RowBand = 40;

    private bool Reachable(Node n)
    {
        var at = n.WorldCenter;
        var area = Enclosing(n);
        // A row scrolled out of its list is still reachable: focusing it scrolls it into view.
        if (area != null && !area.Contains(at)) return Owns(n, HitTest(area.WorldCenter)) || Owns(area, HitTest(area.WorldCenter));
        return HitTest(at) == n;
    }

    private static bool Owns(Node n, Node? hit)
    {
        for (; hit != null; hit = hit.Parent) if (hit == n) return true;
        return false;
    }

    private static ScrollArea? Enclosing(Node n)
    {
        for (var p = n.Parent; p != null; p = p.Parent) if (p is ScrollArea s) return s;
        return null;
    }

    private static void ScrollIntoView(Node n)
    {
        var area = Enclosing(n);
        if (area == null) return;
        var local = area.ToLocal(n.WorldCenter);
        var margin = Math.Min(n.Height, area.Height / 2);
        if (local.Y < margin) area.ScrollBy(local.Y - margin);
        else if (local.Y > area.Height - margin) area.ScrollBy(local.Y - (area.Height - margin));
    }

    internal void Open()
    {
        _opened = true;
        for (var i = 0; i < _components.Count; i++) Open(_components[i]);
    }

    private void Open(Component c)
    {
        Bind(c);
        c.Start();
    }

    private void Bind(Component c)
    {
        for (var t = c.GetType(); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!typeof(Node).IsAssignableFrom(f.FieldType) || f.GetValue(c) != null) continue;
                var name = f.GetCustomAttribute<NodeNameAttribute>()?.Name ?? f.Name;
                var node = FindForField(c.Node, name, f.FieldType) ?? (c.Node != Root ? FindForField(Root, name, f.FieldType) : null);
                if (node == null)
                {
                    if (f.GetCustomAttribute<OptionalAttribute>() != null) continue;
                    throw new InvalidOperationException($"screen '{Name}': {c.Name}.{f.Name} has no {f.FieldType.Name} named '{name}'");
                }
                f.SetValue(c, node);
            }
        }
    }

    private static Node? FindForField(Node under, string name, Type type)
    {
        foreach (var n in under.Descendants())
            if (n.Name == name && type.IsInstanceOfType(n)) return n;
        return null;
    }

    internal void Update(float dt)
    {
        for (var i = 0; i < _components.Count && !Ended; i++) _components[i].Update(dt);
        TickNodes(dt);
    }

    internal void TickNodes(float dt)
    {
        for (var i = 0; i < _animators.Count; i++) _animators[i].Tick(dt);
        for (var i = 0; i < _effects.Count; i++) _effects[i].Tick(dt);
    }

    internal void Track(Node n)
    {
        if (n is Animator a) _animators.Add(a);
        else if (n is Effect e) _effects.Add(e);
    }

    internal void Untrack(Node n)
    {
        if (n is Animator a) _animators.Remove(a);
        else if (n is Effect e) _effects.Remove(e);
    }

    /// <summary>
    /// The earliest app time anything of the screen waits for by time alone: a sequence's wait, a
    /// tween's end, a component's timer. Minus infinity when something asks every frame (a
    /// sequence waiting on a condition or the next frame).
    /// </summary>
    public double NextDue()
    {
        var due = _scheduler.NextDue();
        var now = App.Time;
        for (var i = 0; i < _animators.Count && due > now; i++) due = Math.Min(due, _animators[i].EndsAt(now));
        for (var i = 0; i < _components.Count && due > now; i++) due = Math.Min(due, _components[i].NextDue);
        return due;
    }

    internal void TickSequences() => _scheduler.Tick(App.Time, App.FrameCount);

    internal void FocusChanged(bool focused)
    {
        foreach (var c in _components.ToArray()) c.OnFocus(focused);
    }

    internal void End()
    {
        if (Ended) return;
        foreach (var c in _components.ToArray()) c.OnEnd();
        Ended = true;
        _scheduler.StopAll();
        _cts.Cancel();
    }

    /// <summary>The topmost node at a canvas point that takes the pointer, or null.</summary>
    public Node? HitTest(Vector2 canvas) => HitTest(Root, canvas);

    private static Node? HitTest(Node n, Vector2 p)
    {
        if (!n.Active) return null;
        if (n is ScrollArea && !n.Contains(p)) return null;
        var kids = n.ChildrenInDrawOrder().ToList();
        for (var i = kids.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(kids[i], p);
            if (hit != null) return hit;
        }
        return n.TakesPointer && n.Contains(p) ? n : null;
    }

}
