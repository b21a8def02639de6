using System.Collections;

namespace Kavro.Engine;

/// <summary>
/// A behaviour of a screen under the game's own name for it. Fields of node types are bound to the
/// screen's nodes of the same name when the screen opens (the host node's subtree first, then the
/// whole screen); a missing node is a screen-building fault unless the field is [Optional].
/// </summary>
public abstract class Component
{
    public Screen Screen { get; internal set; } = null!;
    /// <summary>The node this component is attached to.</summary>
    public Node Node { get; internal set; } = null!;
    public App App => Screen.App;
    public string Name => GetType().Name;

    /// <summary>The app time by which this component needs a frame because of time alone (a timer
    /// running out); positive infinity when nothing of it waits on time. A headless run skips the
    /// frames up to the earliest such time of the screen.</summary>
    public virtual double NextDue => double.PositiveInfinity;

    public virtual void Start() { }
    public virtual void Update(float dt) { }
    /// <summary>The app lost (false) or regained (true) the focus.</summary>
    public virtual void OnFocus(bool focused) { }
    /// <summary>The screen is ending.</summary>
    public virtual void OnEnd() { }

    public Sequence StartSequence(IEnumerator routine, string? name = null) => Screen.StartSequence(routine, name ?? Name);
    public T Find<T>() where T : Component => Screen.Get<T>();
    public T? TryFind<T>() where T : Component => Screen.TryGet<T>();
    public void SwitchTo(string screen) => App.SwitchTo(screen);
    public void SwitchTo(string screen, object? argument) => App.SwitchTo(screen, argument);
}
