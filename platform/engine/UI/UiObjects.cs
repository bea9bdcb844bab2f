namespace Kolvex.Engine;

/// <summary>Small helpers shared by the UI components.</summary>
internal static class UiObjects
{
    /// <summary>The object's rectangle transform, swapping a plain transform for one when needed.</summary>
    internal static RectTransform EnsureRect(SceneObject o)
    {
        if (o.Transform is RectTransform rt) return rt;
        var created = new RectTransform();
        o.AddComponent(created);
        return created;
    }
}
