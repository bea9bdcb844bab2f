namespace Kolvex.Engine;

/// <summary>Creates the transform kind for UI objects; the UI model registers its rectangle transform here.</summary>
internal static class TransformFactory
{
    internal static Func<Transform> CreateRect = () => new Transform();
}
