using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// One corner of a quad of a <see cref="MeshGraphic"/>: position in the graphic's local space (the
/// rectangle's pivot is the origin, UI units), texture coordinates and an 8-bit-per-channel colour.
/// </summary>
public readonly record struct UiVertex(Vector3 Position, Vector2 Uv, byte R, byte G, byte B, byte A);
