using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// Lays the active children of its rectangle out in rows of cells, in sibling order, centred; inactive children
/// take no cell. The product choice shuffles its buttons by reordering them, so the order is the layout.
/// </summary>
public class UiGridLayout : Behaviour
{
    public int columns = 2;
    public Vector2 cellSize = new(300, 300);
    public Vector2 spacing = new(20, 20);

    private readonly List<RectTransform> placed = new();

    protected override void Start() => Arrange();

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        placed.Clear();
        foreach (var child in Transform.Children)
            if (child.SceneObject.ActiveSelf && child is RectTransform rt) placed.Add(rt);
        int n = placed.Count;
        if (n == 0 || columns <= 0) return;
        int rows = (n + columns - 1) / columns;
        float height = rows * cellSize.Y + (rows - 1) * spacing.Y;
        for (int i = 0; i < n; i++)
        {
            int row = i / columns, col = i % columns;
            int inRow = Math.Min(columns, n - row * columns);
            float width = inRow * cellSize.X + (inRow - 1) * spacing.X;
            var rt = placed[i];
            var centre = new Vector2(0.5f, 0.5f);
            if (rt.AnchorMin != centre || rt.AnchorMax != centre || rt.Pivot != centre) rt.AnchorMin = rt.AnchorMax = rt.Pivot = centre;
            if (rt.SizeDelta != cellSize) rt.SizeDelta = cellSize;
            var at = new Vector2(-width / 2 + cellSize.X / 2 + col * (cellSize.X + spacing.X),
                                 height / 2 - cellSize.Y / 2 - row * (cellSize.Y + spacing.Y));
            if (rt.AnchoredPosition != at) rt.AnchoredPosition = at;
        }
    }
}
