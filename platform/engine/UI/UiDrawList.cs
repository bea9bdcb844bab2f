using System.Numerics;

namespace Kolvex.Engine;

/// <summary>
/// Every graphic of the enabled canvases in drawing order (first drawn first): canvases by sorting
/// order, then hierarchy order; inside a canvas depth first, later siblings on top. Rebuilt each frame
/// after the late updates; the drawing layer walks <see cref="Items"/> and the event system casts against it.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiDrawItem> items = new();
    private readonly List<Canvas> sorting = new();
    // Each sorted canvas's sibling indices from itself up to its root, worked out once a build rather than at
    // every comparison; kept in step with the canvases as they are sorted.
    private readonly List<int[]> paths = new();
    private readonly List<int> pathLengths = new();
    private const int MaxDepth = 64;
    private bool geometry;

    /// <summary>The list of the current world (as last built).</summary>
    public static UiDrawList Current => CanvasRegistry.Of(World.Current).drawList;

    private CanvasRegistry? staleIn;

    public IReadOnlyList<UiDrawItem> Items
    {
        get
        {
            if (staleIn != null) Build(staleIn);
            return items;
        }
    }

    internal void MarkStale(CanvasRegistry reg) => staleIn = reg;

    /// <summary>The list as last built, without rebuilding a stale one (the event system's cast needs no corners).</summary>
    internal List<UiDrawItem> Built => items;

    /// <summary>Rebuilds the list from the current layout.</summary>
    public void Rebuild()
    {
        var reg = CanvasRegistry.Of(World.Current);
        reg.Refresh();
        Build(reg);
    }

    /// <summary>
    /// Rebuilds the list. Without <paramref name="geometry"/> the items keep only what a pointer cast reads
    /// (graphic, canvas, clipping and flags) and the list stays stale for anyone reading <see cref="Items"/>.
    /// </summary>
    internal void Build(CanvasRegistry reg, bool geometry = true)
    {
        staleIn = geometry ? null : reg;
        this.geometry = geometry;
        items.Clear();
        sorting.Clear();
        var all = reg.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (!c.IsActiveAndEnabled || !(c.OverrideSorting || c.IsRootCanvas)) continue;
            int k = sorting.Count;
            sorting.Add(c);
            if (paths.Count <= k) { paths.Add(new int[MaxDepth]); pathLengths.Add(0); }
            pathLengths[k] = Path(c.Transform, paths[k]);
        }
        // Insertion sort: stable, allocation-free, and the list is short.
        for (int i = 1; i < sorting.Count; i++)
        {
            var c = sorting[i];
            var path = paths[i];
            int length = pathLengths[i];
            int j = i - 1;
            while (j >= 0 && Compare(j, c, path, length) > 0)
            {
                sorting[j + 1] = sorting[j];
                paths[j + 1] = paths[j];
                pathLengths[j + 1] = pathLengths[j];
                j--;
            }
            sorting[j + 1] = c;
            paths[j + 1] = path;
            pathLengths[j + 1] = length;
        }
        for (int i = 0; i < sorting.Count; i++)
        {
            var c = sorting[i];
            var rt = c.RectTransform;
            CanvasGroup.Evaluate(rt.Parent, out float alpha, out bool inter, out bool blocks);
            // Only the corners are projected through the camera; a cast-only build needs none.
            IUiCamera? cam = null;
            if (geometry)
            {
                var root = c.RootCanvas;
                if (root.RenderMode == RenderMode.WorldSpace) cam = root.WorldCamera;
            }
            Walk(rt, c, c, cam, alpha, inter, blocks, false, default);
        }
    }

    // The sorted canvas at <paramref name="at"/> against canvas b (with its path): by sorting order, then hierarchy.
    private int Compare(int at, Canvas b, int[] pathB, int nb)
    {
        var a = sorting[at];
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        var pathA = paths[at];
        int na = pathLengths[at];
        int n = Math.Min(na, nb);
        for (int i = 0; i < n; i++)
            if (pathA[na - 1 - i] != pathB[nb - 1 - i]) return pathA[na - 1 - i].CompareTo(pathB[nb - 1 - i]);
        return na.CompareTo(nb);
    }

    // Sibling indices from the object up to its root (root last).
    private static int Path(Transform t, int[] into)
    {
        int n = 0;
        for (var x = t; x != null && n < into.Length; x = x.Parent) into[n++] = x.GetSiblingIndex();
        return n;
    }

    private void Walk(RectTransform rt, Canvas sortingCanvas, Canvas canvas, IUiCamera? cam, float alpha, bool inter, bool blocks, bool clipped, Rect clip)
    {
        var o = rt.SceneObject;
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        Graphic? graphic = null;
        bool masks = false, showMaskGraphic = true;
        for (int i = 0; i < comps.Count; i++)
        {
            var comp = comps[i];
            if (comp.destroyed) continue;
            switch (comp)
            {
                case Canvas nested when nested != sortingCanvas && nested.Enabled:
                    if (nested.OverrideSorting) return; // drawn in its own place
                    canvas = nested;
                    break;
                case CanvasGroup g when g.Enabled:
                    if (g.IgnoreParentGroups) { alpha = g.Alpha; inter = g.Interactable; blocks = g.BlocksRaycasts; }
                    else { alpha *= g.Alpha; inter &= g.Interactable; blocks &= g.BlocksRaycasts; }
                    break;
                case Graphic gr when gr.Enabled && graphic == null:
                    graphic = gr;
                    break;
                case Mask m when m.Enabled:
                    masks = true; showMaskGraphic &= m.ShowMaskGraphic;
                    break;
                case RectMask2D m2 when m2.Enabled:
                    masks = true;
                    break;
            }
        }
        if (graphic != null && !geometry)
        {
            bool gClipped = clipped && graphic.Maskable;
            items.Add(new UiDrawItem(graphic, canvas, default, default, default, default, default, default, default, default, default,
                gClipped, gClipped ? clip : default, showMaskGraphic || !masks, blocks, inter));
        }
        else if (graphic != null)
        {
            Span<Vector3> w = stackalloc Vector3[4];
            rt.GetWorldCorners(w);
            var s0 = RectTransformUtility.WorldToScreenPoint(cam, w[0]);
            var s1 = RectTransformUtility.WorldToScreenPoint(cam, w[1]);
            var s2 = RectTransformUtility.WorldToScreenPoint(cam, w[2]);
            var s3 = RectTransformUtility.WorldToScreenPoint(cam, w[3]);
            var color = graphic.DrawColor;
            color = color with { A = color.A * alpha };
            bool gClipped = clipped && graphic.Maskable;
            items.Add(new UiDrawItem(graphic, canvas, w[0], w[1], w[2], w[3], s0, s1, s2, s3, color,
                gClipped, gClipped ? clip : default, showMaskGraphic || !masks, blocks, inter));
        }
        if (masks)
        {
            var r = rt.ScreenRect;
            clip = clipped ? Rect.Intersect(clip, r) : r;
            clipped = true;
        }
        var kids = rt.Children;
        for (int i = 0; i < kids.Count; i++)
            if (kids[i] is RectTransform child) Walk(child, sortingCanvas, canvas, cam, alpha, inter, blocks, clipped, clip);
    }
}
