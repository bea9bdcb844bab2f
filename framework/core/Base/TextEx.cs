using Kolvex.Engine;

namespace Kolvex;

/// <summary>Text alignment for left-to-right and right-to-left languages.</summary>
public static class TextEx
{
    /// <summary>With <paramref name="rtl"/> the left alignments become right ones; without it the right ones become left ones.</summary>
    public static TextAnchor FitAlignment(TextAnchor alignment, bool rtl) => (alignment, rtl) switch
    {
        (TextAnchor.UpperLeft, true) => TextAnchor.UpperRight,
        (TextAnchor.MiddleLeft, true) => TextAnchor.MiddleRight,
        (TextAnchor.LowerLeft, true) => TextAnchor.LowerRight,
        (TextAnchor.UpperRight, false) => TextAnchor.UpperLeft,
        (TextAnchor.MiddleRight, false) => TextAnchor.MiddleLeft,
        (TextAnchor.LowerRight, false) => TextAnchor.LowerLeft,
        _ => alignment,
    };

    public static void FitAlignment(this Text text, bool rtl) => text.Alignment = FitAlignment(text.Alignment, rtl);
}
