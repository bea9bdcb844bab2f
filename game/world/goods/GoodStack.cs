using System.Numerics;
using Kolvex.Engine;

/// <summary>
/// The goods a holder keeps, in stacking order, and where they lie. The holder keeps the list in its own
/// template-facing field and binds it before each use, so a template or test that replaces the list is followed.
/// </summary>
public sealed class GoodStack
{
    private readonly List<Good> scratch = new();
    private List<Good> goods = new();
    private StackLayout layout;
    private Vector3 rotation;

    public List<Good> Goods => goods;
    public int Count => goods.Count;
    public bool IsEmpty => goods.Count == 0;

    /// <summary>Points the stack at the holder's current list and layout.</summary>
    public GoodStack Bind(List<Good> list, StackLayout stackLayout, Vector3 itemsRotation)
    {
        goods = list;
        layout = stackLayout;
        rotation = itemsRotation;
        return this;
    }

    public void Add(Good good) => goods.Add(good);

    /// <summary>The first live good of <paramref name="type"/> in stacking order, or null.</summary>
    public Good? GetGoodOfType(Good.GoodType type)
    {
        for (int i = 0; i < goods.Count; i++)
            if (goods[i].IsLive() && goods[i].Type == type) return goods[i];
        return null;
    }

    public bool ContainsGoodOfType(Good.GoodType type) => GetGoodOfType(type) != null;

    public bool Contains(Good good) => goods.Contains(good);

    /// <summary>Takes <paramref name="good"/> off the stack and drops the goods above it into place.</summary>
    public void Remove(Good good)
    {
        goods.Remove(good);
        ReArrange();
    }

    /// <summary>Takes the most recently placed live good off the top, skipping goods destroyed with something else.</summary>
    public Good? TakeLast()
    {
        while (goods.Count > 0)
        {
            var good = goods[^1];
            goods.RemoveAt(goods.Count - 1);
            if (good.IsLive()) return good;
        }
        return null;
    }

    /// <summary>Local place of the next good taken.</summary>
    public Vector3 NextPlace() => layout.Place(goods.Count);

    /// <summary>Re-lists the goods in their order and puts each at its place and rotation at once.</summary>
    public void ReArrange()
    {
        if (goods.Count == 0) return;
        scratch.Clear();
        scratch.AddRange(goods);
        goods.Clear();
        for (int i = 0; i < scratch.Count; i++)
        {
            var good = scratch[i];
            if (!good.IsLive()) continue; // destroyed with something else; its place goes to the next one
            good.Transform.LocalPosition = layout.Place(goods.Count);
            good.Transform.LocalEulerAngles = rotation;
            goods.Add(good);
        }
        scratch.Clear();
    }

    /// <summary>Drops every good on the stack, top first (the shop keeps them for later goods).</summary>
    public void DestroyAll()
    {
        for (int i = goods.Count - 1; i >= 0; i--)
        {
            var good = goods[i];
            goods.RemoveAt(i);
            Good.Release(good);
        }
    }
}
