namespace Kolvex.Engine;

/// <summary>The world's enabled canvases; keeps layout fresh and tells components their rectangles changed size.</summary>
internal sealed class CanvasRegistry : EngineSystem
{
    private readonly List<Canvas> canvases = new();
    private readonly List<RectTransform> resized = new();
    private readonly List<RectTransform> resizedBatch = new();
    internal readonly UiDrawList drawList = new();

    public override int Order => -90;

    internal IReadOnlyList<Canvas> Canvases => canvases;

    internal static CanvasRegistry Of(World w) => w.GetSystem<CanvasRegistry>();

    internal void Add(Canvas c) { if (!canvases.Contains(c)) canvases.Add(c); }
    internal void Remove(Canvas c) => canvases.Remove(c);

    internal static void QueueResized(RectTransform rt)
    {
        if (!World.HasCurrent) return;
        var list = Of(World.Current).resized;
        if (!list.Contains(rt)) list.Add(rt);
    }

    /// <summary>Resolves every canvas tree, then tells the resized rectangles' components.</summary>
    internal void Refresh()
    {
        for (int round = 0; round < 4; round++)
        {
            for (int i = 0; i < canvases.Count; i++)
                if (canvases[i].IsRootCanvas) canvases[i].RectTransform.ResolveTree();
            if (resized.Count == 0) return;
            resizedBatch.Clear();
            resizedBatch.AddRange(resized);
            resized.Clear();
            for (int i = 0; i < resizedBatch.Count; i++)
                if (!resizedBatch[i].destroyed) resizedBatch[i].NotifyResized();
        }
    }

    protected internal override void PreUpdate() => Refresh();

    protected internal override void PostLateUpdate()
    {
        Refresh();
        // Without a drawing hook nothing reads the list before the next input phase rebuilds it,
        // unless someone asks for it: then it is built on that first read.
        if (OwnerWorld.Draw != null) drawList.Build(this);
        else drawList.MarkStale(this);
    }
}
