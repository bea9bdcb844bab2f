using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Base of every collider. A trigger reports overlaps (enter, stay, exit) instead of blocking; a solid
/// collider without a rigid body is a static obstacle that bodies slide along and navigation bakes around.
/// Colliders take part in physics while their object is active and they are enabled.
/// </summary>
public abstract class Collider : Component
{
    private bool enabled = true;
    private bool live;                  // the owner is active in the hierarchy
    internal int registryIndex = -1;    // position in the physics world's list, -1 when not registered
    internal PhysicsWorld? registeredIn;
    internal ColliderShape shape;
    internal Rigidbody? stepBody;       // the body as seen at the start of the current step
    internal bool inSweep;
    private Rigidbody? attached;
    private int attachedVersion = -1;
    // The shape is rebuilt only when the transform chain or the collider's own sizes changed since.
    private Transform? shapeOf;
    private int shapeStamp;
    private bool outlineFresh;
    private Footprint outline;

    public bool IsTrigger { get; set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Refresh();
        }
    }

    /// <summary>The rigid body on this object or the nearest parent, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            int v = PhysicsWorld.BodyVersion;
            if (attachedVersion != v)
            {
                attachedVersion = v;
                attached = OwnerOrNull?.GetComponentInParent<Rigidbody>(includeInactive: true);
            }
            return attached is { IsAlive: true } ? attached : null;
        }
    }

    /// <summary>The world-space box around the collider, as it stands now.</summary>
    public Bounds Bounds { get { UpdateShape(); return shape.Bounds; } }

    /// <summary>Whether the collider currently takes part in physics.</summary>
    public bool IsRegistered => registryIndex >= 0;

    /// <summary>Casts a ray against this collider alone.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        UpdateShape();
        hit = default;
        if (!Geometry.Raycast(shape, ray.Origin, ray.Direction, maxDistance, out float t, out var n)) return false;
        hit = new RaycastHit { Collider = this, Distance = t, Point = ray.GetPoint(t), Normal = n };
        return true;
    }

    /// <summary>Builds the world-space shape from the transform (position, rotation, scale).</summary>
    internal abstract ColliderShape BuildShape();

    internal void UpdateShape()
    {
        var t = Transform;
        if (ReferenceEquals(t, shapeOf) && t.worldVersion == shapeStamp) return;
        shape = BuildShape();
        shapeOf = t;
        shapeStamp = t.worldVersion;
        outlineFresh = false;
    }

    /// <summary>The floor outline of the shape as last updated.</summary>
    internal ref readonly Footprint Outline
    {
        get
        {
            if (!outlineFresh)
            {
                outline = Footprint.Of(shape);
                outlineFresh = true;
            }
            return ref outline;
        }
    }

    /// <summary>A size or centre changed: the next update rebuilds the shape.</summary>
    protected void ShapeChanged() => shapeOf = null;

    internal override void OnActiveChangedInternal(bool active)
    {
        live = active;
        Refresh();
    }

    internal override void OnDetachedInternal()
    {
        live = false;
        Refresh();
    }

    /// <summary>A copy starts unregistered; it joins physics when its own object goes live.</summary>
    protected internal override void OnCloned(Component original)
    {
        live = false;
        registryIndex = -1;
        registeredIn = null;
        inSweep = false;
        stepBody = null;
        attached = null;
        attachedVersion = -1;
        shapeOf = null;
        outlineFresh = false;
    }

    private void Refresh()
    {
        bool should = live && enabled && !destroyed;
        if (should && registryIndex < 0) SceneObject.World.GetSystem<PhysicsWorld>().Register(this);
        else if (!should && registryIndex >= 0) registeredIn?.Unregister(this);
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));
}
