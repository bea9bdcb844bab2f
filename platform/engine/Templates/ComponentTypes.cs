using System.Reflection;

namespace Kolvex.Engine;

/// <summary>Finds component classes by short or full name across the loaded assemblies.</summary>
internal static class ComponentTypes
{
    private static readonly Dictionary<string, List<Type>> byName = new(StringComparer.Ordinal);
    private static readonly HashSet<Assembly> scanned = new();
    // Asking the domain for its assemblies on every look-up cost more than the look-up: the table is
    // brought up to date only after an assembly has loaded.
    private static volatile bool assembliesLoaded = true;

    static ComponentTypes() => AppDomain.CurrentDomain.AssemblyLoad += (_, _) => assembliesLoaded = true;

    /// <summary>The component type named <paramref name="name"/>; null with a reason when none or several match.</summary>
    public static Type? Resolve(string name, out string? problem)
    {
        problem = null;
        lock (byName)
        {
            if (assembliesLoaded)
            {
                assembliesLoaded = false;
                foreach (var a in AppDomain.CurrentDomain.GetAssemblies())
                    if (scanned.Add(a)) Scan(a);
            }
            if (byName.TryGetValue(name, out var list))
            {
                if (list.Count == 1) return list[0];
                var full = new List<string>();
                foreach (var t in list) full.Add(t.FullName!);
                problem = $"component type '{name}' is ambiguous ({string.Join(", ", full)}); use the full name";
                return null;
            }
        }
        problem = $"unknown component type '{name}'";
        return null;
    }

    private static void Scan(Assembly a)
    {
        // A component class derives from the engine's, so only the engine and assemblies that reference it
        // can hold one; the runtime's own (thousands of types) are skipped without loading their types.
        if (a.IsDynamic || !UsesEngine(a)) return;
        Type?[] types;
        try { types = a.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var t in types)
        {
            if (t == null || t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
            Add(t.Name, t);
            if (t.FullName != null)
            {
                Add(t.FullName, t);
                if (t.FullName.Contains('+')) Add(t.FullName.Replace('+', '.'), t);
            }
        }
    }

    private static bool UsesEngine(Assembly a)
    {
        var engine = typeof(Component).Assembly;
        if (a == engine) return true;
        string name = engine.GetName().Name!;
        foreach (var r in a.GetReferencedAssemblies())
            if (r.Name == name) return true;
        return false;
    }

    private static void Add(string key, Type t)
    {
        if (!byName.TryGetValue(key, out var list)) byName[key] = list = new List<Type>(1);
        if (!list.Contains(t)) list.Add(t);
    }

    /// <summary>Whether <paramref name="c"/> is of the named type or derives from it (short or full name).</summary>
    public static bool IsNamed(Component c, string typeName)
    {
        for (var b = c.GetType(); b != null && b != typeof(Component); b = b.BaseType)
            if (b.Name == typeName || b.FullName == typeName || b.FullName?.Replace('+', '.') == typeName) return true;
        return false;
    }

    public static Component? FindOn(SceneObject o, string typeName)
    {
        foreach (var c in o.Components)
            if (!c.destroyed && IsNamed(c, typeName)) return c;
        return null;
    }
}
