using Kolvex.Engine;

namespace Kolvex;

/// <summary>Swaps a UI graphic's colour by index from a designer-set list.</summary>
public class UiColorSet : Base
{
    public Graphic? target;
    public List<Color> list = new();

    /// <summary>Colours the graphic with <c>list[index]</c>; a missing graphic or entry changes nothing.</summary>
    public void Set(int index)
    {
        if (!target.IsLive() || index < 0 || index >= list.Count) return;
        target.Color = list[index];
    }
}
