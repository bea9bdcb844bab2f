using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Mirrors its rectangle across its parent's vertical middle while the language reads right to left, so a row
/// of label and control reads from the right in Persian and from the left in English.
/// </summary>
public class UiRtlMirror : Behaviour
{
    private bool mirrored;

    protected override void LateUpdate()
    {
        if (mirrored == LocalKit.IsRtl || Transform is not RectTransform rect) return;
        mirrored = LocalKit.IsRtl;
        var min = rect.AnchorMin;
        var max = rect.AnchorMax;
        rect.AnchorMin = new Vector2(1f - max.X, min.Y);
        rect.AnchorMax = new Vector2(1f - min.X, max.Y);
        rect.Pivot = new Vector2(1f - rect.Pivot.X, rect.Pivot.Y);
        var p = rect.AnchoredPosition;
        rect.AnchoredPosition = new Vector2(-p.X, p.Y);
    }
}
