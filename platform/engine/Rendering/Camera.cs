using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The view the world is drawn from: the object's position and rotation (looking along +Z).
/// <see cref="FieldOfView"/> is the vertical angle at <see cref="ReferenceAspect"/>; on other window
/// shapes the horizontal view is kept, so a portrait game shows the same width on any window.
/// The projections here are plain math, usable headless.
/// </summary>
public sealed class Camera : Component, IUiCamera
{
    /// <summary>Vertical field of view in degrees, at the reference aspect.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float Near { get; set; } = 0.3f;
    public float Far { get; set; } = 1000f;
    public Color ClearColor { get; set; } = new(0.19f, 0.24f, 0.30f);
    public bool Orthographic { get; set; }
    /// <summary>Half the view height in world units at the reference aspect (orthographic only).</summary>
    public float OrthographicSize { get; set; } = 5f;
    /// <summary>Width over height of the screen the view was designed for (portrait 540 x 960).</summary>
    public float ReferenceAspect { get; set; } = 540f / 960f;
    /// <summary>
    /// On a window wider than the reference, keep the vertical view instead, so every window shape shows at
    /// least what the reference shape shows (a landscape window adds to the sides, never crops the top).
    /// </summary>
    public bool ShowsAtLeastReference { get; set; }
    /// <summary>
    /// When set, the tangent of half the horizontal view on every window shape (perspective only): the width is
    /// fixed and the height follows the window, so a taller window shows more above and below.
    /// </summary>
    public float? FixedTanHalfWidth { get; set; }

    // How much the vertical view is scaled on a screen of the given aspect.
    private float VerticalScale(float aspect)
    {
        if (aspect <= 0) return 1f;
        float keepWidth = ReferenceAspect / aspect;
        return ShowsAtLeastReference ? MathF.Max(1f, keepWidth) : keepWidth;
    }

    /// <summary>The camera on an object tagged "MainCamera", else the first active camera; null if none.</summary>
    public static Camera? Main
    {
        get
        {
            if (!World.HasCurrent) return null;
            if (!World.Current.TryGetSystem<RenderRegistry>(out var reg)) return null;
            var list = reg.cameras;
            for (int i = 0; i < list.Count; i++)
                if (list[i].SceneObject.Tag == "MainCamera") return list[i];
            return list.Count > 0 ? list[0] : null;
        }
    }

    internal override void OnActiveChangedInternal(bool active) => RenderRegistry.Join(this, RenderRegistry.Of(this).cameras, active);
    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).cameras, false); }

    /// <summary>Tangent of half the vertical view angle on a screen of the given aspect.</summary>
    public float TanHalfVertical(float aspect)
    {
        if (FixedTanHalfWidth is float w && aspect > 0) return w / aspect;
        float t = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad);
        return t * VerticalScale(aspect);
    }

    /// <summary>Vertical field of view in degrees actually shown on a screen of the given aspect.</summary>
    public float VerticalFieldOfView(float aspect) => 2f * MathF.Atan(TanHalfVertical(aspect)) * Mathf.Rad2Deg;

    /// <summary>Half the view height in world units on a screen of the given aspect (orthographic).</summary>
    public float OrthographicHalfHeight(float aspect) => OrthographicSize * VerticalScale(aspect);

    /// <summary>World to camera space: x right, y up, z forward (distance in front of the camera).</summary>
    public Matrix4x4 WorldToCamera
    {
        get
        {
            var t = Transform;
            var m = Matrix4x4.CreateFromQuaternion(t.Rotation) * Matrix4x4.CreateTranslation(t.Position);
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    /// <summary>
    /// A world point in screen pixels (origin bottom-left) on a screen of the given size; z is the
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, float screenWidth, float screenHeight)
        => WorldToScreenPoint(world, Transform.Position, Transform.Rotation, screenWidth, screenHeight);

    /// <summary>
    /// As <see cref="WorldToScreenPoint(Vector3, float, float)"/>, for the camera placed at another position and
    /// rotation (where a rig is about to put it); the camera itself does not move.
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float screenWidth, float screenHeight)
    {
        var p = Vector3.Transform(world - cameraPosition, Quaternion.Conjugate(cameraRotation));
        float aspect = screenWidth / MathF.Max(1f, screenHeight);
        float nx, ny;
        if (Orthographic)
        {
            float hh = OrthographicHalfHeight(aspect);
            nx = p.X / (hh * aspect);
            ny = p.Y / hh;
        }
        else
        {
            float tv = TanHalfVertical(aspect);
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * tv * aspect);
            ny = p.Y / (z * tv);
        }
        return new Vector3((nx * 0.5f + 0.5f) * screenWidth, (ny * 0.5f + 0.5f) * screenHeight, p.Z);
    }

    /// <summary>A world point in pixels of the current <see cref="Screen"/> (origin bottom-left); z is the depth.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world) => WorldToScreenPoint(world, Screen.Width, Screen.Height);

    /// <summary>The ray through a pixel of the current <see cref="Screen"/> (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(screen, Screen.Width, Screen.Height);

    void IUiCamera.ScreenPointToRay(Vector2 screen, out Vector3 origin, out Vector3 direction)
    {
        var r = ScreenPointToRay(screen);
        origin = r.Origin;
        direction = r.Direction;
    }

    /// <summary>The ray from the camera through a screen pixel (origin bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen, float screenWidth, float screenHeight)
    {
        float aspect = screenWidth / MathF.Max(1f, screenHeight);
        float nx = screen.X / MathF.Max(1f, screenWidth) * 2f - 1f;
        float ny = screen.Y / MathF.Max(1f, screenHeight) * 2f - 1f;
        var t = Transform;
        var rot = t.Rotation;
        if (Orthographic)
        {
            float hh = OrthographicHalfHeight(aspect);
            var origin = t.Position + Vector3.Transform(new Vector3(nx * hh * aspect, ny * hh, 0), rot);
            return new Ray(origin, Vector3.Transform(Vector3.UnitZ, rot));
        }
        float tv = TanHalfVertical(aspect);
        var local = Vector3.Normalize(new Vector3(nx * tv * aspect, ny * tv, 1f));
        return new Ray(t.Position, Vector3.Transform(local, rot));
    }
}
