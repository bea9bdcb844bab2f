/*
 * Holds one tint per selection state with a shared multiplier and fade time; as a struct it is
 * copied on assignment, so an edited copy must be stored back.
 */
namespace Kolvex.Engine;

/// <summary>The tints a selectable puts on its target graphic in each state, times <see cref="ColorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color NormalColor { get; set; }
    public Color HighlightedColor { get; set; }
    public Color PressedColor { get; set; }
    public Color SelectedColor { get; set; }
    public Color DisabledColor { get; set; }
    public float ColorMultiplier { get; set; }
    /// <summary>Seconds (unscaled) a tint change takes.</summary>
    public float FadeDuration { get; set; }

    /// <summary>
    /// Runs for new ColorBlock() but not for default(ColorBlock) or new array elements, whose
    /// multiplier and fade stay 0.
    /// </summary>
    public ColorBlock()
    {
        NormalColor = Color.White;
        HighlightedColor = new Color(0.96f, 0.96f, 0.96f);
        PressedColor = new Color(0.784f, 0.784f, 0.784f);
        SelectedColor = new Color(0.96f, 0.96f, 0.96f);
        DisabledColor = new Color(0.784f, 0.784f, 0.784f, 0.5f);
        ColorMultiplier = 1f;
        FadeDuration = 0.1f;
    }

    public static ColorBlock Default => new();

    /// <summary>
    /// Returns the stored tint without ColorMultiplier, leaving that product to the caller; a state
    /// not listed here gets NormalColor.
    /// </summary>
    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => HighlightedColor,
        SelectionState.Pressed => PressedColor,
        SelectionState.Selected => SelectedColor,
        SelectionState.Disabled => DisabledColor,
        _ => NormalColor,
    };
}
