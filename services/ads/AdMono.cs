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

    public static AdMono? Instance { get; private set; }

    /// <summary>The strip's image (tests and the drawing layer read it).</summary>
    public Image StripImage { get; private set; } = null!;

    internal static AdMono Create()
    {
        if (Instance != null && Instance.IsAlive && Instance.SceneObject.World == World.Current) return Instance;
        var o = new SceneObject(ObjectName, null, ui: true);
        DontDestroyOnLoad(o);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = SortingOrder;
        return o.AddComponent<AdMono>();
    }

    protected override void Awake()
    {
        Instance = this;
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

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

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
