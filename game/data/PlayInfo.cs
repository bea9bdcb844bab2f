namespace Zem;

/// <summary>What the game tracks only while it runs: the statistics of the shop being played, the level and the avatar.</summary>
public static class PlayInfo
{
    public static Info.Stats stats = new();
    public static Info.Level level = new();
    public static Info.Player player = new();
    public static Info.Reward earnedReward = new();

    /// <summary>Starts the statistics afresh (a shop was loaded).</summary>
    public static void ResetStats() => stats = new Info.Stats();
}
