using System.Reflection;
using System.Runtime.CompilerServices;

namespace Game.Tests.Architecture;

/// <summary>
/// The layering rules that the compiler does not check: which assembly may reference which, and that
/// per-run state lives in the world rather than in static fields.
/// </summary>
public sealed class LayerTests
{
    // Lowest first; an assembly may reference only assemblies before it in this list, and only those it names.
    private static readonly (string Name, string[] MayReference)[] Layers =
    [
        ("Kolvex.Engine", []),
        ("Kolvex.Sdk", ["Kolvex.Engine"]),
        ("Kolvex.Desktop", ["Kolvex.Engine", "Kolvex.Sdk", "Raylib-cs"]),
        ("Kolvex.Framework", ["Kolvex.Engine"]),
        ("Infrastructure", ["Kolvex.Framework", "Kolvex.Engine", "Kolvex.Sdk"]),
        ("Game", ["Infrastructure", "Kolvex.Framework", "Kolvex.Engine", "Kolvex.Sdk"]),
    ];

    // The assemblies whose static fields must hold no per-run state.
    private static readonly string[] StateFree =
    [
        "Kolvex.Engine",
        "Kolvex.Sdk",
        "Kolvex.Framework",
        "Infrastructure",
        "Game",
    ];

    private static IEnumerable<Assembly> Loaded(IEnumerable<string> names)
    {
        string dir = AppContext.BaseDirectory;
        foreach (var name in names)
        {
            string path = Path.Combine(dir, name + ".dll");
            if (File.Exists(path)) yield return Assembly.Load(AssemblyName.GetAssemblyName(path));
        }
    }

    [Fact]
    public void Assemblies_reference_only_the_layers_below_them()
    {
        var ours = Layers.Select(l => l.Name).ToHashSet();
        var wrong = new List<string>();
        int checkedCount = 0;
        foreach (var (name, may) in Layers)
        {
            var asm = Loaded([name]).SingleOrDefault();
            if (asm == null) continue;
            checkedCount++;
            foreach (var r in asm.GetReferencedAssemblies())
            {
                bool project = ours.Contains(r.Name!) || r.Name == "Raylib-cs";
                if (project && !may.Contains(r.Name!)) wrong.Add($"{name} -> {r.Name}");
            }
        }
        Assert.True(checkedCount >= 5, $"only {checkedCount} of the layer assemblies were found beside the tests");
        Assert.Empty(wrong);
    }

    [Fact]
    public void No_mutable_static_state_outside_the_allow_list()
    {
        var allowed = AllowList.Read(AllowList.BesideThisFile("StaticAllowList.txt"));
        var found = new List<string>();
        foreach (var asm in Loaded(StateFree))
            foreach (var type in asm.GetTypes())
                found.AddRange(MutableStatics(type));
        Assert.True(found.Count + allowed.Count > 0);
        var unlisted = found.Where(f => !allowed.Contains(f)).OrderBy(f => f, StringComparer.Ordinal).ToList();
        Assert.True(unlisted.Count == 0, "Mutable static state (move it into the world, or list it with its reason):\n" + string.Join("\n", unlisted));
        var stale = allowed.Where(a => !found.Contains(a)).ToList();
        Assert.True(stale.Count == 0, "Allow-list entries that no longer exist:\n" + string.Join("\n", stale));
    }

    private static bool HoldsChangingContents(Type t)
    {
        if (t == typeof(System.Text.StringBuilder)) return true;
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>) || d == typeof(Queue<>)
            || d == typeof(Stack<>) || d == typeof(System.Collections.Concurrent.ConcurrentDictionary<,>);
    }

    private const BindingFlags Statics = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static IEnumerable<string> MutableStatics(Type type)
    {
        string owner = type.FullName!;
        // A field-like event keeps its handlers in a field of its own name; one that forwards has none.
        var events = type.GetEvents(Statics).Select(e => e.Name).ToHashSet();
        foreach (var f in type.GetFields(Statics))
        {
            if (f.IsLiteral) continue;
            // A read-only field still holds state when what it points at is a collection or a builder.
            if (f.IsInitOnly)
            {
                if (!f.IsDefined(typeof(CompilerGeneratedAttribute)) && !type.IsDefined(typeof(CompilerGeneratedAttribute)) && HoldsChangingContents(f.FieldType))
                    yield return $"{owner}.{f.Name} (contents)";
                continue;
            }
            if (events.Contains(f.Name))
            {
                yield return $"{owner}.{f.Name} (event)";
                continue;
            }
            // Compiler-made caches (lambda singletons, switch tables) are not state we wrote.
            if (f.IsDefined(typeof(CompilerGeneratedAttribute)) && !f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal)) continue;
            if (type.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
            string name = f.Name.EndsWith(">k__BackingField", StringComparison.Ordinal) ? f.Name[1..f.Name.IndexOf('>')] : f.Name;
            string thread = f.IsDefined(typeof(ThreadStaticAttribute)) ? " (thread)" : "";
            yield return $"{owner}.{name}{thread}";
        }
    }
}
