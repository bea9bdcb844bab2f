using Kolvex.Engine;

namespace Zem;

/// <summary>What the game tracks only while it runs: the statistics of the shop being played, the level and the avatar.</summary>
public static class PlayInfo
{
    /// <summary>One run's play data; a new world starts with none of the last run's.</summary>
    private sealed class Run
    {
        public Info.Stats stats = new();
        public readonly Info.Level level = new();
        public readonly Info.Player player = new();
        public readonly Info.Reward earnedReward = new();
    }

    private static Run Current => World.Current.Services.Get<Run>();

    public static Info.Stats stats => Current.stats;
    public static Info.Level level => Current.level;
    public static Info.Player player => Current.player;
    public static Info.Reward earnedReward => Current.earnedReward;

    /// <summary>Starts the statistics afresh (a shop was loaded).</summary>
    public static void ResetStats() => Current.stats = new Info.Stats();
}
