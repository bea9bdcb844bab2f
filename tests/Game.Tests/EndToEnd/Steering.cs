using System.Numerics;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// Plays like a person looking at the screen: holds a finger on the floating joystick and drags it, every
/// frame, in the direction from the avatar to where it should go. The camera looks down the world's +Z axis,
/// so world +X is screen right and world +Z is screen up. Longer walks follow the shop's navigation path.
/// </summary>
public sealed class Steering
{
    /// <summary>Where the finger goes down: the lower middle of the screen, clear of the HUD buttons.</summary>
    public static readonly Vector2 FingerHome = new(270, 330);
    private const float DragPixels = 60f;
    /// <summary>The least drag: well past the stick's dead zone, about half speed.</summary>
    private const float NearDragPixels = 30f;

    private readonly HeadlessHost host;
    private readonly List<Vector3> corners = new();
    private bool fingerDown;
    private readonly List<string> trace = new();

    public Steering(HeadlessHost host) => this.host = host;

    private static PlayerController Player => Zem.PlayInfo.player.playerController!;

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Walks until the avatar stands inside <paramref name="zone"/>'s floor outline; lifts the finger there.</summary>
    public void WalkInto(Collider zone, float maxSeconds = 40f)
    {
        var b = zone.Bounds;
        var goal = b.Center;
        bool Inside() => Inside2D(b, Player.Transform.Position, 0.15f);
        if (!Inside())
        {
            FollowPath(goal, Inside, maxSeconds);
            // The last stretch, straight at the zone: it may lie against a counter the path keeps away from.
            Steer(goal, Inside, 8f);
        }
        string why = Surroundings() + "; last steps " + string.Join(" ", trace);
        Release();
        // A fast avatar may coast out over the edge once the finger is up: a short step back in, at most twice.
        for (int again = 0; again < 2 && !Inside(); again++)
        {
            Steer(goal, () => Inside2D(b, Player.Transform.Position, 0.4f), 3f);
            Release();
        }
        Assert.True(Inside(), $"the avatar at {Player.Transform.Position} did not reach {zone.SceneObject.Name} ({b.Min}..{b.Max}){why}");
    }

    /// <summary>Walks the shop's path to <paramref name="goal"/>, then keeps pushing straight at it for <paramref name="pushSeconds"/>, finger held.</summary>
    public void WalkTowards(Vector3 goal, float pushSeconds, float maxSeconds = 40f)
    {
        FollowPath(goal, () => Vector2.Distance(Flat(Player.Transform.Position), Flat(goal)) < 0.35f, maxSeconds);
        Steer(goal, () => false, pushSeconds);
    }

    private static string Surroundings()
    {
        var near = new List<Collider>();
        Physics.OverlapSphere(Player.Transform.Position + new System.Numerics.Vector3(0, 0.5f, 0), 2.5f, near, ~0, true);
        var text = new System.Text.StringBuilder();
        foreach (var c in near) if (c.SceneObject != Player.SceneObject) text.Append($"; near {c.SceneObject.Transform.Parent?.SceneObject.Name}/{c.SceneObject.Name} {c.Bounds.Min}..{c.Bounds.Max}");
        var j = ScreenJoystick.Instance;
        text.Append($"; v {Player.RigidBody!.Velocity} yaw {Player.Transform.EulerAngles.Y}; joystick {j.state} {j.Direction} active {ScreenJoystick.IsActive}; popup {Kolvex.GameManager.CurrentPopup?.GetType().Name}; hits {string.Join(",", EventSystem.Current.PointerHits.Select(h => h.SceneObject?.Name))}");
        return text.ToString();
    }

    private static bool Inside2D(Bounds b, Vector3 p, float margin)
        => p.X > b.Min.X + margin && p.X < b.Max.X - margin && p.Z > b.Min.Z + margin && p.Z < b.Max.Z - margin;

    private void FollowPath(Vector3 goal, Func<bool> done, float maxSeconds)
    {
        var surface = Playground.CurrentShop!.GetComponentInChildren<NavSurface>();
        corners.Clear();
        if (surface == null || !surface.CalculatePath(Player.Transform.Position, goal, corners) || corners.Count < 2)
        {
            // No path known: head straight for it.
            corners.Clear();
            corners.Add(Player.Transform.Position);
            corners.Add(goal);
        }
        // The path's corners leave out the start (unless it lies off the walkable floor): every corner counts.
        for (int i = 0; i < corners.Count && !done(); i++)
        {
            var corner = corners[i];
            Steer(corner, () => done() || Vector2.Distance(Flat(Player.Transform.Position), Flat(corner)) < 0.35f, maxSeconds);
        }
    }

    /// <summary>Drags the stick towards <paramref name="target"/> each frame until <paramref name="done"/>.</summary>
    private void Steer(Vector3 target, Func<bool> done, float maxSeconds)
    {
        if (!fingerDown)
        {
            InputFeed.PointerDown(FingerHome);
            host.Step(2);
            fingerDown = true;
        }
        double until = host.World.Time.GameTime + maxSeconds;
        while (!done() && host.World.Time.GameTime < until)
        {
            var d = Flat(target) - Flat(Player.Transform.Position);
            float distance = d.Length();
            if (distance > 1e-3f) d /= distance;
            // Close to the target the finger drags less, so a fast avatar (speed upgrades) does not circle round it.
            float pixels = Math.Clamp(DragPixels * distance / 2f, NearDragPixels, DragPixels);
            InputFeed.PointerMove(FingerHome + d * pixels);
            host.Step(1);
            trace.Add($"{host.World.Time.GameTime:F2}:{Player.Transform.Position.X:F2},{Player.Transform.Position.Z:F2}");
            if (trace.Count > 8) trace.RemoveAt(0);
        }
    }

    public void Release()
    {
        if (!fingerDown) return;
        InputFeed.PointerUp(FingerHome);
        host.Step(2);
        fingerDown = false;
        // Stand still until the body has come to rest.
        host.StepSeconds(0.3);
    }
}
