namespace Kolvex.Engine;

/// <summary>
/// UI text. <see cref="Value"/> is the text itself (with colour tags when <see cref="SupportRichText"/>);
/// sizes are in UI units. Layout goes through <see cref="TextMeasurer.Current"/> and is cached until
/// something that affects it changes.
/// </summary>
public class Text : Graphic
{
    private string value = "";
    private readonly TextLayout layout = new();
    private readonly TextLayout measure = new();

    // What the cached layout was built from.
    private string? builtText;
    private int builtSize = -1;
    private Font? builtFont;
    private Rect builtRect;
    private TextAnchor builtAlign;
    private HorizontalWrapMode builtH;
    private VerticalWrapMode builtV;
    private float builtSpacing;
    private bool builtRich, builtBestFit;
    private int builtMin, builtMax;
    private ITextMeasurer? builtMeasurer;

    /// <summary>The text shown.</summary>
    public string Value { get => value; set => this.value = value ?? ""; }
    public Font? Font { get; set; } = Font.Default;
    public int FontSize { get; set; } = 14;
    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;
    public HorizontalWrapMode HorizontalOverflow { get; set; } = HorizontalWrapMode.Wrap;
    public VerticalWrapMode VerticalOverflow { get; set; } = VerticalWrapMode.Truncate;
    public float LineSpacing { get; set; } = 1f;
    public bool SupportRichText { get; set; } = true;
    /// <summary>Use the largest size between the two limits at which the text fits the rectangle without breaking a word.</summary>
    public bool ResizeTextForBestFit { get; set; }
    public int ResizeTextMinSize { get; set; } = 10;
    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>The lines as they are drawn in the current rectangle.</summary>
    public TextLayout Layout
    {
        get
        {
            var m = TextMeasurer.Current;
            var r = RectTransform.Rect;
            if (builtText == value && builtSize == FontSize && builtFont == Font && builtRect == r && builtAlign == Alignment
                && builtH == HorizontalOverflow && builtV == VerticalOverflow && builtSpacing == LineSpacing && builtRich == SupportRichText
                && builtBestFit == ResizeTextForBestFit && builtMin == ResizeTextMinSize && builtMax == ResizeTextMaxSize && builtMeasurer == m)
                return layout;
            builtText = value; builtSize = FontSize; builtFont = Font; builtRect = r; builtAlign = Alignment;
            builtH = HorizontalOverflow; builtV = VerticalOverflow; builtSpacing = LineSpacing; builtRich = SupportRichText;
            builtBestFit = ResizeTextForBestFit; builtMin = ResizeTextMinSize; builtMax = ResizeTextMaxSize; builtMeasurer = m;

            layout.SetSource(value, SupportRichText);
            bool wrap = HorizontalOverflow == HorizontalWrapMode.Wrap;
            int size = FontSize;
            if (ResizeTextForBestFit) size = BestFitSize(m, r, wrap);
            layout.Break(m, Font, size, LineSpacing, wrap, r.Width);
            layout.Place(m, Font, r, Alignment, VerticalOverflow == VerticalWrapMode.Truncate);
            return layout;
        }
    }

    private int BestFitSize(ITextMeasurer m, Rect r, bool wrap)
    {
        int lo = Math.Max(1, Math.Min(ResizeTextMinSize, ResizeTextMaxSize)), hi = Math.Max(lo, ResizeTextMaxSize);
        for (int size = hi; size > lo; size--)
        {
            layout.Break(m, Font, size, LineSpacing, wrap, r.Width);
            if (!layout.BrokeWord && layout.ContentHeight <= r.Height + 0.01f && layout.ContentWidth <= r.Width + 0.01f) return size;
        }
        return lo;
    }

    /// <summary>Width of the longest line without wrapping.</summary>
    public float PreferredWidth
    {
        get
        {
            var m = TextMeasurer.Current;
            measure.SetSource(value, SupportRichText);
            measure.Break(m, Font, FontSize, LineSpacing, false, 0);
            return measure.ContentWidth;
        }
    }

    /// <summary>Height of all lines at the current width (wrapping as set), none truncated.</summary>
    public float PreferredHeight
    {
        get
        {
            var m = TextMeasurer.Current;
            measure.SetSource(value, SupportRichText);
            measure.Break(m, Font, FontSize, LineSpacing, HorizontalOverflow == HorizontalWrapMode.Wrap, RectTransform.Rect.Width);
            return measure.ContentHeight;
        }
    }
}
