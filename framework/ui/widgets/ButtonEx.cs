using Kolvex.Engine;

namespace Kolvex;

public static class ButtonEx
{
    /// <summary>Sets the first text on the button or its active children; returns the button (null for none).</summary>
    public static Button? SetText(this Button? button, string text)
    {
        if (button == null) return null;
        var label = button.GetComponentInChildren<Text>();
        if (label != null) label.Value = text;
        return button;
    }
}
