using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// A button that feels alive: its particle emitters play while it can be pressed, and it dims through its
/// group (not the button's tint) when it cannot, so the whole button, caption and sparkles fade together.
/// </summary>
public class UiJuicyButton : Behaviour
{
    public Button? button;
    public Text? caption;
    public UiParticleEmitter[] particles = Array.Empty<UiParticleEmitter>();
    public CanvasGroup? canvasGroup;
    public float disabledColorAlpha = 1f;
    public PersistentEvent OnClick = new();

    /// <summary>Finds the button, its caption and every emitter below it (what the editor's reset does).</summary>
    public virtual void Reset()
    {
        button = GetComponentInChildren<Button>(true);
        caption = GetComponentInChildren<Text>(true);
        particles = GetComponentsInChildren<UiParticleEmitter>(true).ToArray();
    }

    protected override void Awake()
    {
        canvasGroup ??= GetComponentInChildren<CanvasGroup>(true);
        if (button != null)
        {
            button.OnClick.AddListener(() => OnClick.Invoke());
            var colors = button.Colors;
            disabledColorAlpha = colors.DisabledColor.A;
            var tint = colors.DisabledColor;
            colors.DisabledColor = new Color(tint.R, tint.G, tint.B, 1f);
            button.Colors = colors;
        }
    }

    protected override void Start()
    {
        for (int i = 0; i < particles.Length; i++) particles[i]?.Play();
    }

    public virtual void SetText(string text)
    {
        if (caption != null) caption.Value = text;
    }

    /// <summary>Dims and stops the sparkles (those already flying fly on), or brings both back; the button's own flag stays.</summary>
    public virtual void SetInteractable(bool value)
    {
        for (int i = 0; i < particles.Length; i++)
        {
            var p = particles[i];
            if (p == null) continue;
            if (value) p.Play();
            else p.Stop(false);
        }
        if (canvasGroup == null) return;
        canvasGroup.Interactable = value;
        canvasGroup.BlocksRaycasts = value;
        canvasGroup.Alpha = value ? 1f : disabledColorAlpha;
    }

    public virtual void SetActive(bool value) => SceneObject.SetActive(value);
}
