/*
 * Enabling fills in missing rectangles from this transform and its parent, then starts a routine
 * that repeats the visibility pass until disabling stops it. Each pass adds the content's scroll
 * position to each row's own and compares the row's edges with the parent's size. Rows are this
 * transform's direct children, re-read on each pass.
 */
using System.Numerics;
using Kolvex.Engine;

namespace Kolvex;

/// <summary>
/// Switches off the rows of a scroll view's content that lie outside its viewport, four times a second while
/// enabled, so long lists cost only what is on screen.
/// </summary>
public class UIScrollOptimizer : Behaviour
{
    public enum ScrollDirection { Horisontal = 0, Vertical = 1 }

    public const float Interval = 0.25f;

    /// <summary>
    /// Added to the viewport's size, so it moves only the bottom or right limit.
    /// </summary>
    public Vector2 extraOffset;
    public bool manageChild = true;
    public ScrollDirection scrollDirection = ScrollDirection.Vertical;
    public RectTransform? rect;
    public RectTransform? parentRect;

    private Routine repeat;

    protected override void OnEnable()
    {
        rect ??= Transform as RectTransform;
        parentRect ??= Transform.Parent as RectTransform;
        if (!SceneObject.ActiveInHierarchy) return;
        repeat = StartRoutine(IRepeat());
    }

    protected override void OnDisable()
    {
        StopRoutine(repeat);
        repeat = default;
    }

    private System.Collections.IEnumerator IRepeat()
    {
        var wait = new WaitForSeconds(Interval);
        while (true)
        {
            UpdateRows();
            yield return wait;
        }
    }

    /// <summary>Shows exactly the rows that overlap the viewport (extended by <see cref="extraOffset"/>).</summary>
    public void UpdateRows()
    {
        if (rect == null || parentRect == null) return;
        bool vertical = scrollDirection == ScrollDirection.Vertical;
        float c = vertical ? rect.AnchoredPosition.Y : rect.AnchoredPosition.X;
        float view = vertical ? parentRect.Rect.Height + extraOffset.Y : parentRect.Rect.Width + extraOffset.X;
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            if (Transform.GetChild(i) is not RectTransform row) continue;
            float b = vertical ? row.AnchoredPosition.Y : row.AnchoredPosition.X;
            float a = vertical ? -row.Rect.Height : row.Rect.Width;
            // Positions count as a row's top or left edge, with y falling downwards. A 100-high
            // row at y -300 with content at 350 ends at -50, so it shows; at 400 it ends at 0 and
            // is hidden.
            bool visible = vertical
                ? b + a + c < 0f && b + c + view > 0f
                : b + a + c > 0f && b + c - view < 0f;
            // The row itself stays active and only its children switch, overriding any active
            // state set on them elsewhere.
            if (manageChild)
            {
                if (!row.SceneObject.ActiveSelf) row.SceneObject.SetActive(true);
                for (int k = 0; k < row.ChildCount; k++)
                {
                    var child = row.GetChild(k).SceneObject;
                    if (child.ActiveSelf != visible) child.SetActive(visible);
                }
            }
            else if (row.SceneObject.ActiveSelf != visible) row.SceneObject.SetActive(visible);
        }
    }
}
