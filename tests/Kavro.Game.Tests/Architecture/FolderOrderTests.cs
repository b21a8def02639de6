/*
 * Reads the compiled game assembly through reflection and checks that its top-level namespaces
 * depend on each other in one direction. FolderEdges gathers the types each game type touches,
 * from signatures, attributes and the members IlMembers finds in method bodies, and maps both ends
 * to folders, keeping the type pairs as evidence. One test hands the edges to Loops, which uses
 * Path to spell out cycles that Describe prints; another compares each edge with DrawnOrder. A
 * third pins two known edges, because a reader that found nothing would let the other two pass.
 */
using System.Reflection;
using System.Reflection.Emit;
using Kavro.Game;

namespace Kavro.Game.Tests.Architecture;

/// <summary>The game's top-level folders (namespaces under Kavro.Game) depend one way: no loop between them.</summary>
public class FolderOrderTests
{
    const string Root = "Kavro.Game";

    /// <summary>The order docs/ARCHITECTURE.md draws, top first: a folder uses only folders after it here.</summary>
    static readonly string[] DrawnOrder =
        ["(root)", "Friends", "Shell", "Ranked", "Tournament", "Online", "Replays", "Wallet", "Match", "Board", "Turns", "Audio", "Account", "Ui", "Platform"];

    [Fact]
    public void TopLevelFoldersFormNoLoop()
    {
        var edges = FolderEdges();
        var loops = Loops(edges.Keys);
        var message = string.Join("\n\n", loops.Select(loop => Describe(loop, edges)));
        Assert.True(loops.Count == 0, "Folders that depend on each other:\n" + message);
    }

    [Fact]
    public void EachFolderUsesOnlyTheFoldersDrawnBelowIt()
    {
        // A use up the drawing is a loop in waiting, or a drawing gone out of date; a new folder needs its place in it.
        var edges = FolderEdges();
        var unplaced = edges.Keys.SelectMany(e => new[] { e.From, e.To }).Distinct().Where(f => !DrawnOrder.Contains(f)).ToList();
        Assert.True(unplaced.Count == 0, "Folders not in the drawn order: " + string.Join(", ", unplaced));
        // Both ends are known to be in DrawnOrder by now; a missing folder would give -1 and seem
        // to sit above the rest. Shell (2) using Replays (6) passes, while Replays using Shell
        // gives 6 >= 2 and is reported.
        var upwards = edges.Where(e => Array.IndexOf(DrawnOrder, e.Key.From) >= Array.IndexOf(DrawnOrder, e.Key.To))
            .Select(e => $"{e.Key.From}→{e.Key.To}: " + string.Join(", ", e.Value.Take(8))).ToList();
        Assert.True(upwards.Count == 0, "Uses up the drawn order:\n" + string.Join("\n", upwards));
    }

    [Fact]
    public void ReaderSeesAKnownDependency()
    {
        // The reader finds uses in signatures (GameServices returns a MatchRecord) and in bodies alone
        // (SideMenu opens DiceStats only inside a method).
        var edges = FolderEdges();
        // The indexer throws when the folder edge is missing altogether, so losing the edge fails
        // the test just as losing the type pair does.
        Assert.Contains("GameServices→MatchRecord", edges[("(root)", "Turns")]);
        Assert.Contains("SideMenu→DiceStats", edges[("Shell", "Replays")]);
    }

    static string Describe(List<string> loop, Dictionary<(string, string), SortedSet<string>> edges)
    {
        var lines = new List<string> { "loop: " + string.Join(" → ", loop.Append(loop[0])) };
        for (int i = 0; i < loop.Count; i++)
        {
            // The remainder closes the loop: with three folders, i = 2 pairs loop[2] with loop[0].
            // Each such pair must be a key of edges, which holds because Loops builds its lists
            // from real edges.
            var e = (loop[i], loop[(i + 1) % loop.Count]);
            lines.Add($"  {e.Item1}→{e.Item2}: " + string.Join(", ", edges[e].Take(8)) + (edges[e].Count > 8 ? $" (+{edges[e].Count - 8})" : ""));
        }
        return string.Join("\n", lines);
    }

    /// <summary>The top-level folder of a game type; null for a type outside the game.</summary>
    static string? Folder(Type? t)
    {
        while (t is { IsNested: true }) t = t.DeclaringType;
        // The assembly is checked as well as the namespace, since another assembly can share the
        // prefix, as this test's own namespace does.
        if (t?.Namespace is not { } ns || t.Assembly != typeof(GameServices).Assembly) return null;
        if (ns == Root) return "(root)";
        // The added dot keeps a sibling namespace that merely starts with the same letters from
        // counting as a folder.
        if (!ns.StartsWith(Root + ".", StringComparison.Ordinal)) return null;
        var rest = ns[(Root.Length + 1)..];
        var dot = rest.IndexOf('.');
        // Only the first segment counts: a rest of "Board.Parts" has its dot at 5 and gives
        // "Board".
        return dot < 0 ? rest : rest[..dot];
    }

    /// <summary>
    /// Names the outermost declaring type, so uses inside nested types are reported under the class
    /// a reader would open.
    /// </summary>
    static string Outer(Type t)
    {
        while (t.IsNested) t = t.DeclaringType!;
        return t.Name;
    }

    /// <summary>Every folder edge with the "user → used" type pairs behind it, read from signatures, attributes and IL.</summary>
    internal static Dictionary<(string From, string To), SortedSet<string>> FolderEdges()
    {
        var edges = new Dictionary<(string, string), SortedSet<string>>();
        // DeclaredOnly leaves inherited members to the type that declares them, so a derived type
        // is not charged for its base's signatures.
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in typeof(GameServices).Assembly.GetTypes())
        {
            var from = Folder(type);
            if (from is null) continue;
            var used = new HashSet<Type>();
            // Unwraps a type until only plain types and generic definitions are left:
            // List<MatchRecord[]> adds List<>, then goes through the array to MatchRecord. Folder
            // could not place the wrapped forms by what they contain.
            void Add(Type? t)
            {
                if (t is null) return;
                if (t.HasElementType) { Add(t.GetElementType()); return; }
                if (t.IsGenericType && !t.IsGenericTypeDefinition) { Add(t.GetGenericTypeDefinition()); foreach (var a in t.GetGenericArguments()) Add(a); return; }
                if (t.IsGenericParameter) { foreach (var c in t.GetGenericParameterConstraints()) Add(c); return; }
                used.Add(t);
            }
            // Works on attribute data, so no attribute is constructed; a typeof argument counts as
            // a use just like the attribute's own type.
            void Attributes(IEnumerable<CustomAttributeData> data)
            {
                foreach (var a in data)
                {
                    Add(a.AttributeType);
                    foreach (var arg in a.ConstructorArguments.Concat(a.NamedArguments.Select(n => n.TypedValue)))
                        if (arg.Value is Type tv) Add(tv);
                }
            }
            Add(type.BaseType);
            foreach (var i in type.GetInterfaces()) Add(i);
            if (type.IsGenericTypeDefinition) foreach (var g in type.GetGenericArguments()) Add(g);
            Attributes(type.CustomAttributes);
            foreach (var f in type.GetFields(all)) { Add(f.FieldType); Attributes(f.CustomAttributes); }
            foreach (var p in type.GetProperties(all)) { Add(p.PropertyType); Attributes(p.CustomAttributes); }
            foreach (var ev in type.GetEvents(all)) Add(ev.EventHandlerType);
            // Property and event accessors are among the methods, and the Static flag brings in
            // the static constructor, so accessor bodies and static field initialisers are read
            // too.
            foreach (var m in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (m is MethodInfo mi) { Add(mi.ReturnType); if (mi.IsGenericMethodDefinition) foreach (var g in mi.GetGenericArguments()) Add(g); }
                foreach (var p in m.GetParameters()) Add(p.ParameterType);
                Attributes(m.CustomAttributes);
                var body = m.GetMethodBody();
                // Abstract and extern methods have no IL body; their signatures and attributes
                // have been added by this point.
                if (body is null) continue;
                foreach (var l in body.LocalVariables) Add(l.LocalType);
                // Finally, fault and filter clauses carry no catch type to read, so only typed
                // catches are asked for one.
                foreach (var c in body.ExceptionHandlingClauses) if (c.Flags == ExceptionHandlingClauseOptions.Clause) Add(c.CatchType);
                foreach (var member in IlMembers(m, body.GetILAsByteArray()!))
                {
                    switch (member)
                    {
                        case Type t: Add(t); break;
                        // A call also counts the callee's parameter and return types, which the
                        // calling code may pass along without naming them itself.
                        case MethodBase mb: Add(mb.DeclaringType); foreach (var p in mb.GetParameters()) Add(p.ParameterType); if (mb is MethodInfo r) Add(r.ReturnType); break;
                        case FieldInfo fi: Add(fi.DeclaringType); Add(fi.FieldType); break;
                    }
                }
            }
            foreach (var t in used)
            {
                var to = Folder(t);
                // Uses of outside types and uses within one folder make no edge, so Loops never
                // meets a folder that points at itself.
                if (to is null || to == from) continue;
                // The sorted set merges repeated pairs and keeps the failure text in the same
                // order from run to run.
                if (!edges.TryGetValue((from, to), out var why)) edges[(from, to)] = why = new SortedSet<string>(StringComparer.Ordinal);
                why.Add($"{Outer(type)}→{Outer(t)}");
            }
        }
        return edges;
    }

    /// <summary>
    /// Keyed by the signed 16-bit opcode value, so two-byte opcodes have negative keys: bytes FE 01
    /// are stored as -511. IlMembers builds its lookup value the same way.
    /// </summary>
    static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, methods and fields an IL body names through its tokens.</summary>
    static IEnumerable<MemberInfo> IlMembers(MethodBase method, byte[] il)
    {
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters by position, so resolving them
        // needs the arguments of both the declaring type and the method.
        var typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        var methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        // The loop header has no step: each case must advance i by exactly its operand's size, or
        // operand bytes would be read as opcodes.
        for (int i = 0; i < il.Length;)
        {
            short value = il[i++];
            if (value == 0xFE) value = (short)(0xFE00 | il[i++]);
            var op = OpCodesByValue[value];
            switch (op.OperandType)
            {
                case OperandType.InlineNone: break;
                case OperandType.ShortInlineBrTarget: case OperandType.ShortInlineI: case OperandType.ShortInlineVar: i += 1; break;
                case OperandType.InlineVar: i += 2; break;
                case OperandType.InlineI8: case OperandType.InlineR: i += 8; break;
                // A switch holds a four-byte count and then four bytes per target, so three
                // targets take 4 + 12 = 16 bytes.
                case OperandType.InlineSwitch: i += 4 + 4 * BitConverter.ToInt32(il, i); break;
                case OperandType.InlineField: case OperandType.InlineMethod: case OperandType.InlineType: case OperandType.InlineTok:
                    var token = BitConverter.ToInt32(il, i);
                    i += 4;
                    MemberInfo? member = null;
                    // A token that cannot be resolved is skipped. The yield stands after the try
                    // because C# forbids yield return inside a try block that has a catch.
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); } catch (ArgumentException) { }
                    if (member is not null) yield return member;
                    break;
                default: i += 4; break; // branch targets, int32, float32, strings, signatures
            }
        }
    }

    /// <summary>Each strongly connected group of folders, written as one loop through it.</summary>
    static List<List<string>> Loops(IEnumerable<(string From, string To)> edgeList)
    {
        var next = edgeList.GroupBy(e => e.From).ToDictionary(g => g.Key, g => g.Select(e => e.To).OrderBy(x => x, StringComparer.Ordinal).ToList());
        // Folders that are only used have no key in next, so the targets are added here. Ordinal
        // sorting makes the visiting order repeatable.
        var nodes = next.Keys.Concat(next.Values.SelectMany(v => v)).Distinct().OrderBy(x => x, StringComparer.Ordinal).ToList();
        // Tarjan's strongly connected components.
        var index = new Dictionary<string, int>(); var low = new Dictionary<string, int>();
        var stack = new Stack<string>(); var onStack = new HashSet<string>(); var groups = new List<List<string>>();
        void Visit(string v)
        {
            // The right side is evaluated before v is inserted, so the first folder gets number 0,
            // the next 1, and so on.
            index[v] = low[v] = index.Count;
            stack.Push(v); onStack.Add(v);
            foreach (var w in next.GetValueOrDefault(v) ?? [])
            {
                // A visited folder that has left the stack belongs to a finished group and must
                // not lower low[v]. For A→B→C→A the numbers are 0, 1, 2; C sees A on the stack,
                // and low 0 travels back through B.
                if (!index.ContainsKey(w)) { Visit(w); low[v] = Math.Min(low[v], low[w]); }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // When low equals index, v is the first-visited member of its group, and the group is
            // everything on the stack down to v.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do { x = stack.Pop(); onStack.Remove(x); group.Add(x); } while (x != v);
            if (group.Count > 1) groups.Add(group);
        }
        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        // Inside each group, every pair on a loop: the shortest way there and back.
        var loops = new List<List<string>>();
        foreach (var g in groups)
        {
            var inGroup = g.ToHashSet();
            foreach (var a in g.OrderBy(x => x, StringComparer.Ordinal))
                foreach (var b in next[a].Where(inGroup.Contains))
                {
                    // Never null here: a and b share a group, and every way between two members
                    // stays inside it. The path ends in a, which already opens the loop, so the
                    // last item is dropped: [B, C, A] becomes A, B, C.
                    var back = Path(b, a, next, inGroup);
                    var loop = new List<string> { a };
                    loop.AddRange(back!.Take(back!.Count - 1));
                    // The same loop turns up once from each of its folders, so loops over an equal
                    // set of folders are kept once.
                    if (!loops.Any(l => l.Count == loop.Count && l.ToHashSet().SetEquals(loop))) loops.Add(loop);
                }
        }
        return loops;
    }

    /// <summary>
    /// Breadth-first search, so the first arrival is by a shortest path. The result includes both
    /// ends, or is null if to cannot be reached through allowed folders. prev also marks visited
    /// folders, since TryAdd refuses a second entry.
    /// </summary>
    static List<string>? Path(string from, string to, Dictionary<string, List<string>> next, HashSet<string> allowed)
    {
        var prev = new Dictionary<string, string> { [from] = from };
        var queue = new Queue<string>([from]);
        while (queue.Count > 0)
        {
            var v = queue.Dequeue();
            if (v == to)
            {
                var path = new List<string> { v };
                while (v != from) { v = prev[v]; path.Add(v); }
                path.Reverse();
                return path;
            }
            foreach (var w in next.GetValueOrDefault(v) ?? [])
                if (allowed.Contains(w) && prev.TryAdd(w, v)) queue.Enqueue(w);
        }
        return null;
    }
}
