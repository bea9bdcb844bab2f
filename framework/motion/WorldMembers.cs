using Kolvex.Engine;

namespace Kolvex;

/// <summary>The members of one widget family in the current world, in the order they joined.</summary>
internal sealed class WorldMembers<T> where T : class
{
    public readonly List<T> list = new();

    public static List<T> Current => World.Current.Services.Get<WorldMembers<T>>().list;

    /// <summary>Joins once (by reference: destroyed members compare equal to each other).</summary>
    public static void Join(T member)
    {
        var l = Current;
        for (int i = 0; i < l.Count; i++) if (ReferenceEquals(l[i], member)) return;
        l.Add(member);
    }

    public static void Leave(T member)
    {
        if (!World.HasCurrent) return;
        var l = Current;
        for (int i = 0; i < l.Count; i++)
            if (ReferenceEquals(l[i], member)) { l.RemoveAt(i); return; }
    }
}
