using Kolvex.Engine;

namespace Kolvex;

/// <summary>Swaps a 3D shape's colour by index from a designer-set list.</summary>
public class ColorSet : Base
{
    public ShapeRenderer? target;
    public int targetMaterialElement;
    public List<Color> colors = new();

    /// <summary>Colours the shape with <c>colors[index]</c>; a missing shape, slot or entry changes nothing.</summary>
    public void Set(int index)
    {
        if (!target.IsLive() || targetMaterialElement != 0 || index < 0 || index >= colors.Count) return;
        target.Color = colors[index];
    }
}
