using Kolvex.Engine;

namespace Kolvex;

/// <summary>Swaps a shape's material by index from a designer-set list (a machine's look per level).</summary>
public class MaterialSet : Base
{
    public ShapeRenderer? target;
    public int targetMaterialElement;
    public List<Material> materials = new();

    /// <summary>Puts <c>materials[index]</c> into the slot; a missing shape, slot or entry changes nothing.</summary>
    public void Set(int index)
    {
        if (!target.IsLive() || index < 0 || index >= materials.Count) return;
        var slots = target.Materials;
        if (targetMaterialElement < 0 || targetMaterialElement >= slots.Length) return;
        slots[targetMaterialElement] = materials[index];
        target.Materials = slots;
    }
}
