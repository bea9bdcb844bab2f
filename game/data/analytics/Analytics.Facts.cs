namespace Zem;

public static partial class Analytics
{
    /// <summary>
    /// The common parameters that belong to the shop being played; the playground binds them when a
    /// shop loads. With no shop they read "" and 0.
    /// </summary>
    public static class Facts
    {
        /// <summary>The sources of one world; bound at its startup.</summary>
        private sealed class Run
        {
            public Func<string> food = () => "";
            public Func<int> staffUpgrades = () => 0;
            public Func<int> currentShop = () => 0;
        }

        private static Run Current => Kolvex.Engine.World.Current.Services.Get<Run>();

        /// <summary>The current shop's product by its enumeration name ("Coffee", …).</summary>
        public static Func<string> Food { get => Current.food; set => Current.food = value; }
        /// <summary>The current shop's waiter count + waiter capacity level + waiter speed level.</summary>
        public static Func<int> StaffUpgrades { get => Current.staffUpgrades; set => Current.staffUpgrades = value; }
        /// <summary>The current shop's index + 1.</summary>
        public static Func<int> CurrentShop { get => Current.currentShop; set => Current.currentShop = value; }
    }
}
