namespace Kolvex.Engine;

/// <summary>
/// The root of a UI tree. A root screen canvas fills the screen (its size is the screen divided by its
/// scale factor); a world-space canvas is a rectangle in the 3D world. Canvases draw by
/// <see cref="SortingOrder"/>, then hierarchy order; a nested canvas draws inline with its parent
/// unless it overrides sorting.
/// </summary>
public sealed class Canvas : Behaviour
{
    private RenderMode renderMode = RenderMode.ScreenSpaceOverlay;
    private int sortingOrder;
    private bool overrideSorting;
    private float scaleFactor = 1f;

    /// <summary>
    /// A screen canvas of its own that outlives scene changes: drawn at <paramref name="sortingOrder"/>, scaled to the
    /// screen from <paramref name="referenceResolution"/> (half by width, half by height), or one UI unit a pixel
    /// without one.
    /// </summary>
    public static Canvas Overlay(string name, int sortingOrder, System.Numerics.Vector2? referenceResolution = null)
    {
        var o = new SceneObject(name, null, ui: true);
        DontDestroyOnLoad(o);
        var canvas = o.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceOverlay;
        canvas.SortingOrder = sortingOrder;
        if (referenceResolution is { } reference)
        {
            var scaler = o.AddComponent<CanvasScaler>();
            scaler.ScaleMode = ScaleMode.ScaleWithScreenSize;
            scaler.ReferenceResolution = reference;
            scaler.MatchWidthOrHeight = 0.5f;
        }
        return canvas;
    }

    public RenderMode RenderMode { get => renderMode; set { renderMode = value; RectTransform.Invalidate(); } }
    public int SortingOrder { get => sortingOrder; set => sortingOrder = value; }
    /// <summary>For a nested canvas: draw by its own sorting order instead of inline with its parent.</summary>
    public bool OverrideSorting { get => overrideSorting; set => overrideSorting = value; }
    /// <summary>The camera a world-space canvas is seen (and clicked) through.</summary>
    public IUiCamera? WorldCamera { get; set; }

    /// <summary>UI units to screen pixels: the canvas scaler's factor when one is on this object, else the value set here.</summary>
    public float ScaleFactor
    {
        get
        {
            var scaler = OwnerOrNull == null ? null : GetComponent<CanvasScaler>();
            if (scaler != null && scaler.Enabled && !scaler.destroyed) return scaler.ScaleFactor;
            return scaleFactor;
        }
        set { scaleFactor = value; RectTransform.Invalidate(); }
    }

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>No enabled canvas above this one.</summary>
    public bool IsRootCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return false;
            }
            return true;
        }
    }

    /// <summary>The top-most enabled canvas of this tree (this one when it is the root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            Canvas root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) root = c;
            }
            return root;
        }
    }

    internal bool DrivesScreenRect => Enabled && !destroyed && renderMode != RenderMode.WorldSpace && IsRootCanvas;

    protected override void Awake()
    {
        var rt = UiObjects.EnsureRect(SceneObject);
        rt.drivingCanvas = this;
        RectTransform.Invalidate();
    }

    protected override void OnEnable()
    {
        CanvasRegistry.Of(SceneObject.World).Add(this);
        SceneObject.World.GetSystem<EventSystem>();
        RectTransform.Invalidate();
    }

    protected override void OnDisable()
    {
        CanvasRegistry.Of(SceneObject.World).Remove(this);
        RectTransform.Invalidate();
    }

    protected override void OnDestroy()
    {
        if (Transform is RectTransform rt && rt.drivingCanvas == this) rt.drivingCanvas = null;
        RectTransform.Invalidate();
    }
}
