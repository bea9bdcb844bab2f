using Kolvex.Engine;

namespace Kolvex;

/// <summary>A bar whose width shows a value against its maximum; the full width is the element's width at first use.</summary>
public class UIProgressBar : Base
{
    public float initwidth = -1f;

    public void Set(float value, float maxValue)
    {
        var rect = rectTransform;
        if (rect == null) return;
        if (initwidth < 0f) initwidth = rect.Rect.Width;
        if (Mathf.Approximately(maxValue, 0f) || Mathf.Approximately(initwidth, 0f)) return;
        float width = Math.Clamp(initwidth * value / maxValue, 0f, initwidth);
        rect.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
    }
}
