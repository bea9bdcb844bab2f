using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Base of the motion widgets: every member of a family registers in one process-wide list, so a broadcaster or
/// code can play or stop the whole family at once, or only the members whose object carries a tag.
/// </summary>
public abstract class BroadcastableBase<T> : Base where T : BroadcastableBase<T>
{
    /// <summary>Members of the family that have started and are not destroyed, in registration order.</summary>
    public static readonly List<T> all = new();

    public abstract void Play(bool reset = false);

    public abstract void Stop();

    public static void PlayAll(bool reset = false)
    {
        for (int i = 0; i < all.Count; i++)
            if (InCurrentWorld(all[i])) all[i].Play(reset);
    }

    public static void StopAll()
    {
        for (int i = 0; i < all.Count; i++)
            if (InCurrentWorld(all[i])) all[i].Stop();
    }

    public static void PlayAllByTag(string tag, bool reset = false)
    {
        for (int i = 0; i < all.Count; i++)
            if (InCurrentWorld(all[i]) && all[i].SceneObject.Tag == tag) all[i].Play(reset);
    }

    public static void StopAllByTag(string tag)
    {
        for (int i = 0; i < all.Count; i++)
            if (InCurrentWorld(all[i]) && all[i].SceneObject.Tag == tag) all[i].Stop();
    }

    /// <summary>Joins the family list once.</summary>
    protected void Register()
    {
        PruneOtherWorlds();
        if (IndexOf(this) < 0) all.Add((T)this);
    }

    protected void Unregister()
    {
        int i = IndexOf(this);
        if (i >= 0) all.RemoveAt(i);
    }

    // By reference: destroyed members compare equal to each other.
    private static int IndexOf(BroadcastableBase<T> member)
    {
        for (int i = 0; i < all.Count; i++)
            if (ReferenceEquals(all[i], member)) return i;
        return -1;
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }

    // A world that was dropped without destroying its objects (a finished test, a restarted host)
    // must not keep its members in the process-wide list.
    private static void PruneOtherWorlds()
    {
        if (!World.HasCurrent) return;
        var world = World.Current;
        all.RemoveAll(m => !m.IsAlive || m.OwnerWorld != world);
    }

    private static bool InCurrentWorld(T member)
        => member.IsAlive && World.HasCurrent && member.OwnerWorld == World.Current;

    private World OwnerWorld => SceneObject.World;
}
