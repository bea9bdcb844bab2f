namespace Kolvex.Engine;

public enum MinMaxGradientMode
{
    Color = 0,
    TwoColors = 1,
    Gradient = 2,
    TwoGradients = 3,
    /// <summary>A pick from the gradient at the blend factor, whatever the time.</summary>
    RandomColor = 4,
}
