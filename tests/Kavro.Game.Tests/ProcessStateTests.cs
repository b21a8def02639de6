using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavro.Game.Tests;

public class ProcessStateTests
{
    /// <summary>Everything a game keeps lives in objects its app owns, so two games run side by side in
    /// one process: no static field that can change and no static property that can be set, anywhere in the game.</summary>
    [Fact]
    public void The_game_keeps_no_mutable_static_state()
    {
        var found = MutableStatics(typeof(Kavro.Game.Shell.GameApp).Assembly);
        Assert.True(found.Count == 0, $"{found.Count} mutable statics:\n{string.Join("\n", found)}");
    }

    /// <summary>Static fields that are neither constant nor read-only (an auto-property's hidden field
    /// counts: it is a field by another name) and static properties with a setter, of every type of the
    /// assembly, nested and compiler-made ones too, but for the compiler's delegate caches.</summary>
    public static List<string> MutableStatics(Assembly assembly) =>
        [.. assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly && !IsDelegateCache(t))
                .Select(f => $"field {t.FullName}.{f.Name}")
            .Concat(t.GetProperties(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(p => p.SetMethod != null)
                .Select(p => $"property {t.FullName}.{p.Name}")))
            .Order()];

    /// <summary>The compiler keeps each lambda's and method group's delegate in a static field of a class
    /// of its own (<c>&lt;&gt;c</c>, <c>&lt;&gt;O</c>): written once, always with the same delegate, no game state in it.</summary>
    private static bool IsDelegateCache(Type t) =>
        t.GetCustomAttribute<CompilerGeneratedAttribute>() != null && t.Name is "<>c" or "<>O";

    /// <summary>The check sees what it must: a settable static property and a plain static field are found,
    /// a constant, a read-only field and a getter-only property are not.</summary>
    [Fact]
    public void The_check_finds_a_settable_static_and_passes_constants_and_read_only_fields()
    {
        var found = MutableStatics(typeof(ProcessStateTests).Assembly).Where(f => f.Contains(nameof(Samples), StringComparison.Ordinal)).ToList();
        Assert.Equal(
            [$"field {typeof(Samples).FullName}.<Settable>k__BackingField", $"field {typeof(Samples).FullName}.Plain", $"property {typeof(Samples).FullName}.Settable"],
            found);
    }

#pragma warning disable CA2211, IDE0044 // the sample's statics are what the check must find
    private static class Samples
    {
        public const int Constant = 1;
        public static readonly int[] ReadOnly = [1];
        public static int Plain;
        public static int Settable { get; set; }
        public static int GetterOnly => Plain;
    }
#pragma warning restore CA2211, IDE0044
}
