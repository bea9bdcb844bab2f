namespace Kolvex.Engine;

public enum MovementType
{
    /// <summary>The content can be moved anywhere.</summary>
    Unrestricted = 0,
    /// <summary>The content can be pulled past its edges and springs back.</summary>
    Elastic = 1,
    /// <summary>The content never leaves its bounds.</summary>
    Clamped = 2,
}
