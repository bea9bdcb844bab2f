namespace Kolvex.Engine;

/// <summary>
/// Animation parameters of an object: named bools and triggers that game code sets and a pose component
/// of the game turns into procedural motion of the object's parts (walk bob, carrying pose, a hop on a
/// trigger). Disabling the component stops that motion; <see cref="Speed"/> scales it.
/// </summary>
/// <remarks>
/// A trigger stays set until <see cref="ResetTrigger"/>; one-off motions are keyed on
/// <see cref="TriggerAge"/>, so setting a trigger again restarts the motion.
/// </remarks>
public sealed class Animator : Behaviour
{
    private struct TriggerState
    {
        public bool Set;
        public float SetAt;
    }

    private Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private Dictionary<string, TriggerState> triggers = new(StringComparer.Ordinal);

    /// <summary>Playback speed of the motion (1 = normal, 0 = frozen).</summary>
    public float Speed { get; set; } = 1f;

    public void SetBool(string name, bool value)
    {
        ArgumentNullException.ThrowIfNull(name);
        bools[name] = value;
    }

    /// <summary>The bool's value; false for a name never set.</summary>
    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    public void SetTrigger(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        triggers[name] = new TriggerState { Set = true, SetAt = Now() };
    }

    /// <summary>Clears the trigger's flag; its age keeps counting from the last set.</summary>
    public void ResetTrigger(string name)
    {
        if (triggers.TryGetValue(name, out var t) && t.Set) triggers[name] = t with { Set = false };
    }

    public bool GetTrigger(string name) => triggers.TryGetValue(name, out var t) && t.Set;

    /// <summary>Game seconds since the trigger was last set; +infinity if it never was.</summary>
    public float TriggerAge(string name)
        => triggers.TryGetValue(name, out var t) ? MathF.Max(0f, Now() - t.SetAt) : float.PositiveInfinity;

    private float Now()
    {
        var owner = OwnerOrNull;
        if (owner != null) return owner.World.Time.GameTime;
        return World.HasCurrent ? World.Current.Time.GameTime : 0f;
    }

    // A copy starts with the same bools but no pending triggers, in its own dictionaries.
    protected internal override void OnCloned(Component original)
    {
        base.OnCloned(original);
        var source = (Animator)original;
        bools = new Dictionary<string, bool>(source.bools, StringComparer.Ordinal);
        triggers = new Dictionary<string, TriggerState>(StringComparer.Ordinal);
    }
}
