/*
 * Gives the inherited colour animation a Graphic's colour to read and write and advances it by
 * each frame's time; Awake looks for the graphic on the same object when none is assigned.
 */
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Tints a UI graphic every frame.</summary>
public class UiColorAnimation : ColorAnimationBase<Graphic>
{
    public Color initialColor = Color.White;

    public override bool IsReferenceAvailable => target;

    protected override Color InitialColor { get => initialColor; set => initialColor = value; }

    protected override Color TargetColor { get => target!.Color; set => target!.Color = value; }

    protected override void Awake()
    {
        base.Awake();
        target ??= GetComponent<Graphic>();
    }

    protected override void Update() => Step(Time.DeltaTime);
}
