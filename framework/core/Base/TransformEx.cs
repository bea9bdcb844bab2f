using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>Transform and UI rectangle helpers.</summary>
public static class TransformEx
{
    /// <summary>Copies local scale, rotation and position; between UI rectangles also anchors, size and anchored position.</summary>
    public static void CopyValuesFrom(this Transform target, Transform source)
    {
        target.LocalScale = source.LocalScale;
        target.LocalRotation = source.LocalRotation;
        target.LocalPosition = source.LocalPosition;
        if (target is RectTransform t && source is RectTransform s)
        {
            t.AnchorMax = s.AnchorMax;
            t.AnchorMin = s.AnchorMin;
            t.SizeDelta = s.SizeDelta;
            t.AnchoredPosition3D = s.AnchoredPosition3D;
        }
    }

    public static void SetChilderenActive(this Transform t, bool active)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var o = t.GetChild(i).SceneObject;
            if (o.ActiveSelf != active) o.SetActive(active);
        }
    }

    /// <summary>Activates the child at <paramref name="index"/> and deactivates the others (all of them for an index out of range).</summary>
    public static void SetActiveChild(this Transform t, int index)
    {
        for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).SceneObject.SetActive(i == index);
    }

    public static RectTransform? AsRectTransform(this Transform? t) => t as RectTransform;

    public static Vector3 GetAnchordPosition(this RectTransform t) => t.AnchoredPosition3D;

    public static void SetAnchordPosition(this RectTransform t, Vector3 position) => t.AnchoredPosition3D = position;

    public static void SetAnchordPositionY(this RectTransform t, float y)
    {
        var p = t.AnchoredPosition3D;
        t.AnchoredPosition3D = new Vector3(p.X, y, p.Z);
    }

    public static void SetAnchordWidth(this RectTransform t, float width) => t.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, width);

    public static void SetAnchordHeight(this RectTransform t, float height) => t.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, height);

    public static void SetAnchordSize(this RectTransform t, Vector2 size)
    {
        t.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, size.X);
        t.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, size.Y);
    }

    /// <summary>Turns to look along <paramref name="forward"/> with <paramref name="up"/> as up.</summary>
    public static void LookDirection(this Transform t, Vector3 forward, Vector3 up)
    {
        if (forward.LengthSquared() < 1e-12f) return;
        var f = Vector3.Normalize(forward);
        var r = Vector3.Cross(up, f);
        if (r.LengthSquared() < 1e-12f) r = Vector3.Cross(Vector3.UnitX, f);
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var m = new Matrix4x4(r.X, r.Y, r.Z, 0, u.X, u.Y, u.Z, 0, f.X, f.Y, f.Z, 0, 0, 0, 0, 1);
        t.Rotation = Quaternion.CreateFromRotationMatrix(m);
    }

    /// <summary>The T on the child at <paramref name="index"/>, else the first T among its active descendants.</summary>
    public static T? GetChild<T>(this Transform t, int index) where T : class
    {
        if (index < 0 || index >= t.ChildCount) return null;
        var child = t.GetChild(index).SceneObject;
        return child.GetComponent<T>() ?? child.GetComponentInChildren<T>();
    }

    /// <summary>The product of the local scales up the parent chain.</summary>
    public static Vector3 GetWorldScale(this Transform t) => t.LossyScale;

    /// <summary>
    /// Where the centre of <paramref name="source"/> (the average of its world corners) lies in
    /// <paramref name="destination"/>'s local coordinates, seen through <paramref name="camera"/>.
    /// </summary>
    public static Vector2 LocalPointToLocalPointInRectangle(this RectTransform source, RectTransform destination, IUiCamera? camera)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        source.GetWorldCorners(corners);
        var centre = (corners[0] + corners[1] + corners[2] + corners[3]) * 0.25f;
        var screen = RectTransformUtility.WorldToScreenPoint(camera, centre);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(destination, screen, camera, out var local);
        return local;
    }

    /// <summary>
    /// A world point (seen by <paramref name="camera"/>, or the main camera) in <paramref name="rect"/>'s local
    /// coordinates; the camera takes part in the second step only for a canvas not drawn as a screen overlay.
    /// </summary>
    public static Vector2 WorldPointToLocalPoint(this RectTransform rect, Vector3 worldPoint, Camera? camera, Canvas? canvas)
    {
        var cam = camera ?? Camera.Main;
        var screen = RectTransformUtility.WorldToScreenPoint(cam, worldPoint);
        IUiCamera? uiCamera = canvas != null && canvas.RenderMode != RenderMode.ScreenSpaceOverlay ? cam : null;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, uiCamera, out var local);
        return local;
    }
}
