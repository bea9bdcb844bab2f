using System.Numerics;

namespace Kolvex.Engine;

/// <summary>Queries and settings of the current world's physics (<see cref="PhysicsWorld"/>).</summary>
public static class Physics
{
    public static PhysicsWorld World => Engine.World.Current.GetSystem<PhysicsWorld>();

    /// <summary>Every layer a query looks at by default.</summary>
    public const int AllLayers = ~0;

    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.IgnoreLayerCollision(a, b, ignore);

    public static bool GetIgnoreLayerCollision(int a, int b) => World.GetIgnoreLayerCollision(a, b);

    /// <summary>Fills <paramref name="results"/> (cleared first) with the active colliders touching the sphere; returns their number.</summary>
    public static int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask = AllLayers, bool includeTriggers = true)
        => World.OverlapSphere(center, radius, results, layerMask, includeTriggers);

    /// <summary>The nearest active collider the ray strikes within <paramref name="maxDistance"/>.</summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => World.Raycast(ray, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = true)
        => World.Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask, includeTriggers);
}
