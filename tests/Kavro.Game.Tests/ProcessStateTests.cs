using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kavro.Game.Tests;

public class ProcessStateTests
{
    /// <summary>The match's records live in one holder object; what else the board, the turns and the
    /// match entry keep for the whole process stays a short, named list.</summary>
    [Fact]
    public void Board_turns_and_match_keep_at_most_ten_mutable_static_fields()
    {
        var fields = MutableStaticFields(typeof(Kavro.Game.Board.parent_pot).Assembly, "Kavro.Game.Board", "Kavro.Game.Turns", "Kavro.Game.Match");
        Assert.True(fields.Count <= 10, $"{fields.Count} mutable static fields:\n{string.Join("\n", fields)}");
    }

    /// <summary>Static fields that are neither constant nor read-only (an auto-property's hidden field
    /// counts: it is a field by another name), of the namespaces given and those under them.</summary>
    public static List<string> MutableStaticFields(Assembly assembly, params string[] namespaces) =>
        [.. assembly.GetTypes()
            .Where(t => t.Namespace is { } ns && namespaces.Any(n => ns == n || ns.StartsWith(n + ".", StringComparison.Ordinal)))
            .Where(t => t.GetCustomAttribute<CompilerGeneratedAttribute>() == null && !(t.DeclaringType?.GetCustomAttribute<CompilerGeneratedAttribute>() != null))
            .SelectMany(t => t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Where(f => !f.IsLiteral && !f.IsInitOnly)
                .Select(f => $"{t.FullName}.{f.Name}"))
            .Order()];
}
