/*
 * Copies in two passes. CreateTree first builds the new objects and components with nothing copied
 * into them yet, recording each source and its copy; CopyMembers then fills the pairs, when the
 * map is complete and a reference to a later sibling can be resolved. MembersOf picks by
 * reflection which members take part, and CopyValue decides per value whether to remap, share or
 * duplicate it. Two tables travel through one copy: map for engine objects and copied for plain
 * ones. The reflection caches are static, outlive a copy and are used under their own locks.
 */
using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Kolvex.Engine;

/// <summary>
/// Copies an object tree (a template prototype or a live object): new objects, components of the
/// same types with their public fields and settable properties copied, and every reference that
/// points inside the copied tree remapped onto the copy. Lists, arrays, dictionaries, events and
/// plain records are copied so copies are independent; engine objects outside the tree and assets
/// (textures, sprites, clips, text) are shared. Private state is left to constructors, Awake and
/// <see cref="Component.OnCloned"/>. The copy's lifecycle starts only once the whole tree is filled.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// Given a component, this copies the whole object that owns it, descendants included, and
    /// returns the matching component of the copy. The cast holds because the map pairs an object
    /// with one of the same type.
    /// </summary>
    internal static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException($"'{original.Name}' is destroyed and cannot be copied", nameof(original));
        var source = original switch
        {
            SceneObject so => so,
            Component c => c.OwnerOrNull ?? throw new ArgumentException($"{c.GetType().Name} is not attached to an object", nameof(original)),
            _ => throw new ArgumentException($"{original.GetType().Name} cannot be copied", nameof(original)),
        };
        if (parent is not null && parent.destroyed) throw new ArgumentException("the parent is destroyed", nameof(parent));
        var map = Copy(source, parent, asPrototype: false, out _);
        return (T)map[original];
    }

    /// <summary>
    /// Copies <paramref name="source"/> and its descendants under <paramref name="parent"/>. A prototype
    /// copy (or one under a prototype parent) never becomes live; a live copy is activated last.
    /// </summary>
    internal static Dictionary<EngineObject, EngineObject> Copy(SceneObject source, Transform? parent, bool asPrototype, out SceneObject copy)
    {
        // Keys are compared by reference, so two distinct objects that call themselves equal still
        // get separate entries.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var world = parent?.SceneObject.World ?? World.Current;
        // The live root starts inactive so no Awake or OnEnable runs on a half-filled tree.
        copy = CreateTree(world, source, parent, asPrototype, rootActive: asPrototype && source.ActiveSelf, map, pairs);

        var copied = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        // Needs the finished map: a reference to an object that is not yet in it would be taken
        // for one outside the tree and left pointing at the source.
        foreach (var (from, to) in pairs) CopyMembers(from, to, map, copied);
        // A separate loop, so that OnCloned sees a tree whose members are all copied, not only its
        // own. A hook that throws is logged and the rest still run.
        foreach (var (from, to) in pairs)
        {
            try { to.OnCloned(from); }
            catch (Exception e) { Log.Exception(e, to); }
        }
        // A prototype already got its active flag in CreateTree; a live copy gets it only here,
        // after filling and OnCloned.
        if (!asPrototype) copy.SetActive(source.ActiveSelf);
        return map;
    }

    /// <summary>
    /// Builds one object, then recurses into its children with the new transform as their parent.
    /// Pairs are added with the transform first, then the components in source order, then the
    /// children, and CopyMembers and OnCloned follow that order. Children are given their own
    /// active flag at once, since the inactive root holds the tree back. Only a prototype root
    /// without a parent is created with the prototype flag.
    /// </summary>
    private static SceneObject CreateTree(World world, SceneObject src, Transform? parent, bool asPrototype, bool rootActive,
        Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var t = src.Transform.GetType() == typeof(Transform) ? new Transform() : (Transform)New(src.Transform.GetType());
        var so = new SceneObject(world, src.Name, parent, t, rootActive, prototype: asPrototype && parent == null)
        {
            Tag = src.Tag,
            Layer = src.Layer,
        };
        map[src] = so;
        map[src.Transform] = t;
        pairs.Add((src.Transform, t));
        foreach (var c in src.components)
        {
            // The transform was created and paired above; taking it again would give the copy a
            // second one. Destroyed components are left out and so have no entry in the map.
            if (c.destroyed || c is Transform) continue;
            var nc = (Component)New(c.GetType());
            so.AddComponentSilently(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.Transform.children)
        {
            if (child.destroyed || child.SceneObject.destroyed) continue;
            CreateTree(world, child.SceneObject, t, false, child.SceneObject.ActiveSelf, map, pairs);
        }
        return so;
    }

    /// <summary>
    /// Accepts non-public constructors too. Only a missing parameterless constructor is translated
    /// into the clearer message; an exception thrown inside a constructor passes through.
    /// </summary>
    private static object New(Type t)
    {
        try { return Activator.CreateInstance(t, nonPublic: true)!; }
        catch (MissingMethodException) { throw new InvalidOperationException($"{t.Name} cannot be copied: it has no parameterless constructor"); }
    }

    // ---- members ----------------------------------------------------------------------------------

    private sealed class CopiedMember(FieldInfo? field, PropertyInfo? property, bool fillInPlace)
    {
        /// <summary>
        /// Exactly one of Field and Property is set, which is why the code that uses them tests
        /// Field and otherwise takes Property.
        /// </summary>
        public readonly FieldInfo? Field = field;
        public readonly PropertyInfo? Property = property;
        /// <summary>A read-only member holding an event or a list: the copy's own instance is filled.</summary>
        public readonly bool FillInPlace = fillInPlace;
        public string Name => Field?.Name ?? Property!.Name;
    }

    /// <summary>
    /// Filled on first use of a type, so the reflection search is done once per type and not for
    /// each copied component.
    /// </summary>
    private static readonly Dictionary<Type, CopiedMember[]> memberCache = new();
    private static readonly Dictionary<Type, FieldInfo[]> recordFieldCache = new();

    private static void CopyMembers(Component from, Component to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied)
    {
        // Transforms are copied by hand and return early, so their members are never walked by
        // reflection.
        if (from is Transform ft)
        {
            var tt = (Transform)to;
            tt.CopyLocalFrom(ft);
            // A rectangle's other settable values (offsets, local position) derive from these.
            if (ft is RectTransform fr && tt is RectTransform tr)
            {
                tr.AnchorMin = fr.AnchorMin;
                tr.AnchorMax = fr.AnchorMax;
                tr.Pivot = fr.Pivot;
                tr.SizeDelta = fr.SizeDelta;
                tr.AnchoredPosition3D = fr.AnchoredPosition3D;
            }
            return;
        }
        // MembersOf stops before Behaviour, so the enabled flag has to be carried over here.
        if (from is Behaviour fb) ((Behaviour)to).Enabled = fb.Enabled;
        foreach (var m in MembersOf(from.GetType()))
        {
            try
            {
                if (m.Field != null)
                {
                    if (m.FillInPlace) FillInPlace(m.Field.GetValue(from), m.Field.GetValue(to), map, copied);
                    else m.Field.SetValue(to, CopyValue(m.Field.GetValue(from), map, copied));
                }
                else if (m.FillInPlace) FillInPlace(m.Property!.GetValue(from), m.Property.GetValue(to), map, copied);
                else m.Property!.SetValue(to, CopyValue(m.Property.GetValue(from), map, copied));
            }
            catch (TargetInvocationException e)
            {
                // Reflection wraps what a getter or setter throws; the inner exception is reported
                // with the component type, member and object name. It ends the whole copy, unlike
                // a failing OnCloned.
                throw new InvalidOperationException($"copying {from.GetType().Name}.{m.Name} of '{from.Name}' failed: {e.InnerException?.Message}", e.InnerException);
            }
        }
    }

    private static CopiedMember[] MembersOf(Type type)
    {
        lock (memberCache)
        {
            if (memberCache.TryGetValue(type, out var found)) return found;
            var list = new List<CopiedMember>();
            var seen = new HashSet<string>();
            // Goes from the most derived type to its bases, and seen keeps the first declaration
            // of a name. A hidden or overridden member is therefore handled once, as the derived
            // type declares it.
            for (var t = type; t != null && t != typeof(Behaviour) && t != typeof(Component); t = t.BaseType)
            {
                const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
                foreach (var f in t.GetFields(flags))
                {
                    if (!seen.Add(f.Name) || IsDelegate(f.FieldType) || f.IsDefined(typeof(NotCopiedAttribute), true)) continue;
                    // A readonly field cannot take a new value, so it counts only if its content
                    // can be refilled: a readonly List is filled, a readonly int is skipped.
                    if (f.IsInitOnly) { if (IsFillable(f.FieldType)) list.Add(new CopiedMember(f, null, true)); continue; }
                    list.Add(new CopiedMember(f, null, false));
                }
                foreach (var p in t.GetProperties(flags))
                {
                    // The order of the tests matters: a property without a public getter is
                    // rejected before its name enters seen, so a base declaration of that name can
                    // still be picked up.
                    if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true } || !seen.Add(p.Name) || IsDelegate(p.PropertyType)) continue;
                    // A virtual property is marked on its first declaration; overrides inherit the mark.
                    if (p.IsDefined(typeof(NotCopiedAttribute), true) || p.GetMethod.GetBaseDefinition().DeclaringType?.GetProperty(p.Name)?.IsDefined(typeof(NotCopiedAttribute), true) == true) continue;
                    if (p.SetMethod is { IsPublic: true }) list.Add(new CopiedMember(null, p, false));
                    else if (IsFillable(p.PropertyType)) list.Add(new CopiedMember(null, p, true));
                }
            }
            found = list.ToArray();
            memberCache[type] = found;
            return found;
        }
    }

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);

    /// <summary>
    /// Arrays implement IList but have a fixed length, so the Clear and Add of FillInPlace would
    /// throw on them.
    /// </summary>
    private static bool IsFillable(Type t)
        => TemplateValueReader.IsEventType(t, out _) || (typeof(IList).IsAssignableFrom(t) && !t.IsArray) || typeof(IDictionary).IsAssignableFrom(t);

    private static void FillInPlace(object? from, object? to, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied)
    {
        // When both sides hold the same instance, clearing the target would empty the source
        // before it is read.
        if (from == null || to == null || ReferenceEquals(from, to)) return;
        if (TemplateValueReader.IsEventType(from.GetType(), out _))
        {
            var calls = TemplateValueReader.CallsOf(to);
            calls.Clear();
            foreach (var c in TemplateValueReader.CallsOf(from)) calls.Add(CopyCall(c, map));
        }
        else if (from is IDictionary fd && to is IDictionary td)
        {
            td.Clear();
            // Values are copied or remapped, but keys are used as they are, so an engine object
            // used as key still refers to the source tree.
            foreach (DictionaryEntry e in fd) td[e.Key] = CopyValue(e.Value, map, copied);
        }
        else if (from is IList fl && to is IList tl)
        {
            tl.Clear();
            foreach (var e in fl) tl.Add(CopyValue(e, map, copied));
        }
    }

    /// <summary>
    /// Target and argument move to the copy only when they lie inside the copied tree; a call aimed
    /// at an outside object keeps aiming at it.
    /// </summary>
    private static PersistentCall CopyCall(PersistentCall c, Dictionary<EngineObject, EngineObject> map)
    {
        var n = c.Copy();
        if (c.Target is not null && map.TryGetValue(c.Target, out var t)) n.Target = (SceneObject)t;
        if (c.Argument is EngineObject eo && map.TryGetValue(eo, out var a)) n.Argument = a;
        return n;
    }

    // ---- values -------------------------------------------------------------------------------------

    private static object? CopyValue(object? value, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied)
    {
        // Sorts out the cases that need no type inspection. A delegate met here, for example as a
        // list element, becomes null, while CopyField keeps one that sits in a field of a record
        // or struct.
        switch (value)
        {
            case null: return null;
            case string: return value;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case Delegate: return null;
        }
        var type = value.GetType();
        if (type.IsPrimitive || type.IsEnum) return value;
        if (type.IsValueType) return CopyStruct(value, type, map, copied);
        // One source object gives one copy: if two components share a list, their copies share the
        // new list. Each new object is entered in the table before it is filled, which also ends
        // cycles such as a record that refers to itself.
        if (copied.TryGetValue(value, out var done)) return done;
        if (value is Array arr)
        {
            var na = Array.CreateInstance(type.GetElementType()!, arr.Length);
            copied[value] = na;
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, copied), i);
            return na;
        }
        // Must come after the array case: an array reports the namespace of its element type, so
        // an int[] would count as a System type and be shared.
        if (IsShared(type)) return value;

        if (TemplateValueReader.IsEventType(type, out _))
        {
            var evt = New(type);
            copied[value] = evt;
            FillInPlace(value, evt, map, copied);
            return evt;
        }
        if (IsCopiedCollection(type))
        {
            // Dictionaries and sets are rebuilt with the comparer of the source. Without it, a
            // dictionary that ignores case would stop finding "key" under "KEY" in the copy.
            object nc = type.GetGenericTypeDefinition() == typeof(List<>)
                ? Activator.CreateInstance(type)!
                : Activator.CreateInstance(type, type.GetProperty("Comparer")!.GetValue(value))!;
            copied[value] = nc;
            if (nc is IList or IDictionary) FillInPlace(value, nc, map, copied);
            else
            {
                // A HashSet implements neither IList nor IDictionary, so its Add is called by
                // reflection.
                var add = type.GetMethod("Add")!;
                foreach (var e in (IEnumerable)value) add.Invoke(nc, [CopyValue(e, map, copied)]);
            }
            return nc;
        }
        // The constructor only serves as a test and is not run. A class without a parameterless
        // one, such as a record with only positional parameters, is shared with the source.
        if (type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) == null)
            return value;
        // A plain record: every field of it is its data.
        var rec = RuntimeHelpers.GetUninitializedObject(type);
        copied[value] = rec;
        foreach (var f in RecordFields(type)) f.SetValue(rec, CopyField(f, f.GetValue(value), map, copied));
        return rec;
    }

    /// <summary>
    /// Matches these exact generic types only. A Queue or a SortedDictionary does not match and,
    /// being a System type, is shared by IsShared.
    /// </summary>
    private static bool IsCopiedCollection(Type t)
    {
        if (!t.IsGenericType) return false;
        var d = t.GetGenericTypeDefinition();
        return d == typeof(List<>) || d == typeof(Dictionary<,>) || d == typeof(HashSet<>);
    }

    /// <summary>
    /// A struct with only primitive and enum fields, such as three floats, is returned as it came.
    /// One other field, even a string, makes it be rebuilt field by field, so that references
    /// inside it are remapped or copied.
    /// </summary>
    private static object CopyStruct(object boxed, Type type, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied)
    {
        var fields = RecordFields(type);
        bool needsDeep = false;
        foreach (var f in fields) if (!f.FieldType.IsPrimitive && !f.FieldType.IsEnum) { needsDeep = true; break; }
        if (!needsDeep) return boxed; // already a copy: boxing copies the value
        var box = RuntimeHelpers.GetUninitializedObject(type);
        foreach (var f in fields) f.SetValue(box, CopyField(f, f.GetValue(boxed), map, copied));
        return box;
    }

    private static object? CopyField(FieldInfo f, object? v, Dictionary<EngineObject, EngineObject> map, Dictionary<object, object> copied)
        => v is Delegate ? v : CopyValue(v, map, copied);

    /// <summary>
    /// Climbs the base types because reflection does not return the private fields of a base class
    /// from the derived type. Backing fields of automatic properties are included.
    /// </summary>
    private static FieldInfo[] RecordFields(Type type)
    {
        lock (recordFieldCache)
        {
            if (recordFieldCache.TryGetValue(type, out var found)) return found;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(object); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    list.Add(f);
            found = list.ToArray();
            recordFieldCache[type] = found;
            return found;
        }
    }

    // Assets, reflection objects and the framework's own immutable types are shared by every copy.
    private static bool IsShared(Type t)
    {
        if (TemplateValueReader.IsAssetType(t)) return true;
        if (typeof(MemberInfo).IsAssignableFrom(t)) return true;
        var ns = t.Namespace;
        // The dot in the prefix keeps a namespace such as "SystemsGame" from being taken for part
        // of System.
        if (ns != null && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            // Collections from System are copied element by element; everything else there is shared.
            return !IsCopiedCollection(t);
        }
        return false;
    }
}
