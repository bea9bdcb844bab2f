namespace Kolvex.Engine;

public enum ScaleMode
{
    /// <summary>One UI unit is <see cref="CanvasScaler.ScaleFactor"/> pixels whatever the screen.</summary>
    ConstantPixelSize = 0,
    /// <summary>Scale so the reference resolution maps onto the screen.</summary>
    ScaleWithScreenSize = 1,
}
