/*
 * Finds components by reflection and attaches a new instance to the screen whose name their
 * attribute gives, so a part can join a screen without the screen's builder naming it.
 */
using System.Reflection;
using Kavro.Engine;

namespace Kavro.Game.Shell;

public static class ScreenParts
{
    /// <summary>Attaches every component marked [AttachTo(screen name)].</summary>
    public static void AttachMarked(Screen s)
    {
        // A marked class needs a public parameterless constructor, or CreateInstance throws. One
        // with attributes for two screens gets a separate instance on each.
        foreach (var t in typeof(ScreenParts).Assembly.GetTypes())
            if (typeof(Component).IsAssignableFrom(t) && !t.IsAbstract)
                foreach (var a in t.GetCustomAttributes<AttachToAttribute>())
                    if (a.Screen == s.Name) s.Attach((Component)Activator.CreateInstance(t)!);
    }
}
