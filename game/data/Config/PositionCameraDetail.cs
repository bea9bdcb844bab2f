using System.Numerics;

namespace Zem;

/// <summary>One camera set-up.</summary>
[Serializable]
public class PositionCameraDetail
{
    public float duration = 1;
    /// <summary>The camera's offset from the avatar's camera target.</summary>
    public Vector3 cameraPosition;
    /// <summary>The camera's target Euler angles in degrees.</summary>
    public Vector3 cameraRotation;
    public Vector3 playerPosition;
    public Vector3 playerRotation;
    /// <summary>Per-axis rate of approach to the targets, times the fixed step on every physics step.</summary>
    public Vector3 blending;
}
