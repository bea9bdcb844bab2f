namespace Kolvex.Engine;

/// <summary>
/// Fades and gates a UI subtree: opacity multiplies down nested groups, and interactable / blocks-pointer
/// are and-ed, unless a group ignores its parents.
/// </summary>
public sealed class CanvasGroup : Behaviour
{
    private float alpha = 1f;

    public float Alpha { get => alpha; set => alpha = Mathf.Clamp01(value); }
    /// <summary>Whether selectables below react; hits still land (and stop at) them when false.</summary>
    public bool Interactable { get; set; } = true;
    /// <summary>Whether graphics below can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;
    public bool IgnoreParentGroups { get; set; }

    /// <summary>The combined state of the groups over an object (its own included).</summary>
    public static void Evaluate(Transform? t, out float alpha, out bool interactable, out bool blocksRaycasts)
    {
        alpha = 1f; interactable = true; blocksRaycasts = true;
        for (; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            bool stop = false;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || g.destroyed) continue;
                alpha *= g.alpha;
                interactable &= g.Interactable;
                blocksRaycasts &= g.BlocksRaycasts;
                stop |= g.IgnoreParentGroups;
            }
            if (stop) break;
        }
    }

    internal static bool IsInteractable(Transform t)
    {
        Evaluate(t, out _, out bool inter, out _);
        return inter;
    }
}
