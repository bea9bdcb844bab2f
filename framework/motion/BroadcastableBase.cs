using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Base of the motion widgets: every member of a family registers in its world's list, so a broadcaster or
/// code can play or stop the whole family at once, or only the members whose object carries a tag.
/// </summary>
public abstract class BroadcastableBase<T> : Base where T : BroadcastableBase<T>
{
    private sealed class Family { public readonly List<T> members = new(); }

    /// <summary>Members of the family in the current world that have started and are not destroyed, in registration order.</summary>
    public static List<T> all => World.Current.Services.Get<Family>().members;

    private List<T> Mine => SceneObject.World.Services.Get<Family>().members;

    public abstract void Play(bool reset = false);

    public abstract void Stop();

    public static void PlayAll(bool reset = false)
    {
        var members = all;
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsAlive) members[i].Play(reset);
    }

    public static void StopAll()
    {
        var members = all;
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsAlive) members[i].Stop();
    }

    public static void PlayAllByTag(string tag, bool reset = false)
    {
        var members = all;
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsAlive && members[i].SceneObject.Tag == tag) members[i].Play(reset);
    }

    public static void StopAllByTag(string tag)
    {
        var members = all;
        for (int i = 0; i < members.Count; i++)
            if (members[i].IsAlive && members[i].SceneObject.Tag == tag) members[i].Stop();
    }

    /// <summary>Joins the family list once.</summary>
    protected void Register()
    {
        var members = Mine;
        if (IndexOf(members, this) < 0) members.Add((T)this);
    }

    protected void Unregister()
    {
        var members = Mine;
        int i = IndexOf(members, this);
        if (i >= 0) members.RemoveAt(i);
    }

    // By reference: destroyed members compare equal to each other.
    private static int IndexOf(List<T> members, BroadcastableBase<T> member)
    {
        for (int i = 0; i < members.Count; i++)
            if (ReferenceEquals(members[i], member)) return i;
        return -1;
    }

    protected override void OnDestroy()
    {
        Unregister();
        base.OnDestroy();
    }
}
