namespace Kolvex.Engine;

/// <summary>Clips the children to this rectangle; needs no graphic of its own.</summary>
public sealed class RectMask2D : Behaviour
{
    protected override void Awake() => UiObjects.EnsureRect(SceneObject);
}
