namespace Kolvex.Engine;

/// <summary>What a clip curve moves on its part: an offset from the part's rest pose, per axis (rotations in degrees).</summary>
public enum ClipProperty
{
    PositionX = 0,
    PositionY = 1,
    PositionZ = 2,
    RotationX = 3,
    RotationY = 4,
    RotationZ = 5,
    ScaleX = 6,
    ScaleY = 7,
    ScaleZ = 8,
}
