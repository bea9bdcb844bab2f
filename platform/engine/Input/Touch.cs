using System.Numerics;

namespace Kolvex.Engine;

/// <summary>One finger on a touch screen this frame (screen pixels, bottom-left origin).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
