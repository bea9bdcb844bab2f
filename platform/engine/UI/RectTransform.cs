using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// The transform of a UI object: a rectangle placed by anchors (fractions of the parent rectangle),
/// a pivot (fraction of its own rectangle), an anchored position (pivot offset from the anchor point)
/// and a size delta (size beyond the anchor span). The local position is derived from these and the
/// parent's rectangle; setting the local position directly moves the anchored position instead.
/// </summary>
public sealed class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    // Bumped by every change that can move or resize a rectangle; resolved values older than it are recomputed.
    // Shared by all worlds: a bump from another world only costs a recomputation.
    internal static int layoutEpoch = 1;
    internal static void Invalidate() => Interlocked.Increment(ref layoutEpoch);

    private Vector2 anchorMin = new(0.5f), anchorMax = new(0.5f), pivot = new(0.5f), sizeDelta = new(100f, 100f);
    private Vector3 anchoredPosition;
    private Rect rect;
    private int resolvedEpoch;
    private bool applying;
    private Vector3 appliedLocalPosition;
    private Vector2 notifiedSize;
    private bool hasNotifiedSize;
    internal Canvas? drivingCanvas;

    // As with the plain transform, putting back the same value bumps no layout; a rectangle not yet laid out
    // is still laid out at once, as a change would.
    public Vector2 AnchorMin { get => anchorMin; set { if (Same(anchorMin, value)) { Unchanged(); return; } anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { if (Same(anchorMax, value)) { Unchanged(); return; } anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { if (Same(pivot, value)) { Unchanged(); return; } pivot = value; Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { if (Same(sizeDelta, value)) { Unchanged(); return; } sizeDelta = value; Relayout(); } }

    public Vector2 AnchoredPosition
    {
        get => new(anchoredPosition.X, anchoredPosition.Y);
        set => AnchoredPosition3D = new Vector3(value, anchoredPosition.Z);
    }

    public Vector3 AnchoredPosition3D { get => anchoredPosition; set { if (Same(anchoredPosition, value)) { Unchanged(); return; } anchoredPosition = value; Relayout(); } }

    /// <summary>Lower-left corner of the rectangle relative to the anchors' lower-left corner.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - OffsetMin;
            sizeDelta -= d;
            anchoredPosition += new Vector3(d * (Vector2.One - pivot), 0);
            Relayout();
        }
    }

    /// <summary>Upper-right corner of the rectangle relative to the anchors' upper-right corner.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - OffsetMax;
            sizeDelta += d;
            anchoredPosition += new Vector3(d * pivot, 0);
            Relayout();
        }
    }

    /// <summary>The rectangle in local coordinates (the pivot is the origin).</summary>
    public Rect Rect { get { Resolve(); return rect; } }

    /// <summary>The rectangle's size.</summary>
    public Vector2 Size => Rect.Size;

    /// <summary>Sets the width or height, keeping the anchors (the size delta absorbs the difference).</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = ParentRect().Size;
        int i = (int)axis;
        float span = i == 0 ? parentSize.X * (anchorMax.X - anchorMin.X) : parentSize.Y * (anchorMax.Y - anchorMin.Y);
        sizeDelta = i == 0 ? new Vector2(size - span, sizeDelta.Y) : new Vector2(sizeDelta.X, size - span);
        Relayout();
    }

    /// <summary>Corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        Resolve();
        var r = rect;
        corners[0] = TransformPoint(new Vector3(r.X, r.Y, 0));
        corners[1] = TransformPoint(new Vector3(r.X, r.YMax, 0));
        corners[2] = TransformPoint(new Vector3(r.XMax, r.YMax, 0));
        corners[3] = TransformPoint(new Vector3(r.XMax, r.Y, 0));
    }

    /// <summary>Corners in screen pixels (same order as <see cref="GetWorldCorners"/>).
    /// World-space canvases are projected through their camera; without one the world x, y are used.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Needs room for four corners", nameof(corners));
        Span<Vector3> w = stackalloc Vector3[4];
        GetWorldCorners(w);
        var cam = EventCamera;
        for (int i = 0; i < 4; i++) corners[i] = RectTransformUtility.WorldToScreenPoint(cam, w[i]);
    }

    /// <summary>The screen-pixel bounds of the rectangle (axis-aligned box around its corners).</summary>
    public Rect ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return Rect.FromMinMax(min, max);
        }
    }

    /// <summary>The canvas this rectangle belongs to (nearest enabled one up the hierarchy, itself included).</summary>
    public Canvas? Canvas
    {
        get
        {
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled) return c;
            }
            return null;
        }
    }

    /// <summary>The camera that maps this rectangle to the screen: the root canvas's camera for world-space canvases, else none.</summary>
    internal IUiCamera? EventCamera
    {
        get
        {
            var root = Canvas?.RootCanvas;
            return root != null && root.RenderMode == RenderMode.WorldSpace ? root.WorldCamera : null;
        }
    }

    // ---- layout ---------------------------------------------------------------------------------

    private Rect ParentRect()
    {
        if (Parent is RectTransform p) { p.Resolve(); return p.rect; }
        return default;
    }

    private Vector2 AnchorReference(Rect parentRect)
        => parentRect.Min + parentRect.Size * Vector2.Lerp(anchorMin, anchorMax, pivot);

    // A change is applied at once to this rectangle and the ones below it, so plain transform reads
    // (local and world positions) are current too; anything else catches up lazily.
    private void Relayout()
    {
        Invalidate();
        if (OwnerOrNull != null) ResolveTree();
    }

    /// <summary>Brings this rectangle and its ancestors up to date.</summary>
    internal void Resolve()
    {
        if (resolvedEpoch == layoutEpoch) return;
        int epoch = layoutEpoch;
        var pr = ParentRect();
        if (drivingCanvas != null && drivingCanvas.DrivesScreenRect)
        {
            // A root screen canvas covers the whole screen, scaled by its scale factor.
            float s = drivingCanvas.ScaleFactor;
            if (s <= 0 || float.IsNaN(s)) s = 1;
            anchorMin = anchorMax = pivot = new Vector2(0.5f);
            sizeDelta = new Vector2(Screen.Width / s, Screen.Height / s);
            anchoredPosition = new Vector3(Screen.Width * 0.5f, Screen.Height * 0.5f, 0);
            pr = default;
            applying = true;
            if (LocalScale != new Vector3(s)) LocalScale = new Vector3(s);
            if (LocalRotation != Quaternion.Identity) LocalRotation = Quaternion.Identity;
            applying = false;
        }
        var size = pr.Size * (anchorMax - anchorMin) + sizeDelta;
        rect = new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        var lp = new Vector3(AnchorReference(pr) + new Vector2(anchoredPosition.X, anchoredPosition.Y), anchoredPosition.Z);
        applying = true;
        if (LocalPosition != lp) LocalPosition = lp;
        applying = false;
        appliedLocalPosition = lp;
        resolvedEpoch = epoch;
        if (!hasNotifiedSize) { hasNotifiedSize = true; notifiedSize = size; }
        else if (notifiedSize != size)
        {
            notifiedSize = size;
            CanvasRegistry.QueueResized(this);
        }
    }

    /// <summary>Resolves this rectangle and everything below it.</summary>
    internal void ResolveTree()
    {
        Resolve();
        var kids = Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform rt) rt.ResolveTree();
    }

    private protected override void Unchanged()
    {
        if (!applying && OwnerOrNull != null) ResolveTree();
    }

    protected override void Changed()
    {
        base.Changed();
        if (applying) return;
        var lp = LocalPosition;
        if (lp != appliedLocalPosition)
        {
            // Moved through the plain transform API: keep the new place and derive the anchored position from it.
            var pr = ParentRect();
            var reference = drivingCanvas != null && drivingCanvas.DrivesScreenRect ? Vector2.Zero : AnchorReference(pr);
            anchoredPosition = new Vector3(new Vector2(lp.X, lp.Y) - reference, lp.Z);
            appliedLocalPosition = lp;
        }
        Invalidate();
        if (OwnerOrNull != null) ResolveTree();
    }

    internal void NotifyResized()
    {
        var list = SceneObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is IRectTransformResizeHandler h && !list[i].destroyed)
            {
                try { h.OnRectTransformDimensionsChange(); }
                catch (Exception e) { Log.Exception(e, list[i]); }
            }
        }
    }
}
