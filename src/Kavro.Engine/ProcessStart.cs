using System.Reflection;

namespace Kavro.Engine;

/// <summary>Marks a static method that gives process-wide records their process-start values.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ProcessStartAttribute : Attribute { }

public static class ProcessState
{
    /// <summary>Runs every [ProcessStart] method of the assemblies, as at a fresh process start.</summary>
    public static void Reset(params Assembly[] assemblies)
    {
        foreach (var asm in assemblies)
            foreach (var t in asm.GetTypes())
                foreach (var m in t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                    if (m.GetCustomAttribute<ProcessStartAttribute>() != null)
                        m.Invoke(null, null);
    }
}
