using System.Numerics;
using Kolvex.Engine;

namespace Infrastructure;

/// <summary>
/// Paints the banner's black strip: a screen canvas of its own with one black image along the bottom
/// edge, <see cref="Ad.StripHeight"/> pixels high, shown only while <see cref="Ad.Banner"/> is on.
/// It sits above the game's screens and below the adverts themselves.
/// </summary>
public sealed class AdMono : Behaviour
{
    public const string ObjectName = "AdMono";
    public const int SortingOrder = 29000;

    private SceneObject strip = null!;
    private RectTransform stripRect = null!;
    private int shownHeight = -1;

    /// <summary>The scene's strip, if it was made.</summary>
    public static AdMono? Instance => SceneSingleton.Find<AdMono>();

    /// <summary>The strip's image (tests and the drawing layer read it).</summary>
    public Image StripImage { get; private set; } = null!;

    internal static AdMono Create()
    {
        var found = Instance;
        if (found.IsLive()) return found;
        var o = new SceneObject(ObjectName, null, ui: true);
        DontDestroyOnLoad(o);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        return o.AddComponent<AdMono>();
    }

    protected override void Awake()
    {
        strip = new SceneObject("Strip", Transform, ui: true);
        stripRect = (RectTransform)strip.Transform;
        stripRect.AnchorMin = Vector2.Zero;
        stripRect.AnchorMax = new Vector2(1, 0);
        stripRect.Pivot = new Vector2(0.5f, 0);
        stripRect.AnchoredPosition = Vector2.Zero;
        StripImage = strip.AddComponent<Image>();
        StripImage.Color = Color.Black;
        Refresh();
    }

    protected override void LateUpdate() => Refresh();

    private void Refresh()
    {
        int h = Ad.StripHeight;
        bool visible = h > 0;
        if (strip.ActiveSelf != visible) strip.SetActive(visible);
        if (h == shownHeight) return;
        shownHeight = h;
        stripRect.SizeDelta = new Vector2(0, h);
    }
}
