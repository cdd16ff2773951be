/*
 * Guards the direction of dependencies between the namespaces of the game library. A graph from
 * each namespace to the others it uses is built from two sources: reflection over the compiled
 * assembly, with a small IL reader for method bodies, and the using directives of the source
 * files. The tests share that graph and search it for upward arrows, two-way pairs and cycles; one
 * test searches the source text directly instead. Because sources are read, the tests must run
 * from somewhere beneath the directory that holds BatoArena.sln.
 */
using System.Reflection;
using System.Reflection.Emit;
using BatoArena.Core;

namespace BatoArena.Tests;

/// <summary>
/// The arrows between the parts of the game point one way: the platform knows nothing of the game, the rules
/// (the duel model and the components) know the platform, the scene knows the rules, and the facade that starts a
/// game knows the scene. Read from the compiled library: every type a type names in its signatures or its code.
/// </summary>
public class LayerTests
{
    private static readonly Assembly Game = typeof(StartGame).Assembly;

    private const string Platform = "BatoArena.Platform", Duel = "BatoArena.Duel", Scene = "BatoArena.Scene", Facade = "BatoArena";
    /// <summary>
    /// These namespaces share layer 1, so they may use one another as far as the layer test goes;
    /// the pair and cycle tests limit them further. A new namespace that takes part in an arrow
    /// must be listed here or in LayerOf, which otherwise throws.
    /// </summary>
    private static readonly string[] Rules =
        { "BatoArena.Core", "BatoArena.Battle", "BatoArena.Characters", "BatoArena.Menus", "BatoArena.Minigame", "BatoArena.Online", "BatoArena.Audio", "BatoArena.Tools", Duel };

    /// <summary>The layer of each namespace, lowest first; a namespace may use its own layer and those below.</summary>
    private static int LayerOf(string ns) => ns switch
    {
        Platform => 0,
        Scene => 2,
        Facade => 3,
        _ when Rules.Contains(ns) => 1,
        _ => throw new InvalidOperationException($"The namespace {ns} has no layer: give it one in this test."),
    };

    /// <summary>
    /// Built at the first read and then shared by the tests, which must only read it. A failure
    /// while building is kept and thrown again to each later reader. Laziness also matters for
    /// order: OpCodesByValue is declared further down and must be filled before any method body is
    /// scanned.
    /// </summary>
    private static readonly Lazy<Dictionary<string, HashSet<string>>> Uses = new(NamespaceGraph);

    [Fact]
    public void Every_arrow_points_down_or_sideways_within_a_layer()
    {
        // An arrow is wrong when the target's layer number is the higher one: BatoArena.Menus ->
        // BatoArena.Scene is 1 to 2 and is reported, the reverse is 2 to 1 and passes, and equal
        // numbers pass.
        var upward = Uses.Value
            .SelectMany(kv => kv.Value.Where(to => LayerOf(to) > LayerOf(kv.Key)).Select(to => $"{kv.Key} -> {to}"))
            .ToList();
        Assert.True(upward.Count == 0, "arrows that point up: " + string.Join(", ", upward));
    }

    [Fact]
    public void The_platform_knows_nothing_of_the_game_and_the_duel_model_knows_only_the_platform()
    {
        var platform = Uses.Value.GetValueOrDefault(Platform, new());
        Assert.True(platform.Count == 0, "the platform uses " + string.Join(", ", platform));
        // Stricter than the layer test: Duel sits in layer 1 with the other rules, so an arrow
        // from it to BatoArena.Battle would pass there but fails here.
        var duel = Uses.Value.GetValueOrDefault(Duel, new()).Where(ns => ns != Platform).ToList();
        Assert.True(duel.Count == 0, "the duel model uses " + string.Join(", ", duel));
    }

    [Fact]
    public void No_part_below_the_scene_reads_the_scene_not_even_its_layout_constants()
    {
        // A constant is copied into the code that reads it, so the compiled library cannot show it: read the sources.
        var src = Path.Combine(RepositoryRoot(), "src", "BatoArena");
        // Build output under obj and bin is skipped. The exemption looks at the immediate parent
        // folder's name, so files directly in scene or in the project root may name the scene. The
        // match is on plain text, so a mention in a comment or a string counts as well.
        var readers = Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}"))
            .Where(f => Path.GetFileName(Path.GetDirectoryName(f)) is not ("scene" or "BatoArena"))
            .Where(f => File.ReadAllText(f) is var text && (text.Contains("GameScene") || text.Contains("BatoArena.Scene")))
            .Select(f => Path.GetRelativePath(src, f))
            .ToList();
        Assert.True(readers.Count == 0, "files below the scene that read it: " + string.Join(", ", readers));
    }

    [Fact]
    public void No_two_folders_lean_on_each_other_both_ways()
    {
        var g = Uses.Value;
        // The ordinal comparison keeps one of the two orders of a pair, so A <-> B is reported
        // once and not again as B <-> A.
        var twoWay = g.SelectMany(kv => kv.Value.Where(to => string.CompareOrdinal(kv.Key, to) < 0 && g.GetValueOrDefault(to, new()).Contains(kv.Key))
                .Select(to => $"{kv.Key} <-> {to}"))
            .ToList();
        Assert.True(twoWay.Count == 0, "two-way dependencies: " + string.Join(", ", twoWay));
    }

    [Fact]
    public void The_folders_depend_on_each_other_without_a_cycle_of_any_length()
    {
        // Depth first: a folder met again while it is still on the path closes a cycle.
        var g = Uses.Value;
        var state = new Dictionary<string, int>(StringComparer.Ordinal); // 1 on the path, 2 done
        var path = new List<string>();
        var cycles = new List<string>();
        // Marks the namespace as on the path, visits what it uses, then marks it done. The path
        // list and the state must change together, because the cycle text is cut out of the path.
        void Visit(string ns)
        {
            state[ns] = 1;
            path.Add(ns);
            // Sorted, so that the same graph gives the same message at each run; a HashSet
            // promises no order.
            foreach (var to in g.GetValueOrDefault(ns, new()).Order(StringComparer.Ordinal))
            {
                // With the path A, B, C and an arrow from C to B, A is skipped and the text
                // becomes B -> C -> B. A namespace in state 2 is passed over, since everything
                // reachable from it has been followed already.
                if (state.GetValueOrDefault(to) == 1) cycles.Add(string.Join(" -> ", path.SkipWhile(p => p != to).Append(to)));
                else if (state.GetValueOrDefault(to) == 0) Visit(to);
            }
            path.RemoveAt(path.Count - 1);
            state[ns] = 2;
        }
        // One start would miss namespaces it cannot reach, so each key not yet visited starts a
        // search of its own.
        foreach (var ns in g.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(ns) == 0) Visit(ns);
        Assert.True(cycles.Count == 0, "cycles: " + string.Join("; ", cycles));
    }

    internal static string RepositoryRoot()
    {
        // Climbs from the directory of the test binaries; Parent is null above the root, which
        // ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "BatoArena.sln"))) return dir.FullName;
        throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// For each namespace of the library, the other namespaces of the library its types use, and those its source
    /// files name in a using directive: a constant read from another folder leaves no trace in the compiled code.
    /// </summary>
    private static Dictionary<string, HashSet<string>> NamespaceGraph()
    {
        var graph = CompiledGraph();
        foreach (var (from, to) in SourceUsings())
        {
            // A namespace may appear in the sources without an entry from the compiled types, so
            // the entry is made on demand. The set absorbs arrows that both sources report.
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new HashSet<string>(StringComparer.Ordinal);
            if (to != from) set.Add(to);
        }
        return graph;
    }

    private static IEnumerable<(string From, string To)> SourceUsings()
    {
        var src = Path.Combine(RepositoryRoot(), "src", "BatoArena");
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories)
                     .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}")))
        {
            var lines = File.ReadAllLines(file).Select(l => l.Trim()).ToList();
            // Cuts "namespace BatoArena.Core;" down to "BatoArena.Core", and drops an opening
            // brace of the block form too. Without such a line the whole chain gives null and the
            // file is skipped.
            var from = lines.FirstOrDefault(l => l.StartsWith("namespace BatoArena", StringComparison.Ordinal))?["namespace ".Length..].TrimEnd(';', ' ', '{');
            if (from == null) continue;
            foreach (var line in lines.Where(l => l.StartsWith("using BatoArena", StringComparison.Ordinal) && l.EndsWith(';')))
                yield return (from, line["using ".Length..].TrimEnd(';', ' '));
        }
    }

    private static Dictionary<string, HashSet<string>> CompiledGraph()
    {
        var graph = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var type in Game.GetTypes())
        {
            string from = NamespaceOf(type);
            // The compiler's own helpers sit in the global namespace.
            if (from.Length == 0) continue;
            // The entry is made before its uses are known, so a namespace that uses no other still
            // appears, with an empty set.
            if (!graph.TryGetValue(from, out var set)) graph[from] = set = new HashSet<string>(StringComparer.Ordinal);
            foreach (var used in TypesUsedBy(type).SelectMany(Parts))
                if (used.Assembly == Game && NamespaceOf(used) is { Length: > 0 } to && to != from) set.Add(to);
        }
        return graph;
    }

    /// <summary>A type and the types it is made of: elements of arrays and references, arguments of generics.</summary>
    internal static IEnumerable<Type> Parts(Type t)
    {
        // An array, reference or pointer is replaced by its element. Dictionary<string, Foo[]>
        // thus gives the dictionary type, string and Foo. An open generic definition is not taken
        // apart, as its arguments are merely its own parameters.
        if (t.HasElementType) { foreach (var p in Parts(t.GetElementType()!)) yield return p; yield break; }
        yield return t;
        if (t.IsGenericType && !t.IsGenericTypeDefinition)
            foreach (var a in t.GetGenericArguments())
                foreach (var p in Parts(a)) yield return p;
    }

    /// <summary>
    /// Climbs to the outermost type, so closures and iterator classes nested in a type count for
    /// that type's namespace.
    /// </summary>
    internal static string NamespaceOf(Type t)
    {
        while (t.DeclaringType != null) t = t.DeclaringType;
        return t.Namespace ?? "";
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; private and static
    /// members are included.
    /// </summary>
    private const BindingFlags Declared = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>
    /// May yield the same type many times; the set in CompiledGraph removes the repeats. Property
    /// accessors are seen again among the methods, which brings in the types used in their bodies.
    /// </summary>
    internal static IEnumerable<Type> TypesUsedBy(Type type)
    {
        if (type.BaseType != null) yield return type.BaseType;
        foreach (var i in type.GetInterfaces()) yield return i;
        foreach (var f in type.GetFields(Declared)) yield return f.FieldType;
        foreach (var p in type.GetProperties(Declared)) yield return p.PropertyType;
        foreach (var m in type.GetMethods(Declared).Cast<MethodBase>().Concat(type.GetConstructors(Declared)))
        {
            if (m is MethodInfo mi) yield return mi.ReturnType;
            foreach (var p in m.GetParameters()) yield return p.ParameterType;
            foreach (var t in TypesInCode(m)) yield return t;
        }
    }

    /// <summary>
    /// Keyed by the signed 16-bit value that OpCode.Value gives, so TypesInCode must form its key
    /// in the same way.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    /// <summary>The types, fields' and methods' owners that a method's code names.</summary>
    private static IEnumerable<Type> TypesInCode(MethodBase method)
    {
        var il = method.GetMethodBody()?.GetILAsByteArray();
        // Abstract, interface and external methods have no IL body and name nothing.
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code can refer to type parameters, which resolve only when the
        // arguments of the type and the method are supplied.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } dt ? dt.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        for (int i = 0; i < il.Length;)
        {
            // Two-byte opcodes start with 0xFE: FE 01 becomes the short -511, as OpCode.Value has
            // it, while a single byte such as 0x28 stays 40.
            short value = il[i] == 0xFE ? (short)(0xFE00 | il[i + 1]) : il[i];
            var op = OpCodesByValue[value];
            i += op.Size;
            switch (op.OperandType)
            {
                case OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok:
                    int token = BitConverter.ToInt32(il, i);
                    MemberInfo? member = null;
                    try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                    catch (ArgumentException) { }
                    if (member is Type t) yield return t;
                    else if (member?.DeclaringType is { } owner) yield return owner;
                    if (member is FieldInfo f) yield return f.FieldType;
                    if (member is MethodInfo called) yield return called.ReturnType;
                    break;
            }
            // The index must move by the operand's exact size, or operand bytes would be read as
            // opcodes. A switch holds a 4-byte count and 4 bytes for each target, so three targets
            // take 16 bytes; tokens, 32-bit numbers and long branches fall under the default of 4.
            i += op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, i),
                _ => 4,
            };
        }
    }
}
