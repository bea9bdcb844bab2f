namespace Kolvex.Engine;

/// <summary>Creates the transform kind for UI objects.</summary>
internal static class TransformFactory
{
    internal static Transform CreateRect() => new RectTransform();
}
