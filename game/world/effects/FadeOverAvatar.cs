using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// Decoration that stands between the camera and the avatar (the awning over the entrance) turns see-through
/// while it does: once a frame, when the camera's line of sight to the avatar's feet, chest or head passes through one
/// of its shapes, all its shapes are drawn at <see cref="opacity"/>; out of the way they are drawn as authored.
/// </summary>
public sealed class FadeOverAvatar : Behaviour
{
    /// <summary>Opacity of the shapes while they hide the avatar.</summary>
    public float opacity = 0.3f;

    private static ReadOnlySpan<float> SightHeights => [0.2f, 0.8f, 1.5f];
    private readonly List<ShapeRenderer> shapes = new();
    private readonly List<Color> authored = new();

    /// <summary>Whether the shapes are see-through now.</summary>
    public bool IsFaded { get; private set; }

    protected override void Start()
    {
        SceneObject.CollectInChildren(shapes, true);
        for (int i = 0; i < shapes.Count; i++) authored.Add(shapes[i].Color);
    }

    protected override void OnDisable() => SetFaded(false);

    protected override void LateUpdate()
    {
        var cam = Camera.Main;
        var player = Zem.PlayInfo.player.playerController;
        SetFaded(cam.IsLive() && player.IsLive() && Hides(cam.Transform.Position, player.Transform.Position));
    }

    private bool Hides(Vector3 eye, Vector3 avatar)
    {
        for (int h = 0; h < SightHeights.Length; h++)
        {
            var target = avatar + new Vector3(0, SightHeights[h], 0);
            for (int i = 0; i < shapes.Count; i++)
                if (shapes[i].IsLive() && shapes[i].SceneObject.ActiveInHierarchy && Crosses(shapes[i], eye, target)) return true;
        }
        return false;
    }

    // The segment from the eye to the target against the shape's box, in the shape's own unit space.
    private static bool Crosses(ShapeRenderer shape, Vector3 eye, Vector3 target)
    {
        if (!Matrix4x4.Invert(shape.ShapeToWorld, out var toShape)) return false;
        var a = Vector3.Transform(eye, toShape);
        var d = Vector3.Transform(target, toShape) - a;
        float enter = 0f, leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float p = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            if (MathF.Abs(v) < 1e-6f)
            {
                if (p < -0.5f || p > 0.5f) return false;
                continue;
            }
            float t0 = (-0.5f - p) / v, t1 = (0.5f - p) / v;
            if (t0 > t1) (t0, t1) = (t1, t0);
            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave) return false;
        }
        return true;
    }

    private void SetFaded(bool faded)
    {
        if (faded == IsFaded) return;
        IsFaded = faded;
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].IsLive()) shapes[i].Color = faded ? authored[i].WithAlpha(authored[i].A * opacity) : authored[i];
    }
}
