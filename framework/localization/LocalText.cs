using System.Globalization;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Shows the text of a key from <see cref="LocalKit"/> (or a text set by code), formatted with arguments and
/// shaped for right-to-left languages. Enabled only between a display and the end of that frame, when it
/// fits its rectangle to the text.
/// </summary>
public abstract class LocalText : Base, IRectTransformResizeHandler
{
    public bool autoRtl;
    public bool autoWidth;
    public bool autoHeight;
    public string stringKey = "";
    public string textbase = "";
    public object[]? localargs;

    // Set while a display re-enables the component, so that enabling does not reload the key over a text set by code.
    private bool displaying;

    /// <summary>Fits the own rectangle to the text (at the end of the frame of a display).</summary>
    public virtual void UpdateRectSize() { }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (displaying) return;
        if (!string.IsNullOrEmpty(stringKey)) textbase = LocalKit.Get(stringKey);
        DisplayText();
    }

    public virtual void OnRectTransformDimensionsChange() => DisplayText();

    protected override void LateUpdate()
    {
        base.LateUpdate();
        UpdateRectSize();
        Enabled = false;
    }

    /// <summary>Puts <see cref="textbase"/>, formatted and shaped, into the text graphic.</summary>
    public abstract void DisplayText();

    /// <summary>Shows a text set by code; forgets the format arguments. The same text again does not redisplay.</summary>
    public virtual void SetText(string text)
    {
        localargs = null;
        text ??= string.Empty;
        if (textbase == text) return;
        textbase = text;
        DisplayText();
    }

    /// <summary>Shows the key's text (or the text set by code) formatted with <paramref name="args"/>.</summary>
    public virtual void SetFormatedText(params object[] args)
    {
        localargs = args;
        if (!string.IsNullOrEmpty(stringKey)) textbase = LocalKit.Get(stringKey);
        DisplayText();
    }

    /// <summary>Reloads the key's text in the current language.</summary>
    public void OnLanguageChanged()
    {
        if (string.IsNullOrEmpty(stringKey)) return;
        if (localargs != null)
        {
            SetFormatedText(localargs);
            return;
        }
        textbase = LocalKit.Get(stringKey);
        DisplayText();
    }

    /// <summary>
    /// Redisplays every localized text, hidden ones too: a label shown again later (a tray's "full" sign) is
    /// idle by then and would keep the old language. Set <see cref="LocalKit.LanguageIndex"/> and
    /// <see cref="LocalKit.IsRtl"/> first.
    /// </summary>
    public static void LanguageChanged()
    {
        foreach (var text in World.Current.FindObjectsOfType<LocalText>(includeInactive: true))
            text.OnLanguageChanged();
    }

    /// <summary>The text to show: <see cref="textbase"/> with the arguments filled in, when there are any.</summary>
    protected string FormattedText()
    {
        if (localargs == null) return textbase;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, textbase, localargs);
        }
        catch (FormatException e)
        {
            Log.Warning($"LocalText '{SceneObject.Name}': '{textbase}' could not be formatted: {e.Message}");
            return textbase;
        }
    }

    /// <summary>Enables the component from inside a display, so its end-of-frame size update runs once.</summary>
    protected void EnableAfterDisplay()
    {
        displaying = true;
        try { Enabled = true; }
        finally { displaying = false; }
    }
}
