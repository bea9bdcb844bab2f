using Kolvex.Engine;

/// <summary>One level of a levelled object: its durations, tray capacities, the price of the next level and the objects it shows.</summary>
public struct LevelDetail
{
    public float consumeDuration;
    public float produceDuration;
    public float provideDuration;
    public int capacity;
    public int outCapacity;
    public int requieredCoinForUpgrade;
    public List<SceneObject> visibleObjects;
    public List<SceneObject> invisibleObjects;

    /// <summary>What a level without an entry reads as: every duration and capacity 1, no price.</summary>
    public static LevelDetail Missing => new()
    {
        consumeDuration = 1,
        produceDuration = 1,
        provideDuration = 1,
        capacity = 1,
        outCapacity = 1,
    };
}
