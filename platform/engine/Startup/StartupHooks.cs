using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;

namespace Kolvex.Engine;

/// <summary>
/// Finds the <see cref="StartupHookAttribute"/> methods of every loaded assembly that builds on the
/// engine (and of the assemblies they reference, which are loaded for it) and runs them by phase.
/// A hook that throws is logged; the other hooks of the phase still run.
/// </summary>
public static class StartupHooks
{
    private static readonly object gate = new();
    private static readonly List<Assembly> extra = new();
    private static List<MethodInfo>[]? byPhase;

    /// <summary>Adds an assembly to search even when nothing has loaded or referenced it yet.</summary>
    public static void AddAssembly(Assembly assembly)
    {
        lock (gate)
        {
            if (!extra.Contains(assembly)) extra.Add(assembly);
            byPhase = null;
        }
    }

    /// <summary>The hooks of a phase, in the (stable) order they run.</summary>
    public static IReadOnlyList<MethodInfo> HooksOf(StartupPhase phase)
    {
        lock (gate)
        {
            byPhase ??= Discover();
            return byPhase[(int)phase];
        }
    }

    /// <summary>Runs every hook of the phase, each guarded.</summary>
    public static void Run(StartupPhase phase)
    {
        foreach (var hook in HooksOf(phase))
        {
            try { hook.Invoke(null, null); }
            catch (TargetInvocationException e) when (e.InnerException != null) { Log.Exception(e.InnerException); }
            catch (Exception e) { Log.Exception(e); }
        }
    }

    private static List<MethodInfo>[] Discover()
    {
        var phases = new List<MethodInfo>[4];
        for (int i = 0; i < phases.Length; i++) phases[i] = new List<MethodInfo>();
        foreach (var asm in EngineAssemblies())
        {
            foreach (var m in Candidates(asm))
            {
                var type = m.DeclaringType!;
                var attr = m.GetCustomAttribute<StartupHookAttribute>();
                if (attr == null || !m.IsStatic) continue;
                if (m.GetParameters().Length != 0 || m.IsGenericMethodDefinition || type.ContainsGenericParameters)
                {
                    Log.Warning($"Startup hook {type.FullName}.{m.Name} is ignored: it must be a static method without parameters");
                    continue;
                }
                phases[(int)attr.Phase].Add(m);
            }
        }
        // No order is promised within a phase; a fixed one keeps runs reproducible.
        foreach (var list in phases)
            list.Sort((a, b) => string.CompareOrdinal(Key(a), Key(b)));
        return phases;
    }

    /// <summary>
    /// The methods of the assembly that carry a startup hook attribute. Read from the assembly's attribute
    /// table, which is far quicker at start-up than asking every method of every type; by reflection when the
    /// metadata cannot be read.
    /// </summary>
    internal static unsafe List<MethodInfo> Candidates(Assembly asm)
    {
        var found = new List<MethodInfo>();
        if (asm.TryGetRawMetadata(out byte* blob, out int length))
        {
            var reader = new MetadataReader(blob, length);
            foreach (var h in reader.CustomAttributes)
            {
                var ca = reader.GetCustomAttribute(h);
                if (ca.Parent.Kind != HandleKind.MethodDefinition || !IsHookAttribute(reader, ca.Constructor)) continue;
                if (asm.ManifestModule.ResolveMethod(MetadataTokens.GetToken(ca.Parent)) is MethodInfo m) found.Add(m);
            }
            return found;
        }
        Type?[] types;
        try { types = asm.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types; }
        foreach (var type in types)
        {
            if (type == null) continue;
            foreach (var m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.IsDefined(typeof(StartupHookAttribute), false)) found.Add(m);
        }
        return found;
    }

    private static bool IsHookAttribute(MetadataReader reader, EntityHandle ctor)
    {
        StringHandle name, ns;
        switch (ctor.Kind)
        {
            case HandleKind.MemberReference:
                var parent = reader.GetMemberReference((MemberReferenceHandle)ctor).Parent;
                if (parent.Kind != HandleKind.TypeReference) return false;
                var tr = reader.GetTypeReference((TypeReferenceHandle)parent);
                (name, ns) = (tr.Name, tr.Namespace);
                break;
            case HandleKind.MethodDefinition:
                var td = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)ctor).GetDeclaringType());
                (name, ns) = (td.Name, td.Namespace);
                break;
            default:
                return false;
        }
        return reader.StringComparer.Equals(name, nameof(StartupHookAttribute))
            && reader.StringComparer.Equals(ns, typeof(StartupHookAttribute).Namespace!);
    }

    private static string Key(MethodInfo m) => m.DeclaringType!.Assembly.GetName().Name + ":" + m.DeclaringType.FullName + "." + m.Name;

    /// <summary>The engine and every assembly that references it, following references from what is loaded.</summary>
    private static List<Assembly> EngineAssemblies()
    {
        var engine = typeof(StartupHooks).Assembly;
        string engineName = engine.GetName().Name!;
        var seen = new HashSet<string>();
        var result = new List<Assembly>();
        var pending = new Queue<Assembly>();
        void Visit(Assembly a)
        {
            if (a.IsDynamic) return;
            if (seen.Add(a.GetName().Name!)) pending.Enqueue(a);
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Visit(a);
        var entry = Assembly.GetEntryAssembly();
        if (entry != null) Visit(entry);
        foreach (var a in extra) Visit(a);

        while (pending.Count > 0)
        {
            var a = pending.Dequeue();
            var refs = a.GetReferencedAssemblies();
            bool usesEngine = a == engine || refs.Any(r => r.Name == engineName);
            if (usesEngine) result.Add(a);
            // Only the assemblies of the program can reference the engine; the platform's own are skipped.
            if (IsPlatformAssembly(a.GetName().Name!)) continue;
            foreach (var r in refs)
            {
                if (r.Name == null || seen.Contains(r.Name) || IsPlatformAssembly(r.Name)) continue;
                try { Visit(Assembly.Load(r)); }
                catch (Exception) { seen.Add(r.Name); /* an optional reference that is not shipped */ }
            }
        }
        return result;
    }

    private static bool IsPlatformAssembly(string name)
        => name.StartsWith("System", StringComparison.Ordinal) || name.StartsWith("Microsoft", StringComparison.Ordinal)
        || name == "mscorlib" || name == "netstandard" || name.StartsWith("xunit", StringComparison.Ordinal);
}
