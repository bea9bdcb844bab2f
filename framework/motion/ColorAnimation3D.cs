using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Tints a colour slot of a 3D shape. A shape holds a single colour, so only slot 0 exists; another slot makes
/// the animation unavailable.
/// </summary>
public abstract class ColorAnimation3D : ColorAnimationBase<ShapeRenderer>
{
    public int targetMaterialElement;
    public Color initialColor = Color.White;

    public override bool IsReferenceAvailable => target && targetMaterialElement == 0;

    protected override Color InitialColor { get => initialColor; set => initialColor = value; }

    protected override Color TargetColor { get => target!.Color; set => target!.Color = value; }

    protected override void Awake()
    {
        base.Awake();
        target ??= GetComponent<ShapeRenderer>();
    }
}
