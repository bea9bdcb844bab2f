using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A moving body that navigation agents walk around but that does not walk around them: something steered
/// from outside the navigation (a player's figure). Its velocity is read from how its object moved since the
/// last frame.
/// </summary>
public sealed class NavObstacle : Behaviour
{
    internal int registryIndex = -1;
    internal Vector2 position, velocity;
    private bool sampled;

    /// <summary>Radius of the body in the floor plane.</summary>
    public float Radius { get; set; } = 0.4f;

    /// <summary>How fast it moved over the last frame (floor plane).</summary>
    public Vector3 Velocity => new(velocity.X, 0, velocity.Y);

    private NavigationWorld NavWorld => SceneObject.World.GetSystem<NavigationWorld>();

    internal void Sample(float dt)
    {
        var p = Transform.Position;
        var now = new Vector2(p.X, p.Z);
        velocity = sampled && dt > 0 ? (now - position) / dt : Vector2.Zero;
        position = now;
        sampled = true;
    }

    protected internal override void OnCloned(Component original)
    {
        registryIndex = -1;
        sampled = false;
        velocity = Vector2.Zero;
    }

    protected override void OnEnable()
    {
        sampled = false;
        NavWorld.AddObstacle(this);
    }

    protected override void OnDisable() => NavWorld.RemoveObstacle(this);
}
