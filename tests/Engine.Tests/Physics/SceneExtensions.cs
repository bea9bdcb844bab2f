using Kolvex.Engine;

namespace Engine.Tests.Physics;

internal static class SceneExtensions
{
    /// <summary>Adds a configured component and hands it back typed.</summary>
    public static T Add<T>(this SceneObject o, T component) where T : Component => (T)o.AddComponent(component);
}
