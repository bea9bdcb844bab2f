namespace Zem;

/// <summary>A shop's staff: waiters hired with coins and by adverts, and their upgrade levels.</summary>
[Serializable]
public class ShopWaiterProfileModel
{
    public int normalCount;
    public int offeredCount;
    public int capacity;
    public int speed;
}
