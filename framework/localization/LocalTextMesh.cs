using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A localized 3D text in the world: formatted and shaped, never wrapped or resized. A 3D text has no side
/// alignment, so there is nothing to mirror.
/// </summary>
public class LocalTextMesh : LocalText
{
    public TextMesh? displayText;

    protected override void Awake()
    {
        base.Awake();
        displayText ??= GetComponent<TextMesh>();
    }

    public override void DisplayText()
    {
        if (!displayText.IsLive()) return;
        string text = FormattedText();
        if (LocalKit.IsRtl) text = PersianTextUI.ShapeText(text, true);
        displayText.Text = text;
    }
}
