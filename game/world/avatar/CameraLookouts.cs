using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// Places from which the follow camera also shows something beyond the shop's side wall, per world: while the
/// avatar stands at a lookout's area (or within <see cref="Reach"/> of it, the area shown), the camera pans past
/// the wall as far as it takes to bring the lookout's sight on screen, the avatar still in view. The take-away
/// registers its trays with the car's stop outside as the sight. The camera rig applies <see cref="Frame"/> to the
/// point the shop's framing gives it.
/// </summary>
public sealed class CameraLookouts : EngineSystem
{
    /// <summary>World units round a lookout's area within which the avatar still counts as standing at it.</summary>
    public const float Reach = 1f;

    private readonly List<Lookout> lookouts = new();

    private readonly record struct Lookout(BoxCollider Area, Transform Sight, float HalfWidth);

    public static CameraLookouts Of(World world) => world.GetSystem<CameraLookouts>();

    /// <summary>Shows <paramref name="sight"/> and <paramref name="halfWidth"/> either side of it while the avatar stands at <paramref name="area"/>.</summary>
    public void Add(BoxCollider area, Transform sight, float halfWidth)
    {
        for (int i = 0; i < lookouts.Count; i++) if (lookouts[i].Area == area) return;
        lookouts.Add(new Lookout(area, sight, halfWidth));
    }

    public void Remove(BoxCollider area) => lookouts.RemoveAll(l => l.Area == area);

    /// <summary>
    /// The follow point <paramref name="goal"/>, moved sideways so that, from a lookout, its sight is on screen; the
    /// avatar at <paramref name="avatar"/> stays at least <see cref="CameraFraming.SideMargin"/> inside the view.
    /// </summary>
    public Vector3 Frame(Camera cam, Vector3 avatar, Vector3 goal, Vector3 offset, Quaternion rotation, float width, float height)
    {
        if (!SightFor(avatar, out float sightX, out float sightHalf)) return goal;
        // The view's half width at the avatar's depth, which does not change as the camera slides sideways.
        float depth = Vector3.Dot(-offset, Vector3.Transform(Vector3.UnitZ, rotation));
        if (depth <= 0) return goal;
        float aspect = width / MathF.Max(1f, height);
        float halfWidth = depth * cam.TanHalfVertical(aspect) * aspect;
        float reach = MathF.Max(0f, halfWidth - CameraFraming.SideMargin);
        float room = MathF.Max(0f, reach - sightHalf);
        float x = Math.Clamp(goal.X, sightX - room, sightX + room);
        return goal with { X = Math.Clamp(x, avatar.X - reach, avatar.X + reach) };
    }

    // The lookout the avatar stands at, if any: its sight's x and the half width to show round it.
    private bool SightFor(Vector3 avatar, out float x, out float half)
    {
        for (int i = 0; i < lookouts.Count; i++)
        {
            var l = lookouts[i];
            if (!l.Area.IsLive() || !l.Area.SceneObject.ActiveInHierarchy || !l.Sight.IsLive()) continue;
            var b = l.Area.Bounds;
            if (avatar.X < b.Min.X - Reach || avatar.X > b.Max.X + Reach || avatar.Z < b.Min.Z - Reach || avatar.Z > b.Max.Z + Reach) continue;
            x = l.Sight.Position.X;
            half = l.HalfWidth;
            return true;
        }
        x = half = 0;
        return false;
    }
}
