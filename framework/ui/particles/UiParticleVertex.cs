using System.Numerics;

namespace Kolvex;

/// <summary>
/// One corner of a particle quad, as the drawing layer reads it: position in the graphic's local space (the
/// rectangle's pivot is the origin, UI units), texture coordinates and an 8-bit-per-channel colour.
/// </summary>
public readonly record struct UiParticleVertex(Vector3 Position, Vector2 Uv, byte R, byte G, byte B, byte A);
