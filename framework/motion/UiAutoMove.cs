using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Offsets a UI rectangle's anchored position by the x and y curves, every frame; it never stops by itself.</summary>
public class UiAutoMove : AutoMotionBase<UiAutoMove>
{
    public Vector3 initialPosition;

    protected override bool StopsAtCurveEnd => false;

    private RectTransform? Rect => target as RectTransform;

    protected override void Update() => Step(Time.DeltaTime);

    protected override void BeforAction()
    {
        if (Rect is { } rect) initialPosition = new Vector3(rect.AnchoredPosition, 0f);
    }

    protected override void Action()
    {
        if (Rect is not { } rect) return;
        rect.AnchoredPosition = new Vector2(initialPosition.X + CurveInfo.Evaluate(rangeX, timer),
            initialPosition.Y + CurveInfo.Evaluate(rangeY, timer));
    }

    protected override void AfterAction()
    {
        timer = 0f;
        if (Rect is { } rect) rect.AnchoredPosition = new Vector2(initialPosition.X, initialPosition.Y);
    }
}
