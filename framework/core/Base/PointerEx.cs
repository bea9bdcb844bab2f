using Kolvex.Engine;

namespace Kolvex;

/// <summary>Pointer queries against the UI.</summary>
public static class PointerEx
{
    // The hit list every query reuses, emptied after each; one per world.
    private sealed class Hits
    {
        public readonly List<RaycastResult> list = new();
    }

    /// <summary>
    /// The pointer as the UI sees it now: position (or (−1, −1) with no movement while the cursor is locked),
    /// scroll, primary button, and the first UI element under it as the current hit. Reuses <paramref name="cached"/> when given.
    /// </summary>
    public static PointerEventData GetEventData(EventSystem dispatcher, PointerEventData? cached = null)
    {
        ArgumentNullException.ThrowIfNull(dispatcher);
        var data = cached ?? new PointerEventData();
        data.Reset();
        data.Position = Input.MousePosition;
        data.Delta = Input.CursorLocked ? System.Numerics.Vector2.Zero : Input.MouseDelta;
        data.ScrollDelta = Input.MouseScrollDelta;
        data.Button = PointerButton.Left;
        var hits = World.Current.Services.Get<Hits>().list;
        dispatcher.RaycastAll(data.Position, hits);
        RaycastResult first = default;
        for (int i = 0; i < hits.Count; i++)
            if (hits[i].SceneObject != null) { first = hits[i]; break; }
        data.PointerCurrentRaycast = first;
        hits.Clear();
        return data;
    }
}
