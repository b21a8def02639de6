using System.Diagnostics;
using Microsoft.Build.Locator;

namespace Kavro.Rename;

/// <summary>
/// Renames the C# names of src/ to .NET style in one pass (names.tsv first, a mechanical default for the
/// rest), keeps the outside names that C# names stood for, and lays out one public type per file with
/// folders as namespaces. Usage: Kavro.Rename [repo root] [--dry-run] [--list] (--list writes symbols.tsv, the current keys, and renames nothing). Writes its report next to names.tsv.
/// </summary>
public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var root = Path.GetFullPath(args.FirstOrDefault(a => !a.StartsWith("--")) ?? Directory.GetCurrentDirectory());
        var dryRun = args.Contains("--dry-run");
        var list = args.Contains("--list");
        MSBuildLocator.RegisterDefaults();
        var watch = Stopwatch.StartNew();
        var code = await Run(root, dryRun, list);
        Console.WriteLine($"rename: {watch.Elapsed.TotalSeconds:0.0} s");
        return code;
    }

    // Kept apart from Main so no MSBuild type loads before the locator has run.
    private static Task<int> Run(string root, bool dryRun, bool list) => new Renamer(root, dryRun, list).RunAsync();
}
