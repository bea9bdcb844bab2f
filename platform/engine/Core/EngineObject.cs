namespace Kolvex.Engine;

/// <summary>
/// Base of everything that lives in the world. A destroyed object compares equal to null,
/// so code that still holds a reference sees it as gone (`obj == null`, `!obj`, `IsAlive`).
/// </summary>
public abstract class EngineObject
{
    private static int nextId;

    public int InstanceId { get; } = Interlocked.Increment(ref nextId);
    internal bool destroyed;
    internal bool destroyQueued;
    // Set while the destroy runs, so a callback destroying the object again does not start it over.
    internal bool destroying;

    public bool IsAlive => !destroyed;

    public abstract string Name { get; set; }

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a.destroyed;
        bool bNull = b is null || b.destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject o ? this == o : obj is null && destroyed;

    public override int GetHashCode() => InstanceId;

    public override string ToString() => Name;

    /// <summary>Destroys the object at the end of the current frame (or after <paramref name="delay"/> seconds of game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.destroyed) return;
        (WorldOf(obj) ?? World.Current).QueueDestroy(obj, delay);
    }

    private static World? WorldOf(EngineObject obj) => obj switch
    {
        SceneObject so => so.World,
        Component c => c.OwnerOrNull?.World,
        _ => null,
    };

    /// <summary>Marks an object to survive scene changes.</summary>
    public static void DontDestroyOnLoad(SceneObject obj) => obj.Transform.Root.SceneObject.Persistent = true;

    /// <summary>Copies a live object or a template prototype (see <see cref="Cloner"/>).</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, parent);
}
