using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// A camera's world-to-screen projection for one placement and screen size, worked out once so that many points
/// can be projected without repeating it (a rig trying many placements projects the same corners at each).
/// </summary>
public readonly struct ScreenProjection
{
    private readonly Vector3 position;
    private readonly Quaternion inverseRotation;
    private readonly float width, height, aspect, scale;
    private readonly bool orthographic;

    internal ScreenProjection(Camera camera, Vector3 cameraPosition, Quaternion cameraRotation, float screenWidth, float screenHeight)
    {
        position = cameraPosition;
        inverseRotation = Quaternion.Conjugate(cameraRotation);
        width = screenWidth;
        height = screenHeight;
        aspect = screenWidth / MathF.Max(1f, screenHeight);
        orthographic = camera.Orthographic;
        scale = orthographic ? camera.OrthographicHalfHeight(aspect) : camera.TanHalfVertical(aspect);
    }

    /// <summary>A world point in screen pixels (origin bottom-left); z is the distance in front of the camera.</summary>
    public Vector3 Project(Vector3 world)
    {
        var p = Vector3.Transform(world - position, inverseRotation);
        float nx, ny;
        if (orthographic)
        {
            nx = p.X / (scale * aspect);
            ny = p.Y / scale;
        }
        else
        {
            float z = MathF.Abs(p.Z) < 1e-6f ? 1e-6f : p.Z;
            nx = p.X / (z * scale * aspect);
            ny = p.Y / (z * scale);
        }
        return new Vector3((nx * 0.5f + 0.5f) * width, (ny * 0.5f + 0.5f) * height, p.Z);
    }
}
