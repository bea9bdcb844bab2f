namespace Zem;

public static partial class Analytics
{
    /// <summary>
    /// Where the common parameters come from. The shop world binds the shop facts (the current shop's
    /// product, staff levels and index, the active tables and machines, features bought); with no shop
    /// loaded they read 0 and "".
    /// </summary>
    public static class Facts
    {
        public static Func<int> Tables { get; set; } = () => 0;
        public static Func<int> Machines { get; set; } = () => 0;
        public static Func<int> FeatureCount { get; set; } = () => 0;
        public static Func<int> Coins { get; set; } = () => 0;
        public static Func<int> PlayerUpgrades { get; set; } = () => 0;
        public static Func<int> TotalShop { get; set; } = () => 0;
        /// <summary>The current shop's product by its enumeration name ("Coffee", …), "" without a shop.</summary>
        public static Func<string> Food { get; set; } = () => "";
        public static Func<int> StaffUpgrades { get; set; } = () => 0;
        /// <summary>The current shop's index + 1, 0 without a shop.</summary>
        public static Func<int> CurrentShop { get; set; } = () => 0;
        public static Func<int> InterstitialCount { get; set; } = () => 0;
        public static Func<int> RewardedCount { get; set; } = () => 0;
    }
}
