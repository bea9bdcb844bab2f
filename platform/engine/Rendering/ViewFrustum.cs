using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// What a camera sees on a screen of one aspect, for skipping what lies outside it: bounding spheres are
/// tested in camera space against the four side planes and the near and far planes. Also tells how many
/// screen pixels a world unit covers at a depth, so the drawing layer can pick a mesh fine enough and no finer.
/// </summary>
public readonly struct ViewFrustum
{
    private readonly Matrix4x4 worldToCamera;
    // Perspective: a side plane is x = kx * z (y = ky * z); nx, ny turn the signed offset into a distance.
    // Orthographic: kx, ky are the half extents.
    private readonly float kx, ky, nx, ny, near, far, pixelsPerUnit;
    private readonly bool orthographic;

    public ViewFrustum(Camera cam, int screenWidth, int screenHeight)
    {
        float aspect = screenWidth / MathF.Max(1f, screenHeight);
        worldToCamera = cam.WorldToCamera;
        near = cam.Near;
        far = cam.Far;
        orthographic = cam.Orthographic;
        if (orthographic)
        {
            float hh = cam.OrthographicHalfHeight(aspect);
            kx = hh * aspect;
            ky = hh;
            nx = ny = 1f;
            pixelsPerUnit = screenHeight / (2f * hh);
        }
        else
        {
            float tv = cam.TanHalfVertical(aspect);
            kx = tv * aspect;
            ky = tv;
            nx = 1f / MathF.Sqrt(1f + kx * kx);
            ny = 1f / MathF.Sqrt(1f + ky * ky);
            pixelsPerUnit = screenHeight / (2f * tv); // at depth 1
        }
    }

    /// <summary>True when any part of the sphere may be on screen.</summary>
    public bool Sees(Vector3 centre, float radius) => Sees(centre, radius, out _);

    /// <summary>As <see cref="Sees(Vector3, float)"/>, and the centre's depth in front of the camera.</summary>
    public bool Sees(Vector3 centre, float radius, out float depth)
    {
        var p = Vector3.Transform(centre, worldToCamera);
        depth = p.Z;
        if (p.Z + radius < near || p.Z - radius > far) return false;
        if (orthographic)
            return MathF.Abs(p.X) - kx <= radius && MathF.Abs(p.Y) - ky <= radius;
        return (MathF.Abs(p.X) - kx * p.Z) * nx <= radius && (MathF.Abs(p.Y) - ky * p.Z) * ny <= radius;
    }

    /// <summary>Screen pixels one world unit covers at <paramref name="depth"/> (the same at any depth when orthographic).</summary>
    public float PixelsPerUnit(float depth) => orthographic ? pixelsPerUnit : pixelsPerUnit / MathF.Max(depth, near);
}
