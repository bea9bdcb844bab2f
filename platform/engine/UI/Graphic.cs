namespace Kolvex.Engine;

/// <summary>
/// Something drawn in a UI rectangle. Its drawn colour is <see cref="Color"/> × the tint a selectable
/// puts on it, with the alpha further multiplied by <see cref="RendererAlpha"/> and the canvas groups above.
/// </summary>
public abstract class Graphic : Behaviour
{
    private Color color = Color.White;

    public Color Color { get => color; set => color = value; }

    /// <summary>The graphic's own material, if any.</summary>
    public Material? Material { get; set; }

    /// <summary>The material the drawing layer uses for it (its own).</summary>
    public virtual Material? MaterialForRendering => Material;

    /// <summary>Whether the pointer can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Whether masks above clip it.</summary>
    public bool Maskable { get; set; } = true;

    /// <summary>An extra opacity set by widgets (a toggle's check mark fading in and out).</summary>
    public float RendererAlpha { get; set; } = 1f;

    /// <summary>The tint a selectable currently applies (white when none).</summary>
    public Color TintColor { get; set; } = Color.White;

    public RectTransform RectTransform => UiObjects.EnsureRect(SceneObject);

    /// <summary>The canvas this graphic draws on.</summary>
    public Canvas? Canvas => RectTransform.Canvas;

    /// <summary>The colour the drawing layer uses, before the canvas groups' opacity.</summary>
    public Color DrawColor
    {
        get
        {
            var c = color * TintColor;
            return c with { A = c.A * RendererAlpha };
        }
    }

    protected override void Awake() => UiObjects.EnsureRect(SceneObject);

    /// <summary>Extra hit test in local coordinates, after the rectangle test (filled images, for example).</summary>
    public virtual bool IsRaycastLocationValid(System.Numerics.Vector2 localPoint) => true;
}
