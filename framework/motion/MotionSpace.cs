namespace Kolvex;

/// <summary>Whether a motion widget works in world coordinates or in its target's local ones.</summary>
public enum MotionSpace
{
    World = 0,
    Self = 1,
}
