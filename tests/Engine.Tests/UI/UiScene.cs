using System.Numerics;
using Kolvex.Engine;

namespace Engine.Tests.UI;

/// <summary>Builds small UI scenes: a 1080 x 1920 reference canvas on a 540 x 960 screen (scale 0.5) unless told otherwise.</summary>
internal static class UiScene
{
    public static HeadlessHost Host(int width = 540, int height = 960)
    {
        var host = new HeadlessHost();
        Screen.SetSize(width, height);
        TextMeasurer.Current = TextMeasurer.Approximate.Instance;
        return host;
    }

    public static Canvas Canvas(string name = "Canvas", int sortingOrder = 0)
    {
        var o = new SceneObject(name, null, ui: true);
        var c = o.AddComponent<Canvas>();
        c.SortingOrder = sortingOrder;
        o.AddComponent<CanvasScaler>();
        return c;
    }

    public static RectTransform Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new SceneObject(name, parent, ui: true).Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>A centred rectangle of the given size at a position relative to the parent's centre.</summary>
    public static RectTransform Box(string name, Transform parent, float x, float y, float w, float h)
        => Rect(name, parent, new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(x, y), new Vector2(w, h));

    /// <summary>A rectangle covering its parent.</summary>
    public static RectTransform Fill(string name, Transform parent)
        => Rect(name, parent, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, Vector2.Zero);

    public static Button Button(string name, Transform parent, float x, float y, float w, float h, Action onClick)
    {
        var rt = Box(name, parent, x, y, w, h);
        rt.SceneObject.AddComponent<Image>();
        var b = rt.SceneObject.AddComponent<Button>();
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>Screen point of a canvas-space point, canvas centre at the origin (scale 0.5 on the default screen).</summary>
    public static Vector2 At(float x, float y) => new(270 + x * 0.5f, 480 + y * 0.5f);
}
