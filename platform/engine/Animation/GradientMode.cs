namespace Kolvex.Engine;

/// <summary>How a gradient fills the space between keys.</summary>
public enum GradientMode
{
    /// <summary>Linear blend between neighbouring keys.</summary>
    Blend = 0,
    /// <summary>Solid bands: each key's value holds from the previous key up to its own time.</summary>
    Fixed = 1,
}
