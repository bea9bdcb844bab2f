namespace Kolvex.Engine;

/// <summary>
/// The one way a scene singleton's <c>Instance</c> is reached. <see cref="FindOrCreate{T}"/>: the known
/// instance of the current world, else the scene's first component of that class (inactive ones too),
/// else a new scene object named after the class. <see cref="Find{T}"/> never creates. The remembered
/// instance belongs to its world, so a new world finds its own.
/// </summary>
public static class SceneSingleton
{
    private sealed class Known
    {
        public readonly Dictionary<Type, Behaviour> byType = new();
    }

    public static T FindOrCreate<T>() where T : Behaviour, new()
        => FindOrCreate(static () => new SceneObject(typeof(T).Name).AddComponent<T>());

    /// <summary>As <see cref="FindOrCreate{T}()"/>, with <paramref name="create"/> making the new one (a UI object, a persistent one, another name).</summary>
    public static T FindOrCreate<T>(Func<T> create) where T : Behaviour
    {
        var found = Find<T>();
        if (found.IsLive()) return found;
        var made = create();
        Remember(made);
        return made;
    }

    public static T? Find<T>() where T : Behaviour
    {
        var world = World.Current;
        var known = world.Services.Get<Known>().byType;
        if (known.TryGetValue(typeof(T), out var b) && b.IsLive() && b.SceneObject.World == world) return (T)b;
        var found = world.FindObjectOfType<T>(includeInactive: true);
        if (found.IsLive()) known[typeof(T)] = found;
        else known.Remove(typeof(T));
        return found;
    }

    /// <summary>Called from a singleton's Awake: <paramref name="instance"/> becomes the known one unless one is known already (the first awake stays).</summary>
    public static void AdoptIfFirst<T>(T instance) where T : Behaviour
    {
        if (!Find<T>().IsLive()) Remember(instance);
    }

    /// <summary>Makes <paramref name="instance"/> the known one (called from its Awake when the class wants the newest to win).</summary>
    public static void Remember<T>(T instance) where T : Behaviour
        => instance.SceneObject.World.Services.Get<Known>().byType[typeof(T)] = instance;

    /// <summary>Forgets <paramref name="instance"/> if it is the known one (called from its OnDestroy).</summary>
    public static void Forget<T>(T instance) where T : Behaviour
    {
        var known = instance.SceneObject.World.Services.Get<Known>().byType;
        if (known.TryGetValue(typeof(T), out var b) && ReferenceEquals(b, instance)) known.Remove(typeof(T));
    }
}
