/*
 * Holds one node of the scene tree with its components, and keeps its effective active state in
 * step with its ancestors. The tree itself runs through the transforms: parents and children are
 * reached by Transform, then back through SceneObject. Activation flows downwards, from SetActive
 * to RefreshActiveInHierarchy, which tells the World and then visits the children. Added
 * components are attached and listed before the World hears of them, while the silent path leaves
 * the World out. Searches go over the component list and the tree, and skip components marked
 * destroyed.
 */
namespace Kolvex.Engine;

/// <summary>An object in the world: a name, a tag, an active flag, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private string name;
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the parent's state. Code that changes either one must call
    /// RefreshActiveInHierarchy, or this goes stale.
    /// </summary>
    private bool activeInHierarchy;
    internal readonly List<Component> components = new();
    internal bool isPrototype;

    public World World { get; }
    public Transform Transform { get; private set; }
    public override string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = "Untagged";
    public int Layer { get; set; }

    /// <summary>Survives scene changes (set on the root through DontDestroyOnLoad).</summary>
    public bool Persistent { get; internal set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    /// <summary>Whether this object belongs to a template prototype (never live, never updated).</summary>
    public bool IsPrototype => isPrototype;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates an active object; <paramref name="ui"/> gives it a rectangle transform.</summary>
    public SceneObject(string name = "Object", Transform? parent = null, bool ui = false)
        : this(World.Current, name, parent, ui ? TransformFactory.CreateRect() : new Transform(), true) { }

    /// <summary>
    /// Links the transform into the parent's child list directly, or registers a root with the
    /// World. The active state is assigned here rather than through RefreshActiveInHierarchy, so an
    /// active child under an inactive parent starts with activeSelf true and activeInHierarchy
    /// false.
    /// </summary>
    internal SceneObject(World world, string name, Transform? parent, Transform transform, bool active, bool prototype = false)
    {
        World = world;
        this.name = name;
        activeSelf = active;
        isPrototype = prototype;
        Transform = transform;
        transform.Attach(this);
        components.Add(transform);
        if (parent != null)
        {
            parent.children.Add(transform);
            SetParentField(transform, parent);
            // A child created under a prototype becomes one too, whatever the argument said.
            isPrototype |= parent.SceneObject.isPrototype;
        }
        else world.AddRoot(this);
        activeInHierarchy = activeSelf && (parent == null ? !isPrototype : parent.SceneObject.activeInHierarchy);
    }

    // SetParent would also fix up the world pose; a fresh or swapped transform just takes the local pose.
    private static void SetParentField(Transform t, Transform parent)
    {
        t.parent = parent;
        t.WorldChanged();
    }

    /// <summary>Replaces a plain transform with a rectangle transform (UI objects), keeping the hierarchy.</summary>
    internal void SwapTransform(Transform replacement)
    {
        var old = Transform;
        replacement.Attach(this);
        replacement.CopyLocalFrom(old);
        var parent = old.Parent;
        if (parent != null)
        {
            // Taking over the same index keeps the order among siblings. A root needs no such
            // step, because the World was given the SceneObject, not its transform.
            int i = parent.children.IndexOf(old);
            parent.children[i] = replacement;
            SetParentField(replacement, parent);
        }
        foreach (var c in old.children)
        {
            replacement.children.Add(c);
            SetParentField(c, replacement);
        }
        old.children.Clear();
        replacement.WorldChanged();
        // The lookup must come before old is marked destroyed: equality treats any two destroyed
        // objects as equal, so a later search could hit the wrong entry.
        components[components.IndexOf(old)] = replacement;
        old.destroyed = true;
        Transform = replacement;
    }

    // ---- activation ---------------------------------------------------------------------

    public void SetActive(bool value)
    {
        // Under an inactive parent only the own flag changes; the object turns on later, when the
        // parent's refresh reaches it.
        if (destroyed || activeSelf == value) return;
        activeSelf = value;
        RefreshActiveInHierarchy();
    }

    internal void RefreshActiveInHierarchy()
    {
        var parent = Transform.Parent;
        // An object whose destroy is running counts as inactive, so this also switches off its
        // subtree.
        bool should = activeSelf && !isPrototype && !destroying && (parent == null || parent.SceneObject.activeInHierarchy);
        // Stopping here is enough for the subtree, since children depend on this object only
        // through the value that did not change.
        if (should == activeInHierarchy) return;
        // Stored before the World is told, so hooks and the children's own refresh read the new
        // state.
        activeInHierarchy = should;
        World.OnActivationChanged(this, should);
        // A hook run by the change may reparent children: walk a copy, from a pool, so switching allocates nothing.
        var children = Transform.children;
        int n = children.Count;
        if (n == 0) return;
        var copy = System.Buffers.ArrayPool<Transform>.Shared.Rent(n);
        children.CopyTo(copy);
        try
        {
            // The rented array may be longer than n, so n bounds the loop. Each child looks up its
            // current parent again, which gives the right state even if a hook moved it.
            for (int i = 0; i < n; i++) copy[i].SceneObject.RefreshActiveInHierarchy();
        }
        finally
        {
            // Cleared so the shared pool does not keep transforms reachable.
            Array.Clear(copy, 0, n);
            System.Buffers.ArrayPool<Transform>.Shared.Return(copy);
        }
    }


    // ---- components ---------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Checked up front because CreateInstance cannot build an abstract type and the cast needs
        // a Component. The type also needs a public parameterless constructor.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type");
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Adds an already constructed component (used by templates and copies).</summary>
    public Component AddComponent(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"'{name}' is destroyed");
        if (c is Transform t)
        {
            // A rectangle transform replaces the plain one, as UI objects need.
            if (Transform.GetType() == typeof(Transform) && t.GetType() != typeof(Transform)) { SwapTransform(t); return t; }
            throw new InvalidOperationException($"'{name}' already has a transform");
        }
        c.Attach(this);
        components.Add(c);
        World.OnComponentAdded(this, c);
        return c;
    }

    /// <summary>Adds a component without running any lifecycle (templates fill fields first).</summary>
    internal void AddComponentSilently(Component c)
    {
        // A transform of the type already present is ignored and the existing one stays; another
        // type replaces it.
        if (c is Transform t) { if (Transform.GetType() != t.GetType()) SwapTransform(t); return; }
        c.Attach(this);
        components.Add(c);
    }

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    /// <summary>
    /// Returns the first match in list order. T may be an interface, since the test is on the
    /// runtime type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.destroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.destroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-nullable type, so callers must test the
        // result first.
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, as nothing below it can be
        // active. Prototypes are exempt because they would otherwise find nothing.
        if (!includeInactive && !activeInHierarchy && !isPrototype) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: a match deep under the first child wins over one on the second child.
        foreach (var child in Transform.children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Appends to the list without clearing it, so results from several roots can be gathered into
    /// one.
    /// </summary>
    public void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy && !isPrototype) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children)
            child.SceneObject.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        // Starts at this object itself. The comparison is the overloaded one, so a destroyed
        // transform ends the walk as null does.
        for (var t = Transform; t != null; t = t.Parent)
        {
            // Skips a level rather than stopping, because an active ancestor can sit above an
            // inactive object. The prototype exemption is that of the starting object.
            if (!includeInactive && !t.SceneObject.activeInHierarchy && !isPrototype) continue;
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- finding ------------------------------------------------------------------------

    /// <summary>Finds an active object by name, or by a path "Root/Child/Grandchild".</summary>
    public static SceneObject? Find(string nameOrPath) => World.Current.Find(nameOrPath);
    /// <summary>
    /// Like Find, searches World.Current, which need not be the World a given object belongs to.
    /// </summary>
    public static SceneObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);
    public static List<SceneObject> FindAllWithTag(string tag) => World.Current.FindAllWithTag(tag);
}
