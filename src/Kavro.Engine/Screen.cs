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
                var node = FindForField(c.Node, f.Name, f.FieldType) ?? (c.Node != Root ? FindForField(Root, f.Name, f.FieldType) : null);
                if (node == null)
                {
                    if (f.GetCustomAttribute<OptionalAttribute>() != null) continue;
                    throw new InvalidOperationException($"screen '{Name}': {c.Name}.{f.Name} has no {f.FieldType.Name} named '{f.Name}'");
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

    /// <summary>Input fields that Tab walks through, in tree order.</summary>
    internal List<InputField> Fields() => Root.Descendants().OfType<InputField>().Where(f => f.Shown && !f.ReadOnly).ToList();
}
