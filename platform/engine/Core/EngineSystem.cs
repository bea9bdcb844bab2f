namespace Kolvex.Engine;

/// <summary>
/// A world-wide subsystem (physics, input, UI events, audio, navigation) that the frame loop calls
/// at fixed points. Systems run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineSystem
{
    public virtual int Order => 0;

    /// <summary>The world this system belongs to (set before <see cref="OnAttached"/>).</summary>
    public World OwnerWorld { get; private set; } = null!;

    internal void Attach(World world)
    {
        OwnerWorld = world;
        OnAttached();
    }

    /// <summary>Once, right after the world made this system.</summary>
    protected internal virtual void OnAttached() { }
    /// <summary>Once per physics step, after the fixed updates.</summary>
    protected internal virtual void FixedStep(float dt) { }
    /// <summary>Once per frame, after the physics steps and before the updates.</summary>
    protected internal virtual void InputPhase() { }
    /// <summary>Once per frame, before the updates (after input).</summary>
    protected internal virtual void PreUpdate() { }
    /// <summary>Once per frame, after the late updates and before drawing.</summary>
    protected internal virtual void PostLateUpdate() { }
    /// <summary>Once per frame, after the end-of-frame routines and destroys.</summary>
    protected internal virtual void EndFrame() { }
}
