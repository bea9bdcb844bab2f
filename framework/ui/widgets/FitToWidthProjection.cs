using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Keeps a camera's horizontal view fixed by its field of view, whatever the window shape: a taller window shows
/// more vertically, never less horizontally. Applied late each frame, just before the camera draws.
/// </summary>
public class FitToWidthProjection : Behaviour
{
    public Camera? currCamera;

    protected override void LateUpdate()
    {
        if (!currCamera.IsLive())
        {
            currCamera = GetComponent<Camera>();
            if (!currCamera.IsLive())
            {
                Enabled = false;
                return;
            }
        }
        currCamera!.FixedTanHalfWidth = HalfWidthTangent(currCamera.FieldOfView);
    }

    /// <summary>The tangent of half the horizontal view for a field of view in degrees: its full angle's tangent.</summary>
    public static float HalfWidthTangent(float fieldOfView) => MathF.Tan(fieldOfView * MathF.PI / 180f);
}
