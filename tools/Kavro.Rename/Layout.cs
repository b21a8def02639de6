/*
 * Plans how a C# source tree is rearranged so that a file holds one public top-level type, and
 * edits the shared build properties. Plan parses each project file with Roslyn, using the caller's
 * pending text where there is any, and writes nothing to disk: it returns moves and new files, and
 * puts the shortened text of split files back into the caller's dictionary. Write then saves the
 * new files. What Plan declines to touch because of a block namespace or a name collision goes to
 * Notes. EditProps stands apart and depends on neither.
 */
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;

namespace Kavro.Rename;

/// <summary>
/// One public type per file, the file named as its type; in the game, folders follow the namespaces.
/// Works on the renamed text; the moves are left to git (moves.txt), the split-out files are written.
/// </summary>
public sealed class Layout(string root)
{
    // Projects whose folders are laid out as their namespaces; the server keeps its feature folders.
    private static readonly string[] FolderAsNamespace = ["Kavro.Game"];
    public List<string> Notes { get; } = [];

    /// <summary>
    /// Mutates changed: a file that loses a type gets its remaining text there under its old path,
    /// even if it had no entry before. The caller must therefore save changed as well as the
    /// returned lists.
    /// </summary>
    public (List<(string From, string To)> Moves, List<(string Path, string Text)> Created) Plan(
        List<(string Project, string RootNamespace)> projects, Dictionary<string, string> changed)
    {
        var moves = new List<(string, string)>();
        var created = new List<(string, string)>();
        // Destinations claimed so far, shared by all projects, so two files can't be given the
        // same path.
        var taken = new HashSet<string>();
        foreach (var (project, rootNs) in projects)
        {
            var dir = Path.GetDirectoryName(project)!;
            var byNamespace = FolderAsNamespace.Contains(Path.GetFileNameWithoutExtension(project));
            // Sorting fixes which file claims a contested name first.
            var files = Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories)
                .Where(f => !f.Contains("/obj/") && !f.Contains("/bin/")).Order().ToList();
            foreach (var file in files)
            {
                var text = changed.TryGetValue(file, out var t) ? t : File.ReadAllText(file);
                var unit = (CompilationUnitSyntax)CSharpSyntaxTree.ParseText(text).GetRoot();
                var ns = unit.Members.OfType<FileScopedNamespaceDeclarationSyntax>().FirstOrDefault();
                SyntaxList<MemberDeclarationSyntax> members = ns != null ? ns.Members : unit.Members;
                if (unit.Members.OfType<NamespaceDeclarationSyntax>().Any()) { Notes.Add($"block namespace, left as is: {Rel(file)}"); continue; }
                var types = members.Where(m => m is BaseTypeDeclarationSyntax or DelegateDeclarationSyntax).ToList();
                // Program.cs with top-level statements keeps its name; so does a file of no types.
                if (types.Count == 0 || unit.Members.OfType<GlobalStatementSyntax>().Any() || Path.GetFileName(file) == "Program.cs") continue;
                var folder = Path.GetDirectoryName(file)!;
                if (byNamespace && ns != null)
                {
                    var name = ns.Name.ToString();
                    // The added dot stops a mere prefix from matching: with root Kavro.Game,
                    // Kavro.GameTools stays where it is, while Kavro.Game.Rooms.Ludo goes to
                    // Rooms/Ludo under the project folder.
                    if (name == rootNs || name.StartsWith(rootNs + ".", StringComparison.Ordinal))
                        folder = Path.Combine([dir, .. name[rootNs.Length..].Split('.', StringSplitOptions.RemoveEmptyEntries)]);
                }
                var publics = types.Where(IsPublic).ToList();
                var currentName = Path.GetFileNameWithoutExtension(file);
                // The type that stays is the public one already matching the file name, else the
                // longest public one, else the first type when none is public.
                var primary = publics.FirstOrDefault(m => NameOf(m) == currentName)
                    ?? publics.OrderByDescending(m => m.Span.Length).FirstOrDefault() ?? types[0];
                // Usings and the namespace line, without the global usings (they hold for the whole project once).
                var header = string.Concat(text[..members[0].FullSpan.Start].Split('\n').Where(l => !l.TrimStart().StartsWith("global using ", StringComparison.Ordinal)).Select(l => l + "\n")).TrimEnd() + "\n\n";
                var kept = text;
                // Runs from the last type to the first because the spans were measured on the
                // unsplit text; removing a later one leaves earlier offsets valid. Non-public
                // types aren't extras and stay behind.
                foreach (var extra in publics.Where(m => m != primary).OrderByDescending(m => m.FullSpan.Start))
                {
                    var target = Path.Combine(folder, NameOf(extra) + ".cs");
                    // On a collision the type simply remains in its present file.
                    if (!taken.Add(target) || (File.Exists(target) && target != file)) { Notes.Add($"not split, {Rel(target)} exists: {NameOf(extra)} in {Rel(file)}"); continue; }
                    created.Add((target, header + extra.ToFullString().TrimStart('\r', '\n').TrimEnd() + Environment.NewLine));
                    kept = kept.Remove(extra.FullSpan.Start, extra.FullSpan.Length);
                }
                // A different reference means at least one type was cut out.
                if (!ReferenceEquals(kept, text)) changed[file] = kept.TrimEnd() + Environment.NewLine;
                // Parts of a partial type share one type name, so such a file keeps its own name
                // and can only change folder.
                var partial = primary is TypeDeclarationSyntax td && td.Modifiers.Any(SyntaxKind.PartialKeyword);
                var fileName = partial ? Path.GetFileName(file) : NameOf(primary) + ".cs";
                var to = Path.Combine(folder, fileName);
                if (to == file) { taken.Add(to); continue; }
                // A refused move leaves the file at its path, but any split made above still
                // stands.
                if (!taken.Add(to) || (File.Exists(to) && !files.Contains(to))) { Notes.Add($"not moved, {Rel(to)} is taken: {Rel(file)}"); continue; }
                moves.Add((file, to));
            }
        }
        return (moves, created);
    }

    private static bool IsPublic(MemberDeclarationSyntax m) => m.Modifiers.Any(SyntaxKind.PublicKeyword);

    /// <summary>
    /// Type parameters are not part of the identifier, so Box&lt;T&gt; yields Box.
    /// </summary>
    private static string NameOf(MemberDeclarationSyntax m) => m switch
    {
        BaseTypeDeclarationSyntax t => t.Identifier.ValueText,
        DelegateDeclarationSyntax d => d.Identifier.ValueText,
        _ => "",
    };

    /// <summary>
    /// Creates missing folders and overwrites an existing file at the same path, so it relies on
    /// the collision checks in Plan.
    /// </summary>
    public void Write(List<(string Path, string Text)> created)
    {
        foreach (var (path, text) in created)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
    }

    /// <summary>Turns the naming warnings on in src/ and makes the build enforce .editorconfig there; the rest keeps its suppressions.</summary>
    public void EditProps()
    {
        var path = Path.Combine(root, "Directory.Build.props");
        var text = File.ReadAllText(path);
        // The inserted group contains this word, so a second run changes nothing.
        if (text.Contains("EnforceCodeStyleInBuild")) return;
        // Must come before the group is inserted, since the group lists the same codes for
        // projects outside src and this would strip them there too.
        foreach (var code in new[] { "CS8981;", "IDE1006;", "CA1707;" }) text = text.Replace(code, "");
        text = text.Replace(
            "<!-- The game's own names (parent_pot, player_status, nmber_of_step, ...) are lower case by design; component fields are bound to nodes by name when a screen opens (CS0649). -->",
            "<!-- Component fields are bound to nodes when a screen opens, never assigned in code (CS0649). -->");
        const string group = """
          <!-- Names follow .editorconfig: the build fails on a naming fault in src/; tests and benches keep their own names. -->
          <PropertyGroup Condition="$([MSBuild]::MakeRelative($(MSBuildThisFileDirectory), $(MSBuildProjectDirectory)).StartsWith('src'))">
            <EnforceCodeStyleInBuild>true</EnforceCodeStyleInBuild>
          </PropertyGroup>
          <PropertyGroup Condition="!$([MSBuild]::MakeRelative($(MSBuildThisFileDirectory), $(MSBuildProjectDirectory)).StartsWith('src'))">
            <NoWarn>$(NoWarn);CS8981;IDE1006;CA1707</NoWarn>
          </PropertyGroup>
        """;
        // MSBuild evaluates properties from top to bottom, so placing the group here lets the test
        // projects' group build on its values; without that anchor it goes just before the closing
        // Project tag.
        var at = text.IndexOf("  <PropertyGroup Condition=\"$(MSBuildProjectName.EndsWith('.Tests'))\">", StringComparison.Ordinal);
        text = at < 0 ? text.Replace("</Project>", group + Environment.NewLine + "</Project>") : text.Insert(at, group.TrimStart() .Insert(0, "  ") + Environment.NewLine);
        File.WriteAllText(path, text);
    }

    private string Rel(string path) => Path.GetRelativePath(root, path);
}
