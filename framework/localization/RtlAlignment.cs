using Kolvex.Engine;

namespace Kolvex;

/// <summary>Mirrors a UI text's side alignment to the reading direction; centred alignments stay.</summary>
public static class RtlAlignment
{
    /// <summary>Right-to-left turns the left alignments into the matching right ones, left-to-right the reverse.</summary>
    public static TextAnchor Fit(TextAnchor alignment, bool rtl) => (alignment, rtl) switch
    {
        (TextAnchor.UpperLeft, true) => TextAnchor.UpperRight,
        (TextAnchor.MiddleLeft, true) => TextAnchor.MiddleRight,
        (TextAnchor.LowerLeft, true) => TextAnchor.LowerRight,
        (TextAnchor.UpperRight, false) => TextAnchor.UpperLeft,
        (TextAnchor.MiddleRight, false) => TextAnchor.MiddleLeft,
        (TextAnchor.LowerRight, false) => TextAnchor.LowerLeft,
        _ => alignment,
    };

    public static void Fit(Text text, bool rtl) => text.Alignment = Fit(text.Alignment, rtl);
}
