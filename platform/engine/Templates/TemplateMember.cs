using System.Reflection;

namespace Kolvex.Engine;

/// <summary>A public field or property that templates and configs can fill by its exact C# name.</summary>
internal sealed class TemplateMember
{
    /// <summary>
    /// Exactly one of field and property is non-null; Get and Set choose by that.
    /// </summary>
    private readonly FieldInfo? field;
    private readonly PropertyInfo? property;

    public string Name { get; }
    public Type Type { get; }
    /// <summary>False for read-only properties and readonly fields: those are filled in place.</summary>
    public bool CanWrite { get; }

    private TemplateMember(string name, Type type, bool canWrite, FieldInfo? f, PropertyInfo? p)
    {
        Name = name; Type = type; CanWrite = canWrite; field = f; property = p;
    }

    /// <summary>The field or property itself (its declaring type names it in the doc comments).</summary>
    public MemberInfo Info => (MemberInfo?)this.field ?? property!;

    public object? Get(object target) => field != null ? field.GetValue(target) : property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (field != null) field.SetValue(target, value);
        else property!.SetValue(target, value);
    }

    /// <summary>
    /// Serves as its own lock. A table is complete before it is stored and is read outside the
    /// lock, so callers must not change it.
    /// </summary>
    private static readonly Dictionary<Type, Dictionary<string, TemplateMember>> cache = new();

    public static TemplateMember? Find(Type type, string name)
    {
        var all = Of(type);
        return all.TryGetValue(name, out var m) ? m : null;
    }

    public static Dictionary<string, TemplateMember> Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var found)) return found;
            var map = new Dictionary<string, TemplateMember>(StringComparer.Ordinal);
            // Most derived first, so a member hidden with `new` resolves to the derived one.
            for (var t = type; t != null && t != typeof(object) && t != typeof(Component) && t != typeof(EngineObject); t = t.BaseType)
            {
                // DeclaredOnly takes one level of the hierarchy at a time, so TryAdd keeps the
                // most derived member. Members declared by Component or EngineObject are left out.
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                    map.TryAdd(f.Name, new TemplateMember(f.Name, f.FieldType, !f.IsInitOnly, f, null));
                foreach (var p in t.GetProperties(flags))
                {
                    // Indexers have no plain name, and a property without a public getter cannot
                    // be inspected first.
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                    bool canWrite = p.SetMethod is { IsPublic: true };
                    map.TryAdd(p.Name, new TemplateMember(p.Name, p.PropertyType, canWrite, null, p));
                }
            }
            cache[type] = map;
            return map;
        }
    }
}
