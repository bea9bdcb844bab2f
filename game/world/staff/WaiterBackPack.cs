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

    private readonly GoodStack stack = new();

    public List<Good> CollectedResources { get => collectedResources; set => collectedResources = value ?? new List<Good>(); }
    public Vector3 StoredItemsRotation => storedItemsRotation;
    private GoodStack Stack => stack.Bind(collectedResources, StackLayout.Columns(height, spacing), storedItemsRotation);

    public bool IsFull => collectedResources.Count >= capacity;
    public bool IsEmpty => collectedResources.Count == 0;

    public void SetCapacity(int targetCapacity) => capacity = targetCapacity;

    /// <summary>Takes a plain good unless the stack is full.</summary>
    public void StoreResources(Good? good)
    {
        if (!good.IsLive() || IsFull || good.Type != Good.GoodType.UnPacked) return;
        good.MoveToBotBackPack(this);
        Stack.Add(good);
    }

    /// <summary>Gives away the first good of <paramref name="type"/>, or null.</summary>
    public Good? ProvideGood(Good.GoodType type)
    {
        var good = GetGoodOfType(type);
        if (good == null) return null;
        Stack.Remove(good);
        return good;
    }

    public Good? GetGoodOfType(Good.GoodType type) => Stack.GetGoodOfType(type);

    public bool ContainsGoodOfType(Good.GoodType type) => Stack.ContainsGoodOfType(type);

    public void ReArrange() => Stack.ReArrange();

    public Vector3 newItemTargetLocalPosition() => Stack.NextPlace();
}
