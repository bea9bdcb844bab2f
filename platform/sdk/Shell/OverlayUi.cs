/*
 * Builds overlay objects in code: a caller makes a canvas root, hangs rectangles under it with
 * Child, and fills them with Label or Button, which both place their own object through Child.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex.Sdk;

/// <summary>Plain UI objects for the stand-ins' own overlays (toasts, the rating dialog), drawn like any screen.</summary>
internal static class OverlayUi
{
    public static SceneObject Canvas(string name, int sortingOrder) =>
        Engine.Canvas.Overlay(name, sortingOrder, new Vector2(540, 960)).SceneObject;

    /// <summary>
    /// Anchors are fractions of the parent and offsets are distances from them: both anchors at 0.5
    /// with offsets (-220, -150) and (220, 150) give a centred 440 by 300 box.
    /// </summary>
    public static SceneObject Child(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = new SceneObject(name, parent.Transform, ui: true);
        // The cast relies on ui: true above; a plain transform would throw here.
        var rt = (RectTransform)o.Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        return o;
    }

    public static Text Label(SceneObject parent, string name, string value, int size, Color color)
    {
        var o = Child(parent, name, Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        var text = o.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = color;
        // The text stretches over its whole parent, so as a pointer target it would cover a
        // button's image.
        text.RaycastTarget = false;
        return text;
    }

    public static Button Button(SceneObject parent, string name, string caption, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var o = Child(parent, name, anchorMin, anchorMax, offsetMin, offsetMax);
        var image = o.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = 18;
        var button = o.AddComponent<Button>();
        button.TargetGraphic = image;
        Label(o, "Label", caption, 28, Color.White);
        return button;
    }
}
