namespace Kolvex.Engine;

/// <summary>Copies objects and their components.</summary>
internal static class Cloner
{
    internal static T Instantiate<T>(T original, Transform? parent) where T : EngineObject
        => throw new NotSupportedException("copying objects is not available yet");
}
