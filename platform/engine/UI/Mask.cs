namespace Kolvex.Engine;

/// <summary>Clips the children (drawing and pointer hits) to this rectangle.</summary>
public class Mask : Behaviour
{
    /// <summary>Whether the graphic on the mask's own object is drawn (it is always hit-testable).</summary>
    public bool ShowMaskGraphic { get; set; } = true;

    protected override void Awake() => UiObjects.EnsureRect(SceneObject);
}
