using Kolvex.Engine;

namespace Kolvex;

/// <summary>An emitter's own direction for new particles, in place of away from the shape's centre.</summary>
public sealed class UiParticleDirection
{
    public bool active;
    public MinMaxCurve x = new(-1f, 1f);
    public MinMaxCurve y = new(-1f, 1f);
}
