using System.Numerics;

namespace Kolvex.Engine;

/// <summary>A sun: light travels along the object's forward (+Z) direction; ambient fills the shadowed sides.</summary>
public sealed class DirectionalLight : Component
{
    public Color Color { get; set; } = new(1f, 0.97f, 0.9f);
    public float Intensity { get; set; } = 0.75f;
    /// <summary>Light reaching every surface, whatever its facing.</summary>
    public Color Ambient { get; set; } = new(0.36f, 0.38f, 0.44f);

    /// <summary>The direction the light travels (unit length, world space).</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    internal override void OnActiveChangedInternal(bool active) => RenderRegistry.Join(this, RenderRegistry.Of(this).lights, active);
    internal override void OnDetachedInternal() { if (OwnerOrNull != null) RenderRegistry.Join(this, RenderRegistry.Of(this).lights, false); }
}
