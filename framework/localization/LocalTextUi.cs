/*
 * Shapes and wraps a localized text into its text graphic, then fits its own rectangle to the
 * result. DisplayText passes the formatted text to SetTextAndWrap and enables the component, whose
 * LateUpdate calls UpdateRectSize and disables it again. WrapLine measures with the captured
 * settings, so a display must have filled them first.
 */
using System.Text;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A localized UI text. For right-to-left languages it wraps lines itself: the shaped lines are reversed, so the
/// engine's own wrapping would put the last words first.
/// </summary>
public class LocalTextUi : LocalText
{
    public Text? displayText;
    public LocalTextSettings settings;
    public readonly List<string> linesCache = new(50);

    /// <summary>The layout engine widths are measured with.</summary>
    public ITextMeasurer generator => TextMeasurer.Current;

    protected override void Awake()
    {
        base.Awake();
        displayText ??= GetComponent<Text>() ?? GetComponentInChildren<Text>(true);
    }

    public override void DisplayText()
    {
        if (!displayText) return;
        // Capture repeats only while the font is null; afterwards, changes to the graphic's font,
        // size or rectangle do not affect measuring.
        if (settings.font == null) CaptureSettings();
        if (settings.font == null) return;
        SetTextAndWrap(FormattedText());
        EnableAfterDisplay();
    }

    private void CaptureSettings()
    {
        var text = displayText!;
        settings = new LocalTextSettings
        {
            font = text.Font,
            fontSize = text.FontSize,
            generationExtents = text.RectTransform.Rect.Size,
            scaleFactor = text.Canvas?.ScaleFactor ?? 1f,
        };
    }

    public void SetTextAndWrap(string text)
    {
        var target = displayText!;
        if (string.IsNullOrEmpty(text))
        {
            target.Value = text ?? string.Empty;
            return;
        }
        if (autoRtl) target.FitAlignment(LocalKit.IsRtl);
        // Shaping must come before wrapping, because WrapLine expects reversed lines and measures
        // the joined forms that are drawn.
        if (LocalKit.IsRtl) text = PersianTextUI.ShapeText(text, true);

        if (LocalKit.IsRtl && target.HorizontalOverflow == HorizontalWrapMode.Wrap && target.RectTransform.Rect.Width > 0)
        {
            var lines = text.Split('\n');
            for (int i = 0; i < lines.Length; i++) lines[i] = WrapLine(lines[i]);
            target.Value = string.Join('\n', lines);
        }
        else
        {
            target.Value = text;
        }
    }

    /// <summary>
    /// Wraps one shaped (reversed) line from its end, so that the first words of the sentence land on the first
    /// output line; a word wider than the limit stands alone.
    /// </summary>
    public string WrapLine(string line)
    {
        float space = Measure(" ");
        float extent = settings.generationExtents.X;
        // A captured width of 20 or less gives a limit so large that lines practically stay whole.
        float limit = (extent > 20 ? extent : 99999f) * settings.scaleFactor;

        var words = line.Split(' ');
        linesCache.Clear();
        var current = new StringBuilder();
        float sum = 0f;
        int i = words.Length - 1;
        while (i >= 0)
        {
            string word = words[i];
            sum += space + Measure(word);
            // The overflowing word is not consumed: the line is flushed and the same word retried
            // from a sum of 0. With limit 100, space 5 and words of 40, 50 and 30 from the end,
            // the sum runs 45, 100, 135, so the third word opens the next line at 35. Testing
            // current.Length lets an overlong word through, so the loop ends.
            if (sum > limit && current.Length > 0)
            {
                linesCache.Add(current.ToString());
                current.Clear();
                sum = 0f;
                continue;
            }
            if (current.Length > 0) current.Insert(0, ' ');
            current.Insert(0, word);
            i--;
        }
        if (current.Length > 0) linesCache.Add(current.ToString());
        return string.Join('\n', linesCache);
    }

    private float Measure(string text) => generator.MeasureWidth(text, settings.font, settings.fontSize) * settings.scaleFactor;

    public override void UpdateRectSize()
    {
        if (!displayText.IsLive() || Transform is not RectTransform own) return;
        var text = displayText;
        var textRect = text.RectTransform;
        if (autoWidth)
        {
            // The margin counts only as far as the anchors stretch: own 200, text 180, anchors 0
            // to 1 and preferred 120 give 20 * 1 + 120 = 140; equal anchors give 120.
            float width = (own.Rect.Width - textRect.Rect.Width) * (textRect.AnchorMax.X - textRect.AnchorMin.X) + text.PreferredWidth;
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);
        }
        if (autoHeight)
        {
            float height = (own.Rect.Height - textRect.Rect.Height) * (textRect.AnchorMax.Y - textRect.AnchorMin.Y) + text.PreferredHeight;
            own.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);
        }
    }
}
