/*
 * Renames symbols declared under src/ across the whole solution by editing source text at the
 * places Roslyn reports, not by changing syntax trees. RunAsync drives the steps in a fixed order:
 * CollectAsync proposes names, NameAfterTypes aligns members with their types, ResolveCollisions
 * and KeepJsonKeysByName drop plans, EditsAsync turns the rest into text spans and ApplyEdits
 * builds the new texts in memory. Collecting also fills _symbols, _byKey and _typeUses, which the
 * listing, the collision checks and the report read later. Notes and warnings gather along the way
 * and end in report.txt.
 */
using System.Collections.Concurrent;
using System.Collections.Immutable;
using System.Text;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.CSharp.Syntax;
using Microsoft.CodeAnalysis.FindSymbols;
using Microsoft.CodeAnalysis.MSBuild;
using Microsoft.CodeAnalysis.Text;

namespace Kavro.Rename;

/// <summary>One symbol to rename: its key in names.tsv, the old and new name, and where the new one came from.</summary>
public sealed record Plan(ISymbol Symbol, string Key, string Old, string New, bool FromTable, string Kind, Casing Casing = Casing.Pascal);

/// <summary>A text change in one file; Block edits replace a whole declaration and swallow the edits inside it.</summary>
public sealed record Edit(string Path, TextSpan Span, string Text, bool Block = false);

/// <summary>
/// One instance serves one run, since its fields gather state that is not cleared. File paths are
/// compared with root as an ordinal prefix, so root must be absolute and spelt as the loaded
/// projects spell it. With dryRun the report files are still written; with list the run ends once
/// the names are collected.
/// </summary>
public sealed class Renamer(string root, bool dryRun, bool list = false)
{
    /// <summary>
    /// The trailing separator keeps a sibling folder such as src2 from matching the prefix test.
    /// </summary>
    private readonly string _src = Path.Combine(root, "src") + Path.DirectorySeparatorChar;
    private readonly string _toolDir = Path.Combine(root, "tools", "Kavro.Rename");
    /// <summary>
    /// A plain list is enough because notes are added in sequential steps; warnings also come from
    /// the parallel loop in EditsAsync, hence the concurrent bag below.
    /// </summary>
    private readonly List<string> _notes = [];
    private readonly ConcurrentBag<string> _warnings = [];

    /// <summary>
    /// Returns 0 when the run completes, a dry run or a listing included, and 2 when projects
    /// loaded without their references. The changed sources are written only after edits and layout
    /// have been worked out, so an exception in collecting or editing leaves them as they were.
    /// </summary>
    public async Task<int> RunAsync()
    {
        var names = Table.Load(Path.Combine(_toolDir, "names.tsv"));
        var words = Table.Load(Path.Combine(_toolDir, "words.tsv"));
        // The names an earlier run gave by default and nobody has chosen yet: carried on under their new keys.
        var earlierDefaults = Table.Load(Path.Combine(_toolDir, "defaulted.tsv"));
        var naming = new Naming(words);

        using var workspace = MSBuildWorkspace.Create(new Dictionary<string, string> { ["Configuration"] = "Release" });
        var solution = await workspace.OpenSolutionAsync(Path.Combine(root, "Kavro.slnx"));
        foreach (var d in workspace.Diagnostics.Where(d => d.Kind == WorkspaceDiagnosticKind.Failure)) Console.Error.WriteLine("workspace: " + d.Message);
        // Without a restore the design-time build drops project references, and the uses of src/ names in
        // tests and benches would be missed: refuse rather than rename half the solution.
        var unresolved = solution.Projects.Where(p => p.FilePath != null && File.ReadAllText(p.FilePath).Contains("<ProjectReference") && !p.ProjectReferences.Any()).Select(p => p.Name).ToList();
        if (unresolved.Count > 0)
        {
            Console.Error.WriteLine("rename: these projects load without their project references (run 'dotnet restore Kavro.slnx' first): " + string.Join(", ", unresolved));
            return 2;
        }

        // Names are collected from projects under src/, while references are searched and edited
        // in the whole solution.
        var sources = solution.Projects.Where(p => p.FilePath != null && p.FilePath.StartsWith(_src, StringComparison.Ordinal)).ToList();
        var plans = NameAfterTypes(await CollectAsync(sources, names, naming), naming);
        if (list)
        {
            // The keys as the tree has them now: what names.tsv is keyed by.
            var listPath = Path.Combine(_toolDir, "symbols.tsv");
            File.WriteAllLines(listPath, _symbols.Order(StringComparer.Ordinal).Prepend("# key\tkind\twhere"));
            Console.WriteLine($"rename: {_symbols.Count} names listed in {Rel(listPath)}");
            return 0;
        }
        var serialized = await SerializedTypesAsync(solution);
        var resolved = KeepJsonKeysByName(ResolveCollisions(plans), serialized);
        Console.WriteLine($"rename: {resolved.Count} symbols to rename ({resolved.Count(p => p.FromTable)} from names.tsv, {resolved.Count(p => !p.FromTable)} by default)");

        var edits = await EditsAsync(solution, resolved, serialized);
        // Spans in the edits are offsets into the text as it was loaded, so the files must not
        // change on disk between opening the solution and this call. The result maps each edited
        // path to its full new text; no file is written here.
        var changed = ApplyEdits(edits);
        Console.WriteLine($"rename: {edits.Count} edits in {changed.Count} files");

        var layout = new Layout(root);
        var (moves, created) = layout.Plan(sources.Select(p => (p.FilePath!, p.DefaultNamespace ?? p.AssemblyName)).ToList(), changed);

        if (!dryRun)
        {
            foreach (var (path, text) in changed) File.WriteAllText(path, text);
            layout.Write(created);
            layout.EditProps();
        }
        _notes.AddRange(layout.Notes);
        File.WriteAllLines(Path.Combine(_toolDir, "moves.txt"), moves.Select(m => Rel(m.From) + "\t" + Rel(m.To)));
        WriteReport(names, resolved, moves, created, earlierDefaults);
        return 0;
    }

    private string Rel(string path) => Path.GetRelativePath(root, path);

    // ----- what to rename -----

    private async Task<List<Plan>> CollectAsync(List<Project> projects, Dictionary<string, string> names, Naming naming)
    {
        // A partial type is declared by several nodes but is one symbol, and must become one
        // candidate.
        var seen = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
        var candidates = new List<(ISymbol Symbol, string Key, Casing Casing)>();
        foreach (var project in projects)
        {
            foreach (var doc in project.Documents)
            {
                if (doc.FilePath == null || !doc.FilePath.StartsWith(_src, StringComparison.Ordinal) || doc.FilePath.Contains("/obj/")) continue;
                var model = (await doc.GetSemanticModelAsync())!;
                var tree = (await doc.GetSyntaxRootAsync())!;
                foreach (var node in tree.DescendantNodes())
                {
                    // A name after a dot is looked up in what stands before it, so a member of the
                    // enclosing class cannot hide it. Names in first position are the ones at
                    // risk, and those are noted for HidesType.
                    if (node is IdentifierNameSyntax id && !(node.Parent is MemberAccessExpressionSyntax ma && ma.Name == node) && !(node.Parent is QualifiedNameSyntax q && q.Right == node))
                        NoteTypeUse(model, id);
                    var symbol = Declared(model, node);
                    if (symbol == null || !seen.Add(symbol)) continue;
                    var casing = CasingOf(symbol);
                    if (casing == null) continue;
                    var key = Key(symbol);
                    _byKey.TryAdd(key, symbol);
                    _symbols.Add($"{key}\t{KindOf(symbol)}\t{Rel(symbol.Locations[0].SourceTree?.FilePath ?? "")}:{symbol.Locations[0].GetLineSpan().StartLinePosition.Line + 1}");
                    candidates.Add((symbol, key, casing.Value));
                }
            }
        }

        // A member key whose type has since moved to another namespace (a folder moved on another branch) is found
        // by the rest of its path (Type.Member), when its type is gone from the old namespace and exactly one symbol
        // has that path.
        var moved = new Dictionary<string, string>(StringComparer.Ordinal);
        var allKeys = candidates.Select(c => c.Key).ToHashSet(StringComparer.Ordinal);
        // A key does not show where its namespace ends, so each dot is tried. For
        // Kavro.Old.MatchRecord.Hr the tails are Old.MatchRecord.Hr, MatchRecord.Hr and Hr; the
        // last has no type part and is skipped. A tail is also skipped when its first part is
        // still a known key behind the same prefix, as the type has then not moved.
        foreach (var k in names.Keys.Where(k => !allKeys.Contains(k)))
        {
            var head = k.Split('/')[0];
            for (var i = head.IndexOf('.'); i >= 0; i = head.IndexOf('.', i + 1))
            {
                var rest = k[(i + 1)..];
                var type = rest.Split('/')[0].Split('.');
                if (type.Length < 2 || allKeys.Contains(k[..(i + 1)] + type[0])) continue;
                // Two lost keys with the same tail cannot be told apart, so the tail is marked as
                // ambiguous and refused in the lookup below.
                if (!moved.TryAdd(rest, k)) moved[rest] = "";
            }
        }
        // Counts the candidates that share each lost tail. Overloads count separately, so a moved
        // method with two overloads has two hits and is not matched.
        var movedHits = candidates.Select(c => ShortKey(c.Symbol, c.Key)).Where(moved.ContainsKey).GroupBy(x => x).ToDictionary(g => g.Key, g => g.Count());

        var plans = new List<Plan>();
        var usedKeys = new HashSet<string>();
        var decided = new HashSet<ISymbol>(SymbolEqualityComparer.Default);
        foreach (var (symbol, key, casing) in candidates)
        {
            if (!decided.Add(symbol)) continue;
            var old = symbol.Name;
            string? target = null;
            var tableKey = key;
            // An exact key wins over a moved one. The movedHits lookup cannot miss: this
            // candidate's tail is in moved, so it was counted above.
            if (!names.ContainsKey(key) && ShortKey(symbol, key) is var shortKey && moved.TryGetValue(shortKey, out var movedKey) && movedKey != "" && movedHits[shortKey] == 1)
            {
                tableKey = movedKey;
                _notes.Add($"found under its new namespace: {movedKey} is {key}");
            }
            var fromTable = names.TryGetValue(tableKey, out var listed);
            if (fromTable)
            {
                // Marked as used before the casing check, so a refused name is reported as refused
                // and not also as not found.
                usedKeys.Add(tableKey);
                target = listed;
                if (!Naming.IsInCasing(listed!, casing))
                {
                    _notes.Add($"names.tsv gives {key} the name {listed}, which is not {casing} for a {KindOf(symbol)}: the default is used");
                    fromTable = false;
                    target = naming.Convert(old, casing);
                }
            }
            else if (!Naming.IsInCasing(old, casing) || naming.HasMisspeltWord(old)) target = naming.Convert(old, casing);
            // A table line that gives the current name, in the right casing, ends here: the
            // default conversion is not applied, which is the way to pin a name that would
            // otherwise be changed.
            if (target == null || target == old) continue;
            plans.Add(new Plan(symbol, key, old, target, fromTable, KindOf(symbol), casing));
            // A record's positional parameter is also its property: both get the new name.
            if (symbol is IParameterSymbol { ContainingSymbol: IMethodSymbol { MethodKind: MethodKind.Constructor } ctor } && ctor.ContainingType.IsRecord)
                foreach (var prop in ctor.ContainingType.GetMembers(old).OfType<IPropertySymbol>())
                    if (decided.Add(prop)) plans.Add(new Plan(prop, Key(prop), old, target, fromTable, "property"));
        }
        // Keys are built from the names in the tree before the run, so a line whose rename was
        // done by an earlier run no longer matches and shows up here.
        foreach (var key in names.Keys.Where(k => !usedKeys.Contains(k)).Order())
            _notes.Add("not found (gone, or already renamed): " + key);
        return plans;
    }

    /// <summary>A key without the namespace of its outermost type (MatchRecord.Hr for Kavro.Game.Board.MatchRecord.Hr).</summary>
    private static string ShortKey(ISymbol s, string key)
    {
        // A nested type or a parameter has the namespace of its outermost type, so the search
        // climbs first to a type around the symbol and then outwards through the nesting.
        INamedTypeSymbol? outer = s as INamedTypeSymbol ?? s.ContainingType;
        for (var owner = s.ContainingSymbol; outer == null && owner != null; owner = owner.ContainingSymbol) outer = owner as INamedTypeSymbol ?? owner.ContainingType;
        while (outer?.ContainingType != null) outer = outer.ContainingType;
        var ns = outer?.ContainingNamespace;
        if (ns == null || ns.IsGlobalNamespace) return key;
        var prefix = ns.ToDisplayString() + ".";
        return key.StartsWith(prefix, StringComparison.Ordinal) ? key[prefix.Length..] : key;
    }

    private readonly List<string> _symbols = [];
    /// <summary>
    /// Symbols by the key they have before the run. Overloads share a key and the first one met
    /// wins; WriteReport uses this to find names that an earlier run gave by default.
    /// </summary>
    private readonly Dictionary<string, ISymbol> _byKey = new(StringComparer.Ordinal);

    // Types named by a simple name inside each type: a member given that name would hide the type there.
    private readonly Dictionary<INamedTypeSymbol, HashSet<INamedTypeSymbol>> _typeUses = new(SymbolEqualityComparer.Default);

    /// <summary>
    /// The use is noted for the type it starts from and for the types around that one, because a
    /// member of an outer type hides a simple name just as well. Original definitions are stored,
    /// so uses of one generic type with different arguments count once.
    /// </summary>
    private void NoteTypeUse(SemanticModel model, IdentifierNameSyntax id)
    {
        if (model.GetSymbolInfo(id).Symbol is not INamedTypeSymbol used) return;
        for (var owner = model.GetEnclosingSymbol(id.SpanStart)?.ContainingType ?? model.GetEnclosingSymbol(id.SpanStart) as INamedTypeSymbol; owner != null; owner = owner.ContainingType)
        {
            if (!_typeUses.TryGetValue(owner, out var set)) _typeUses[owner] = set = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
            set.Add(used.OriginalDefinition);
        }
    }

    /// <summary>
    /// A field, property, parameter or local named as its type (free_Chose_Color of type free_chose_color)
    /// takes the type's new name, unless names.tsv names it.
    /// </summary>
    private static List<Plan> NameAfterTypes(List<Plan> plans, Naming naming)
    {
        var typeNames = new Dictionary<ISymbol, string>(SymbolEqualityComparer.Default);
        foreach (var p in plans) if (p.Symbol is INamedTypeSymbol) typeNames[p.Symbol] = p.New;
        static string Bare(string n) => n.Replace("_", "").ToLowerInvariant();
        return plans.Select(p =>
        {
            if (p.FromTable) return p;
            var type = p.Symbol switch { IFieldSymbol f => f.Type, IPropertySymbol pr => pr.Type, IParameterSymbol pa => pa.Type, ILocalSymbol l => l.Type, _ => null };
            // Underscores and case are ignored in the comparison. If names.tsv turns the type
            // pawn_color into Side, a private field pawnColor of that type becomes _side instead
            // of _pawnColor. A member that has no plan is not looked at, and neither is one of a
            // generic type.
            if (type is INamedTypeSymbol { IsGenericType: false } t && Bare(p.Old) == Bare(t.Name) && typeNames.TryGetValue(t.OriginalDefinition, out var typeNew))
                return p with { New = naming.Convert(typeNew, p.Casing) };
            return p;
        }).ToList();
    }

    /// <summary>
    /// Fields, locals and field-like events come in through their declarators, so each name in a
    /// shared declaration is seen by itself. Constructors, indexers, operators, type parameters and
    /// namespaces give null here and get no plan of their own.
    /// </summary>
    private static ISymbol? Declared(SemanticModel model, SyntaxNode node) => node switch
    {
        BaseTypeDeclarationSyntax or DelegateDeclarationSyntax or MethodDeclarationSyntax or PropertyDeclarationSyntax
            or EventDeclarationSyntax or EnumMemberDeclarationSyntax or VariableDeclaratorSyntax or ParameterSyntax
            or LocalFunctionStatementSyntax or SingleVariableDesignationSyntax or ForEachStatementSyntax or CatchDeclarationSyntax
            => model.GetDeclaredSymbol(node),
        _ => null,
    };

    /// <summary>
    /// Null means the symbol gets no plan of its own. That does not freeze its name: an override or
    /// an implementation is edited together with the member it follows, as FindReferencesAsync
    /// reports both.
    /// </summary>
    private static Casing? CasingOf(ISymbol s)
    {
        if (s.IsImplicitlyDeclared || s.Name.Length == 0 || s.Name == "_" || s.Name.StartsWith('<')) return null;
        switch (s)
        {
            case INamedTypeSymbol t:
                return t.TypeKind == TypeKind.Interface ? Casing.InterfacePascal : Casing.Pascal;
            case IMethodSymbol m:
                if (m.IsOverride || !m.ExplicitInterfaceImplementations.IsEmpty) return null;
                if (m.MethodKind is not (MethodKind.Ordinary or MethodKind.LocalFunction)) return null;
                if (ImplementsAny(m)) return null;
                return Casing.Pascal;
            case IPropertySymbol p:
                if (p.IsOverride || p.IsIndexer || !p.ExplicitInterfaceImplementations.IsEmpty || ImplementsAny(p)) return null;
                return Casing.Pascal;
            case IEventSymbol e:
                return e.IsOverride || !e.ExplicitInterfaceImplementations.IsEmpty ? null : Casing.Pascal;
            case IFieldSymbol f:
                // Tested before accessibility, so a private constant max_rows becomes MaxRows
                // while a private instance field of that name becomes _maxRows.
                if (f.ContainingType.TypeKind == TypeKind.Enum || f.IsConst || (f.IsStatic && f.IsReadOnly)) return Casing.Pascal;
                return f.DeclaredAccessibility == Accessibility.Private ? Casing.UnderscoreCamel : Casing.Pascal;
            case IParameterSymbol p:
                if (p.ContainingSymbol is IMethodSymbol { MethodKind: MethodKind.Constructor } c && c.ContainingType.IsRecord
                    && c.ContainingType.GetMembers(p.Name).OfType<IPropertySymbol>().Any())
                    return Casing.Pascal;
                // Parameters of an override, or of an implementation of an outside interface, keep
                // their names. A method that implements an interface found in source does not stop
                // here, though its own name is left to the interface.
                if (p.ContainingSymbol is IMethodSymbol pm && (pm.IsOverride || !pm.ExplicitInterfaceImplementations.IsEmpty || ImplementsOutside(pm))) return null;
                return Casing.Camel;
            case ILocalSymbol:
                return Casing.Camel;
            default:
                return null;
        }
    }

    /// <summary>
    /// The member implements an interface member: its name follows the interface's (renamed with it, as
    /// the references of the interface member cascade to its implementations), or is not ours to change.
    /// </summary>
    private static bool ImplementsAny(ISymbol member)
    {
        // Comparing names is not enough, as an overload that implements nothing can share one; the
        // mapping from interface member to implementation decides.
        var type = member.ContainingType;
        if (type == null) return false;
        foreach (var i in type.AllInterfaces)
            foreach (var m in i.GetMembers(member.Name))
                if (SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(m), member)) return true;
        return false;
    }

    /// <summary>The member implements an interface member declared outside src (its name is not ours to change).</summary>
    private static bool ImplementsOutside(ISymbol member)
    {
        // Outside means that the interface member has no location in source, so an interface that
        // is seen as source from another project of the solution does not count.
        var type = member.ContainingType;
        if (type == null) return false;
        foreach (var i in type.AllInterfaces)
            foreach (var m in i.GetMembers())
                if (SymbolEqualityComparer.Default.Equals(type.FindImplementationForInterfaceMember(m), member) && !m.Locations.Any(l => l.IsInSource))
                    return true;
        return false;
    }

    /// <summary>
    /// These words fill the kind column of symbols.tsv and defaulted.tsv and group the report.
    /// WriteReport compares with "parameter" and "local", so those two must stay in step with it.
    /// </summary>
    private static string KindOf(ISymbol s) => s switch
    {
        INamedTypeSymbol => "type",
        IMethodSymbol { MethodKind: MethodKind.LocalFunction } => "local function",
        IMethodSymbol => "method",
        IPropertySymbol => "property",
        IEventSymbol => "event",
        IFieldSymbol f when f.IsConst => "constant",
        IFieldSymbol => "field",
        IParameterSymbol => "parameter",
        ILocalSymbol => "local",
        _ => s.Kind.ToString(),
    };

    /// <summary>The names.tsv key: the dotted path of types and members; a parameter or local adds /name to its member.</summary>
    public static string Key(ISymbol s)
    {
        // Lambdas and local functions are climbed over, so a local deep inside
        // Kavro.Game.Board.Move has the key Kavro.Game.Board.Move/i, and two locals of that name
        // in one method share it. A constructor parameter reads Kavro.Game.Board.ctor/size. Inside
        // a property the owner is the accessor, which gives Kavro.Game.Board.get_Size/i.
        if (s is IParameterSymbol or ILocalSymbol || s is IMethodSymbol { MethodKind: MethodKind.LocalFunction })
        {
            var owner = s.ContainingSymbol;
            while (owner is IMethodSymbol { MethodKind: MethodKind.AnonymousFunction or MethodKind.LocalFunction } && owner.ContainingSymbol != null) owner = owner.ContainingSymbol;
            var ownerName = owner is IMethodSymbol { MethodKind: MethodKind.Constructor } ? Key(owner.ContainingType) + ".ctor" : Key(owner);
            return ownerName + "/" + s.Name;
        }
        // Neither parameter list nor arity goes into the key: one line in names.tsv covers every
        // overload, and a type together with its generic namesake.
        if (s.ContainingType != null) return Key(s.ContainingType) + "." + s.Name;
        var ns = s.ContainingNamespace?.ToDisplayString();
        return string.IsNullOrEmpty(ns) || s.ContainingNamespace!.IsGlobalNamespace ? s.Name : ns + "." + s.Name;
    }

    /// <summary>The key a symbol has once the planned names stand: <see cref="Key"/> with every renamed part under its new name.</summary>
    private static string KeyWith(ISymbol s, IReadOnlyDictionary<ISymbol, string> newName)
    {
        // Follows Key step by step with NameOf in place of Name. The two must change together:
        // keys built here are written to defaulted.tsv, and the next run looks them up among those
        // made by Key.
        string NameOf(ISymbol x) => newName.TryGetValue(x, out var n) ? n : x.Name;
        if (s is IParameterSymbol or ILocalSymbol || s is IMethodSymbol { MethodKind: MethodKind.LocalFunction })
        {
            var owner = s.ContainingSymbol;
            while (owner is IMethodSymbol { MethodKind: MethodKind.AnonymousFunction or MethodKind.LocalFunction } && owner.ContainingSymbol != null) owner = owner.ContainingSymbol;
            var ownerName = owner is IMethodSymbol { MethodKind: MethodKind.Constructor } ? KeyWith(owner.ContainingType, newName) + ".ctor" : KeyWith(owner, newName);
            return ownerName + "/" + NameOf(s);
        }
        if (s.ContainingType != null) return KeyWith(s.ContainingType, newName) + "." + NameOf(s);
        var ns = s.ContainingNamespace?.ToDisplayString();
        return string.IsNullOrEmpty(ns) || s.ContainingNamespace!.IsGlobalNamespace ? NameOf(s) : ns + "." + NameOf(s);
    }

    // ----- collisions -----

    private List<Plan> ResolveCollisions(List<Plan> plans)
    {
        // Types and members are judged by the names they will have, so a name is free when its
        // present holder is planned to get another. Two fields of a class planned to the same name
        // see each other, and both keep their old one.
        var newName = new Dictionary<ISymbol, string>(SymbolEqualityComparer.Default);
        foreach (var p in plans) newName[p.Symbol] = p.New;
        string NameOf(ISymbol s) => newName.TryGetValue(s, out var n) ? n : s.Name;

        // Must be filled before the loop below, since Clash reads it to keep a new name from
        // meeting a type of another namespace. Library types that the sources mention are in it
        // too; nested types are left out, as they are reached through their outer type.
        foreach (var t in _typeUses.Keys.Concat(_typeUses.Values.SelectMany(v => v)).Concat(plans.Select(p => p.Symbol).OfType<INamedTypeSymbol>()).Distinct<INamedTypeSymbol>(SymbolEqualityComparer.Default))
            if (t.ContainingType == null) _typeNames.TryAdd(NameOf(t), t);
        var keep = new List<Plan>();
        foreach (var p in plans)
        {
            var clash = Clash(p, NameOf) ?? HidesType(p, NameOf);
            if (clash != null)
            {
                _notes.Add($"collision, kept as is: {p.Key} -> {p.New} ({clash}); give it a name in names.tsv");
                continue;
            }
            keep.Add(p);
        }
        return keep;
    }

    /// <summary>A member named as a type the class uses by its simple name hides that type (Wait.Seconds inside a Wait() method).</summary>
    private string? HidesType(Plan p, Func<ISymbol, string> nameOf)
    {
        if (p.Symbol is INamedTypeSymbol or IParameterSymbol or ILocalSymbol || p.Symbol.ContainingType is not { } owner) return null;
        // A property may carry the name of its own type, as in Color Color, which C# resolves, so
        // that type is let through below.
        var own = p.Symbol switch { IPropertySymbol pr => pr.Type, IFieldSymbol f => f.Type, _ => null };
        foreach (var (user, uses) in _typeUses)
        {
            // A derived type inherits the member, so the names it uses matter as much as the
            // owner's; DerivesFrom also accepts the owner itself.
            if (!DerivesFrom(user, owner.OriginalDefinition)) continue;
            foreach (var u in uses)
                if (nameOf(u) == p.New && !SymbolEqualityComparer.Default.Equals(u, own?.OriginalDefinition))
                    return "hides the type " + u.ToDisplayString() + " used in " + user.Name;
        }
        return null;
    }

    private readonly Dictionary<string, INamedTypeSymbol> _typeNames = new();

    /// <summary>
    /// Ref kinds are not compared, so M(int) and M(ref int) count as the same and a rename that
    /// would bring them together is refused.
    /// </summary>
    private static bool SameParameters(IMethodSymbol a, IMethodSymbol b) =>
        a.Parameters.Length == b.Parameters.Length
        && a.Parameters.Zip(b.Parameters).All(p => SymbolEqualityComparer.Default.Equals(p.First.Type, p.Second.Type));

    /// <summary>
    /// Returns why the new name cannot be used, as text for the note, or null when no clash is
    /// found. The first hit ends the search.
    /// </summary>
    private string? Clash(Plan p, Func<ISymbol, string> nameOf)
    {
        var s = p.Symbol;
        switch (s)
        {
            case INamedTypeSymbol t:
            {
                IEnumerable<ISymbol> siblings = t.ContainingType != null ? t.ContainingType.GetMembers() : t.ContainingNamespace.GetMembers();
                // Types of different arity may share a name, such as Pool and a generic Pool;
                // anything else of that name, a nested namespace included, is a clash.
                foreach (var o in siblings)
                    if (!SymbolEqualityComparer.Default.Equals(o, s) && nameOf(o) == p.New && (o is not INamedTypeSymbol ot || ot.Arity == t.Arity))
                        return "same name as " + o.ToDisplayString();
                if (t.ContainingType != null && nameOf(t.ContainingType) == p.New) return "same name as its enclosing type";
                // Two namespaces used together would make the name ambiguous.
                if (_typeNames.TryGetValue(p.New, out var elsewhere) && !SymbolEqualityComparer.Default.Equals(elsewhere, t)) return "a type of that name is in " + elsewhere.ContainingNamespace.ToDisplayString();
                foreach (var m in t.GetMembers())
                    if (!m.IsImplicitlyDeclared && m is not IMethodSymbol { MethodKind: MethodKind.Constructor or MethodKind.StaticConstructor or MethodKind.Destructor } && nameOf(m) == p.New)
                        return "a member of it is named " + p.New;
                return null;
            }
            case IParameterSymbol or ILocalSymbol when s.ContainingSymbol != null:
            {
                // The check covers the whole outermost member. An identifier token spelt as the
                // new name counts wherever it stands, even as a property after a dot, so no scope
                // rules are needed, at the price of refusing some names that would have compiled.
                var owner = s.ContainingSymbol;
                while (owner is IMethodSymbol { MethodKind: MethodKind.AnonymousFunction or MethodKind.LocalFunction } && owner.ContainingSymbol is IMethodSymbol) owner = owner.ContainingSymbol;
                foreach (var r in owner.DeclaringSyntaxReferences)
                {
                    var body = r.GetSyntax();
                    foreach (var id in body.DescendantTokens().Where(k => k.IsKind(SyntaxKind.IdentifierToken) && k.ValueText == p.New))
                        return $"'{p.New}' is already a name in {owner.Name}";
                }
                return null;
            }
            default:
            {
                var type = s.ContainingType;
                if (type == null) return null;
                if (nameOf(type) == p.New) return "same name as its enclosing type";
                // Base types are searched too, because a new name equal to that of an inherited
                // member would hide it; private members of a base are passed over, as they are not
                // accessible here.
                for (var t = type; t != null; t = t.BaseType)
                    foreach (var o in t.GetMembers())
                    {
                        if (SymbolEqualityComparer.Default.Equals(o, s) || o.IsImplicitlyDeclared || nameOf(o) != p.New) continue;
                        // Overloads may share a name; the same parameter types may not.
                        if (o is IMethodSymbol om && s is IMethodSymbol sm && !SameParameters(om, sm)) continue;
                        if (!SymbolEqualityComparer.Default.Equals(t, type) && o.DeclaredAccessibility == Accessibility.Private) continue;
                        // A member that hid another ("new") and gets the same new name hides it still.
                        if (!SymbolEqualityComparer.Default.Equals(t, type) && o.Name == s.Name) continue;
                        return "same name as " + o.ToDisplayString();
                    }
                return null;
            }
        }
    }

    /// <summary>
    /// A property of a JSON type whose key is its C# name as it stands (no [JsonPropertyName]) and whose
    /// name is already .NET-cased is left alone: the key may be that name or its camelCase form (ASP.NET
    /// and SignalR write camelCase), and only a person can say which the peer reads.
    /// </summary>
    private List<Plan> KeepJsonKeysByName(List<Plan> plans, HashSet<INamedTypeSymbol> serialized)
    {
        var keep = new List<Plan>();
        foreach (var p in plans)
        {
            // A positional record has two plans for one name, the parameter and the property. Both
            // map to the property here, so they are kept or dropped together.
            var prop = p.Symbol switch
            {
                IPropertySymbol pr => pr,
                IParameterSymbol { ContainingSymbol: IMethodSymbol { MethodKind: MethodKind.Constructor } c } pa when c.ContainingType.IsRecord
                    => c.ContainingType.GetMembers(pa.Name).OfType<IPropertySymbol>().FirstOrDefault(),
                _ => null,
            };
            // A property named match_id is not stopped here: it is renamed, and KeepOutsideName
            // writes the old spelling as its key. One that already has JsonPropertyName is free to
            // change, as its key no longer depends on the name.
            if (prop?.ContainingType is { } t && serialized.Contains(t.OriginalDefinition)
                && !prop.GetAttributes().Any(a => a.AttributeClass?.Name == "JsonPropertyNameAttribute")
                && Naming.IsInCasing(p.Old, Casing.Pascal))
            {
                _notes.Add($"kept, its JSON key follows its name: {p.Key} (give it [JsonPropertyName] with the key the peer reads, then name it)");
                continue;
            }
            keep.Add(p);
        }
        return keep;
    }

    // ----- edits -----

    private async Task<List<Edit>> EditsAsync(Solution solution, List<Plan> plans, HashSet<INamedTypeSymbol> serialized)
    {
        var edits = new ConcurrentBag<Edit>();
        _warnings.Add("JSON types whose renamed properties keep their keys: " + string.Join(", ", serialized.Where(t => t.Locations.Any(l => l.IsInSource)).Select(t => t.Name).Order()));
        // Filled before the parallel loop starts and just read inside it, by AddAttribute, so a
        // plain dictionary will do.
        foreach (var p in plans) _bySymbol[p.Symbol] = p;
        await Parallel.ForEachAsync(plans, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, async (p, ct) =>
        {
            var scope = ScopeOf(solution, p.Symbol);
            // The result holds more than the planned symbol: Roslyn cascades to overrides and
            // interface implementations, and their definitions come back as entries of their own.
            // That is how members for which CasingOf gives null still get the new name.
            var found = await SymbolFinder.FindReferencesAsync(p.Symbol, solution, scope, ct);
            foreach (var r in found)
            {
                foreach (var l in r.Definition.Locations.Where(l => l.IsInSource)) AddRename(edits, l, p);
                foreach (var l in r.Locations)
                {
                    AddRename(edits, l.Location, p);
                    // The compiler does not object to a changed nameof, yet the string it yields
                    // is different at run time, so the place is reported for a person to check.
                    if (IsInNameOf(l.Location)) _warnings.Add($"nameof({p.Old}) now gives \"{p.New}\": {Where(l.Location)}");
                }
            }
            KeepOutsideName(edits, p, serialized);
        });
        return edits.ToList();
    }

    private static IImmutableSet<Document>? ScopeOf(Solution solution, ISymbol s)
    {
        // Null makes the search cover the whole solution. A narrower scope must still hold each
        // document where the symbol can be used, or references stay under the old name.
        if (s is ILocalSymbol or IParameterSymbol || s is IMethodSymbol { MethodKind: MethodKind.LocalFunction } || s.DeclaredAccessibility == Accessibility.Private)
        {
            var docs = s.DeclaringSyntaxReferences.Select(r => solution.GetDocument(r.SyntaxTree)).Where(d => d != null).Cast<Document>();
            // The parts of a partial type may lie in several documents, and a private member can
            // be used in each of them.
            if (s.DeclaredAccessibility == Accessibility.Private && s.ContainingType != null)
                docs = s.ContainingType.DeclaringSyntaxReferences.Select(r => solution.GetDocument(r.SyntaxTree)).Where(d => d != null).Cast<Document>();
            var set = docs.ToImmutableHashSet();
            return set.IsEmpty ? null : set;
        }
        return null;
    }

    /// <summary>
    /// Climbs from the token to the nearest nameof call. One that names an argument for an
    /// exception, or sits in an attribute listed in IsArgumentCheck, does not count.
    /// </summary>
    private static bool IsInNameOf(Location l)
    {
        var node = l.SourceTree?.GetRoot().FindNode(l.SourceSpan, getInnermostNodeForTie: true);
        for (var n = node; n != null; n = n.Parent)
            if (n is InvocationExpressionSyntax { Expression: IdentifierNameSyntax { Identifier.ValueText: "nameof" } } inv)
                return !IsArgumentCheck(inv);
        return false;
    }

    // nameof(parameter) in a thrown ArgumentException names the parameter for a developer, not an outside name.
    private static bool IsArgumentCheck(SyntaxNode nameOf) =>
        nameOf.Ancestors().OfType<ObjectCreationExpressionSyntax>().Any(o => o.Type.ToString().StartsWith("Argument", StringComparison.Ordinal))
        || nameOf.Ancestors().OfType<AttributeSyntax>().Any(a => a.Name.ToString() is "MemberData" or "Backends");

    private static string Where(Location l) => $"{l.GetLineSpan().Path}:{l.GetLineSpan().StartLinePosition.Line + 1}";

    private void AddRename(ConcurrentBag<Edit> edits, Location l, Plan p)
    {
        if (!l.IsInSource || l.SourceTree == null) return;
        var path = l.SourceTree.FilePath;
        if (!path.StartsWith(root, StringComparison.Ordinal) || path.Contains("/obj/")) return;
        // A reported location need not spell the old name: an implicit use or an alias has other
        // text there, and replacing it would break the code. The span is rewritten when it holds
        // the old name, with or without @, or the short form of an attribute: old_tag, for
        // old_tagAttribute renamed to OldTagAttribute, becomes OldTag.
        var text = l.SourceTree.GetText().ToString(l.SourceSpan);
        if (text == p.Old || text == "@" + p.Old) edits.Add(new Edit(path, l.SourceSpan, p.New));
        else if (p.Old.EndsWith("Attribute") && text == p.Old[..^"Attribute".Length] && p.New.EndsWith("Attribute"))
            edits.Add(new Edit(path, l.SourceSpan, p.New[..^"Attribute".Length]));
    }

    /// <summary>
    /// Where the old C# name was itself an outside name, the new one carries the old as an attribute:
    /// node-bound component fields get [NodeName("old")], properties of stored JSON [JsonPropertyName("old")].
    /// </summary>
    private void KeepOutsideName(ConcurrentBag<Edit> edits, Plan p, HashSet<INamedTypeSymbol> serialized)
    {
        // The first branch that matches decides. Each leaves a name that is already given by
        // attribute alone, since the outside name then no longer depends on the C# one.
        if (p.Symbol is IFieldSymbol { IsStatic: false } f && DerivesFrom(f.ContainingType, "Kavro.Engine.Component") && DerivesFrom(f.Type, "Kavro.Engine.Node"))
        {
            if (f.GetAttributes().Any(a => a.AttributeClass?.Name == "NodeNameAttribute")) return;
            var decl = f.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<VariableDeclaratorSyntax>().FirstOrDefault();
            if (decl?.Parent?.Parent is not FieldDeclarationSyntax field) return;
            AddAttribute(edits, field, decl, $"NodeName(\"{p.Old}\")", p);
        }
        else if (p.Symbol is IMethodSymbol hubMethod && DerivesFrom(hubMethod.ContainingType, "Microsoft.AspNetCore.SignalR.Hub") && hubMethod.DeclaredAccessibility == Accessibility.Public)
        {
            // Room clients call hub methods by name.
            if (hubMethod.GetAttributes().Any(a => a.AttributeClass?.Name == "HubMethodNameAttribute")) return;
            var decl = hubMethod.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<MethodDeclarationSyntax>().FirstOrDefault();
            if (decl == null) return;
            // The attribute goes after existing attributes and doc comments, right before the
            // first modifier or the return type. A span of length 0 makes the edit an insertion,
            // and the full attribute name needs no using directive.
            var at = decl.Modifiers.Count > 0 ? decl.Modifiers[0].SpanStart : decl.ReturnType.SpanStart;
            edits.Add(new Edit(decl.SyntaxTree.FilePath, new TextSpan(at, 0), $"[Microsoft.AspNetCore.SignalR.HubMethodName(\"{p.Old}\")] "));
            _warnings.Add($"hub method name kept: {p.Key} is still called as \"{p.Old}\"");
        }
        else if (p.Symbol is IMethodSymbol { IsExtern: true } ext)
        {
            // A native function is found by its C# name unless the import names it.
            var decl = ext.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).OfType<MethodDeclarationSyntax>().FirstOrDefault();
            var import = decl?.AttributeLists.SelectMany(a => a.Attributes).FirstOrDefault(a => a.Name.ToString() is "DllImport" or "DllImportAttribute" or "LibraryImport");
            // With EntryPoint present the native name is already given. Otherwise it is added
            // before the closing parenthesis: an import of get_time gets EntryPoint = "get_time".
            if (import?.ArgumentList == null || import.ArgumentList.Arguments.Any(a => a.NameEquals?.Name.Identifier.ValueText == "EntryPoint")) return;
            edits.Add(new Edit(import.SyntaxTree.FilePath, new TextSpan(import.ArgumentList.CloseParenToken.SpanStart, 0), $", EntryPoint = \"{p.Old}\""));
        }
        else if (p.Symbol is IPropertySymbol prop && prop.ContainingType is { } t && serialized.Contains(t.OriginalDefinition))
        {
            if (prop.GetAttributes().Any(a => a.AttributeClass?.Name == "JsonPropertyNameAttribute")) return;
            var decl = prop.DeclaringSyntaxReferences.Select(r => r.GetSyntax()).FirstOrDefault();
            var attr = $"System.Text.Json.Serialization.JsonPropertyName(\"{p.Old}\")";
            // A positional property is declared by its parameter, where a plain attribute would
            // land on the parameter; the property: target sends it to the property. The
            // parameter's own plan does not reach this branch, so the attribute is added once.
            if (decl is PropertyDeclarationSyntax pd) edits.Add(new Edit(pd.SyntaxTree.FilePath, new TextSpan(pd.Modifiers.Count > 0 ? pd.Modifiers[0].SpanStart : pd.Type.SpanStart, 0), $"[{attr}] "));
            else if (decl is ParameterSyntax ps) edits.Add(new Edit(ps.SyntaxTree.FilePath, new TextSpan(ps.SpanStart, 0), $"[property: {attr}] "));
            _warnings.Add($"stored key kept: {p.Key} is written as \"{p.Old}\" [JsonPropertyName]");
        }
    }

    /// <summary>
    /// Declarations already split, by path and position. The plans for two names of one declaration
    /// may run in parallel, and TryAdd lets one of them write the block for both.
    /// </summary>
    private readonly ConcurrentDictionary<(string, int), bool> _splitDone = new();
    private Dictionary<ISymbol, Plan> _bySymbol = new(SymbolEqualityComparer.Default);

    private void AddAttribute(ConcurrentBag<Edit> edits, FieldDeclarationSyntax field, VariableDeclaratorSyntax decl, string attr, Plan p)
    {
        var path = field.SyntaxTree.FilePath;
        var vars = field.Declaration.Variables;
        if (vars.Count == 1)
        {
            var at = field.Modifiers.Count > 0 ? field.Modifiers[0].SpanStart : field.Declaration.SpanStart;
            edits.Add(new Edit(path, new TextSpan(at, 0), $"[{attr}] "));
            return;
        }
        // "public Label a, b;" cannot give each name its own attribute: the declaration is split, one name a line.
        if (!_splitDone.TryAdd((path, field.SpanStart), true)) return;
        var text = field.SyntaxTree.GetText();
        var line = text.Lines.GetLineFromPosition(field.SpanStart);
        var indent = text.ToString(TextSpan.FromBounds(line.Start, field.SpanStart));
        var attrs = string.Concat(field.AttributeLists.Select(a => a.ToString() + " "));
        var head = string.Join(" ", field.Modifiers.Select(m => m.Text).Append(field.Declaration.Type.ToString()));
        var model = field.SyntaxTree;
        var parts = new List<string>();
        foreach (var v in vars)
        {
            var name = v.Identifier.ValueText;
            // The plan is found by tree and span, as there is no semantic model here to give the
            // symbol. A name without a plan is written back as it was and gets no NodeName.
            var plan = _bySymbol.Values.FirstOrDefault(q => q.Symbol.DeclaringSyntaxReferences.Any(r => r.SyntaxTree == model && r.Span == v.Span));
            var own = plan != null ? $"[NodeName(\"{name}\")] " : "";
            var init = v.Initializer != null ? " " + v.Initializer.ToString() : "";
            parts.Add($"{attrs}{own}{head} {plan?.New ?? name}{init};");
        }
        // Replaces the whole declaration: public Label left_label, right_label; becomes
        // [NodeName("left_label")] public Label LeftLabel; and a second line for the other.
        // ApplyEdits drops the name edits that fall inside a block, so the new names have to be in
        // this text.
        edits.Add(new Edit(path, field.Span, string.Join(Environment.NewLine + indent, parts), Block: true));
    }

    /// <summary>
    /// Starts with the type itself, so a type counts as derived from itself. Original definitions
    /// are compared, so a constructed generic base matches its definition; interfaces are not
    /// followed.
    /// </summary>
    private static bool DerivesFrom(INamedTypeSymbol? t, INamedTypeSymbol baseType)
    {
        for (; t != null; t = t.BaseType)
            if (SymbolEqualityComparer.Default.Equals(t.OriginalDefinition, baseType)) return true;
        return false;
    }

    private static bool DerivesFrom(ITypeSymbol? t, string full)
    {
        // A nullable field (Node?) displays with its '?': compare the type itself.
        for (; t != null; t = t.BaseType)
        {
            var name = t.OriginalDefinition.ToDisplayString().TrimEnd('?');
            // The comparison goes by display name, as the caller has no symbol for the base. The
            // second test accepts the generic form, so a hub with a typed client counts as a Hub
            // too.
            if (name == full || name.StartsWith(full + "<", StringComparison.Ordinal)) return true;
        }
        return false;
    }

    /// <summary>Types written to or read from JSON by System.Text.Json, with the types of their properties.</summary>
    private static async Task<HashSet<INamedTypeSymbol>> SerializedTypesAsync(Solution solution)
    {
        var found = new HashSet<INamedTypeSymbol>(SymbolEqualityComparer.Default);
        foreach (var project in solution.Projects)
        {
            var compilation = await project.GetCompilationAsync();
            if (compilation == null) continue;
            foreach (var tree in compilation.SyntaxTrees)
            {
                var model = compilation.GetSemanticModel(tree);
                foreach (var inv in (await tree.GetRootAsync()).DescendantNodes().OfType<InvocationExpressionSyntax>())
                {
                    if (model.GetSymbolInfo(inv).Symbol is not IMethodSymbol m || !WritesOrReadsJson(m)) continue;
                    // Type arguments cover calls such as a generic Deserialize, where no argument
                    // has the wanted type; the arguments cover values passed as object. Static
                    // types are what counts, and an options argument falls away in AddSerialized
                    // when its type is not in source.
                    foreach (var ta in m.TypeArguments) AddSerialized(found, ta);
                    foreach (var arg in inv.ArgumentList.Arguments)
                        AddSerialized(found, model.GetTypeInfo(arg.Expression).Type);
                }
            }
        }
        return found;
    }

    // JSON in and out: System.Text.Json, HttpClient's JSON helpers, ASP.NET Core results and SignalR messages.
    private static bool WritesOrReadsJson(IMethodSymbol m)
    {
        // Calls are recognised by the type or namespace that declares them. A further way of
        // writing JSON has to be added here, or its types stay out of the set and their properties
        // are renamed without an attribute to hold the old key.
        var type = m.ContainingType?.ToDisplayString() ?? "";
        var ns = m.ContainingType?.ContainingNamespace?.ToDisplayString() ?? "";
        return type == "System.Text.Json.JsonSerializer"
            || ns == "System.Net.Http.Json"
            || type is "Microsoft.AspNetCore.Http.Results" or "Microsoft.AspNetCore.Http.TypedResults" or "Microsoft.AspNetCore.Http.HttpResponseJsonExtensions" or "Microsoft.AspNetCore.Http.HttpRequestJsonExtensions"
            || (ns.StartsWith("Microsoft.AspNetCore.SignalR", StringComparison.Ordinal) && m.Name is "SendAsync" or "InvokeAsync" or "SendCoreAsync" or "InvokeCoreAsync" or "On");
    }

    private static void AddSerialized(HashSet<INamedTypeSymbol> found, ITypeSymbol? t)
    {
        if (t is IArrayTypeSymbol a) { AddSerialized(found, a.ElementType); return; }
        // A library type such as a list or a task is not recorded itself, but its type arguments
        // are followed: a list of MatchRecord leads to MatchRecord.
        if (t is not INamedTypeSymbol n || !n.Locations.Any(l => l.IsInSource)) {
            if (t is INamedTypeSymbol g) foreach (var arg in g.TypeArguments) AddSerialized(found, arg);
            return;
        }
        // Stopping at a type already recorded ends the recursion for types that refer to each
        // other. Property types are followed because their values are written along with the
        // owner.
        if (!found.Add(n.OriginalDefinition)) return;
        foreach (var p in n.GetMembers().OfType<IPropertySymbol>()) AddSerialized(found, p.Type);
    }

    private Dictionary<string, string> ApplyEdits(List<Edit> edits)
    {
        var result = new Dictionary<string, string>();
        foreach (var group in edits.GroupBy(e => e.Path))
        {
            var original = File.ReadAllText(group.Key);
            // Several plans can report the same place; Distinct removes the repeats because Edit
            // is a record with value equality. At the same start the shorter span comes first, so
            // an attribute inserted at 40 with length 0 is written before the replacement of 40 to
            // 45.
            var ordered = group.Distinct().OrderBy(e => e.Span.Start).ThenBy(e => e.Span.Length).ToList();
            var blocks = ordered.Where(e => e.Block).ToList();
            var sb = new StringBuilder();
            var at = 0;
            foreach (var e in ordered)
            {
                if (!e.Block && blocks.Any(b => b.Span.Contains(e.Span) && b != e)) continue;
                // at marks how far the original has been consumed, so an edit that starts before
                // it would touch text already replaced.
                if (e.Span.Start < at)
                {
                    _warnings.Add($"overlapping edits, second dropped: {group.Key} at {e.Span.Start} ('{e.Text}')");
                    continue;
                }
                // With the text int a_b; and a replacement of 4 to 7 by AB, this copies the four
                // characters before the name, appends AB and moves at to 7; the semicolon follows
                // after the loop.
                sb.Append(original, at, e.Span.Start - at);
                sb.Append(e.Text);
                at = e.Span.End;
            }
            sb.Append(original, at, original.Length - at);
            result[group.Key] = sb.ToString();
        }
        return result;
    }

    // ----- report -----

    private void WriteReport(Dictionary<string, string> names, List<Plan> plans, List<(string From, string To)> moves, List<(string Path, string Text)> created,
        Dictionary<string, string> earlierDefaults)
    {
        var defaulted = plans.Where(p => !p.FromTable).ToList();
        var newName = new Dictionary<ISymbol, string>(SymbolEqualityComparer.Default);
        foreach (var p in plans) newName[p.Symbol] = p.New;
        var fromTable = plans.Where(p => p.FromTable).Select(p => p.Symbol).ToHashSet<ISymbol>(SymbolEqualityComparer.Default);
        // Each line under the key the symbol has after this run, so the file is keyed as the renamed tree is.
        var rows = defaulted.Select(p => (Key: KeyWith(p.Symbol, newName), p.New, p.Kind)).ToList();
        var listed = defaulted.Select(p => p.Symbol).ToHashSet<ISymbol>(SymbolEqualityComparer.Default);
        // Earlier keys are looked up among the symbols as they were before this run. A key that is
        // gone is dropped, a symbol now named from names.tsv counts as chosen, and listed.Add
        // keeps one planned again from getting two rows.
        foreach (var key in earlierDefaults.Keys)
            if (_byKey.TryGetValue(key, out var s) && !fromTable.Contains(s) && listed.Add(s))
                rows.Add((KeyWith(s, newName), newName.TryGetValue(s, out var n) ? n : s.Name, KindOf(s)));
        var path = Path.Combine(_toolDir, "defaulted.tsv");
        var lines = new List<string>
        {
            "# Names given by default (a mechanical .NET form of the old name) that nobody has chosen yet, keyed as the tree has them",
            "# after this run. To choose one, copy its line into names.tsv and change the second column; the next run drops it here.",
            "# key\tname\tkind",
        };
        // Ordinal order does not depend on the culture of the machine, so the same names give the
        // same file.
        foreach (var r in rows.Where(r => r.Kind is not ("parameter" or "local")).OrderBy(r => r.Key, StringComparer.Ordinal)) lines.Add($"{r.Key}\t{r.New}\t{r.Kind}");
        lines.Add("# parameters and locals");
        foreach (var r in rows.Where(r => r.Kind is "parameter" or "local").OrderBy(r => r.Key, StringComparer.Ordinal)) lines.Add($"{r.Key}\t{r.New}\t{r.Kind}");
        // The next run reads defaulted.tsv as its earlier defaults, and the keys assume that the
        // renames took place. A dry run therefore leaves an existing file alone and writes beside
        // it; when there is none yet, it writes the file itself.
        if (!dryRun || !File.Exists(path)) File.WriteAllLines(path, lines);
        else File.WriteAllLines(path + ".dry-run", lines);

        var report = new List<string> { $"renamed {plans.Count} symbols: {plans.Count(p => p.FromTable)} from names.tsv, {defaulted.Count} by default" };
        foreach (var g in plans.GroupBy(p => p.Kind).OrderBy(g => g.Key)) report.Add($"  {g.Key}: {g.Count()} ({g.Count(p => !p.FromTable)} by default)");
        report.Add($"moved {moves.Count} files, split out {created.Count} types into files of their own");
        report.AddRange(_notes);
        // Sorted and made distinct because the parallel loop adds warnings in no fixed order and
        // may repeat one.
        report.AddRange(_warnings.Distinct().Order());
        File.WriteAllLines(Path.Combine(_toolDir, "report.txt"), report);
        Console.WriteLine(string.Join(Environment.NewLine, report.Take(12)));
        Console.WriteLine($"rename: defaulted names in {Rel(path)}, the full report in {Rel(Path.Combine(_toolDir, "report.txt"))}");
    }
}
