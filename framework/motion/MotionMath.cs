using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

internal static class MotionMath
{
    /// <summary>Turns a transform by Euler angles in degrees, about its own axes or the world's.</summary>
    public static void Rotate(Transform t, Vector3 degrees, MotionSpace space)
    {
        var delta = Euler.ToQuaternion(degrees);
        if (space == MotionSpace.Self) t.LocalRotation = t.LocalRotation * delta;
        else t.Rotation = delta * t.Rotation;
    }
}
