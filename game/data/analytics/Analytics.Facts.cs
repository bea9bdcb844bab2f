namespace Zem;

public static partial class Analytics
{
    /// <summary>
    /// The common parameters that belong to the shop being played; the playground binds them when a
    /// shop loads. With no shop they read "" and 0.
    /// </summary>
    public static class Facts
    {
        /// <summary>The current shop's product by its enumeration name ("Coffee", …).</summary>
        public static Func<string> Food { get; set; } = () => "";
        /// <summary>The current shop's waiter count + waiter capacity level + waiter speed level.</summary>
        public static Func<int> StaffUpgrades { get; set; } = () => 0;
        /// <summary>The current shop's index + 1.</summary>
        public static Func<int> CurrentShop { get; set; } = () => 0;

        /// <summary>Back to "no shop".</summary>
        public static void Clear()
        {
            Food = () => "";
            StaffUpgrades = () => 0;
            CurrentShop = () => 0;
        }
    }
}
