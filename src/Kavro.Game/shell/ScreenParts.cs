using System.Reflection;
using Kavro.Engine;
using Kavro.Game.Platform;

namespace Kavro.Game.Shell;

/// <summary>Marks a component that the named screen attaches to itself when it opens, so a part of a screen can live in its own folder.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class AttachToAttribute(string screen) : Attribute
{
    public string Screen { get; } = screen;
}

public static class ScreenParts
{
    /// <summary>Attaches every component marked [AttachTo(screen name)].</summary>
    public static void AttachMarked(Screen s)
    {
        foreach (var t in typeof(ScreenParts).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                foreach (var a in t.GetCustomAttributes<AttachToAttribute>())
                    if (a.Screen == s.Name) s.Attach((Component)Activator.CreateInstance(t)!);
    }
}
