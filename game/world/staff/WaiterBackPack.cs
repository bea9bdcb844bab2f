using System.Numerics;
using Kolvex.Engine;

/// <summary>A waiter's stack: plain product only, up to <see cref="capacity"/> goods, laid out like the player's.</summary>
public class WaiterBackPack : Behaviour
{
    public List<Good> collectedResources = new();
    public int height = 6;
    public int capacity = 3;
    public Vector2 spacing = new(0.6f, 0.35f);
    public Vector3 storedItemsRotation;

    private readonly List<Good> scratch = new();

    public List<Good> CollectedResources { get => collectedResources; set => collectedResources = value ?? new List<Good>(); }
    public Vector3 StoredItemsRotation => storedItemsRotation;
    public bool IsFull => collectedResources.Count >= capacity;
    public bool IsEmpty => collectedResources.Count == 0;

    public void SetCapacity(int targetCapacity) => capacity = targetCapacity;

    /// <summary>Takes a plain good unless the stack is full.</summary>
    public void StoreResources(Good? good)
    {
        if (!good || IsFull || good!.Type != Good.GoodType.UnPacked) return;
        good.MoveToBotBackPack(this);
        collectedResources.Add(good);
    }

    /// <summary>Gives away the first good of <paramref name="type"/>, or null.</summary>
    public Good? ProvideGood(Good.GoodType type)
    {
        var good = GetGoodOfType(type);
        if (good == null) return null;
        collectedResources.Remove(good);
        ReArrange();
        return good;
    }

    public Good? GetGoodOfType(Good.GoodType type)
    {
        for (int i = 0; i < collectedResources.Count; i++)
            if (collectedResources[i] && collectedResources[i].Type == type) return collectedResources[i];
        return null;
    }

    public bool ContainsGoodOfType(Good.GoodType type) => GetGoodOfType(type) != null;

    public void ReArrange() => StackPlaces.ReArrange(collectedResources, scratch, height, spacing, storedItemsRotation);

    public Vector3 newItemTargetLocalPosition() => StackPlaces.Place(collectedResources.Count, height, spacing);
}
