using Kolvex.Engine;

namespace Kolvex;

/// <summary>The members of one widget family in a world, in the order they joined.</summary>
internal sealed class WorldMembers<T> where T : Component
{
    public readonly List<T> list = new();

    /// <summary>The family in the current world.</summary>
    public static List<T> Current => World.Current.Services.Get<WorldMembers<T>>().list;

    private static List<T> Of(T member) => member.SceneObject.World.Services.Get<WorldMembers<T>>().list;

    /// <summary>Joins its own world's family once (by reference: destroyed members compare equal to each other).</summary>
    public static void Join(T member)
    {
        var l = Of(member);
        for (int i = 0; i < l.Count; i++) if (ReferenceEquals(l[i], member)) return;
        l.Add(member);
    }

    public static void Leave(T member)
    {
        var l = Of(member);
        for (int i = 0; i < l.Count; i++)
            if (ReferenceEquals(l[i], member)) { l.RemoveAt(i); return; }
    }
}
