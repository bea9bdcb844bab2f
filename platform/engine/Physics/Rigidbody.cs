using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A simple body moved by the physics step. It moves in the floor plane (the vertical part of
/// <see cref="Velocity"/> is not applied), loses speed by <see cref="Drag"/>, and slides along static solid
/// colliders using the outline of its own first solid collider. A kinematic body is not moved by its
/// velocity; it goes where <see cref="MovePosition"/> or its transform puts it, and still sets off triggers.
/// </summary>
public sealed class Rigidbody : Component
{
    internal int registryIndex = -1;
    internal PhysicsWorld? registeredIn;
    internal bool hasMoveTarget, hasRotationTarget;
    internal Vector3 moveTarget;
    internal Quaternion rotationTarget;
    internal Collider? primary;         // the solid collider whose outline slides along obstacles

    public Vector3 Velocity { get; set; }

    /// <summary>Damping per second: each step the velocity shrinks by a factor of (1 − Drag × step).</summary>
    public float Drag { get; set; }

    public bool IsKinematic { get; set; }

    /// <summary>Solid colliders whose top is at most this far above the body's bottom are stepped over (floors, rugs).</summary>
    public float StepHeight { get; set; } = 0.05f;

    public Vector3 Position => Transform.Position;

    /// <summary>
    /// When set, the floor-plane rectangle (world x as X, world z as Y) that the body's outline keeps inside while
    /// it moves: the edge stops it like a wall does, and what runs into the edge is taken off its velocity. It holds
    /// the body alone; other bodies, agents and triggers do not see it.
    /// </summary>
    public Rect? Confinement { get; set; }

    /// <summary>Moves the body to <paramref name="position"/> at the next physics step; a non-kinematic body slides on the way.</summary>
    public void MovePosition(Vector3 position)
    {
        moveTarget = position;
        hasMoveTarget = true;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> at the next physics step.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        rotationTarget = rotation;
        hasRotationTarget = true;
    }

    internal override void OnActiveChangedInternal(bool active)
    {
        if (active && registryIndex < 0) SceneObject.World.GetSystem<PhysicsWorld>().AddBody(this);
        else if (!active && registryIndex >= 0) registeredIn?.RemoveBody(this);
    }

    internal override void OnDetachedInternal()
    {
        if (registryIndex >= 0) registeredIn?.RemoveBody(this);
    }

    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        registeredIn = null;
        primary = null;
    }
}
