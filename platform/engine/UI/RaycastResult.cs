using System.Numerics;

namespace Kolvex.Engine;

/// <summary>One UI graphic under a screen point; <see cref="Depth"/> is its place in the drawing order (higher is on top).</summary>
public readonly record struct RaycastResult(
    SceneObject? SceneObject,
    Graphic? Graphic,
    Canvas? Canvas,
    IUiCamera? Camera,
    Vector2 ScreenPosition,
    int Depth,
    int SortingOrder,
    bool Interactable)
{
    public bool IsValid => SceneObject != null && SceneObject.IsAlive;
}
