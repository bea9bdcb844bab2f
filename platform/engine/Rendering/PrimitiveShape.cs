namespace Kolvex.Engine;

/// <summary>The solid a <see cref="ShapeRenderer"/> draws. Each has unit size: it fits a 1 x 1 x 1 box centred on the object.</summary>
public enum PrimitiveShape
{
    Cube,
    Cylinder,
    Sphere,
    Capsule,
    /// <summary>A flat 1 x 1 square in the object's XZ plane, facing +Y.</summary>
    Plane,
    /// <summary>A cone standing on its base, tip towards +Y.</summary>
    Cone,
}
