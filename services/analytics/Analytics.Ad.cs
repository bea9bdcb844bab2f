/*
 * Sends advert shows and clicks through Design.NewEvent with the default parameters added, the
 * advert's name going as "id".
 */
namespace Infrastructure;

public static partial class Analytics
{
    public static class Ad
    {
        /// <summary>Events of the cross-promotion adverts.</summary>
        public static class Cross
        {
            public static void Show(string name, Provider providers = Provider.Default)
                => Design.NewEvent(providers, "ad_cross_show", true, "id", Id(name));

            public static void Clicked(string name, Provider providers = Provider.Default)
                => Design.NewEvent(providers, "ad_cross_click", true, "id", Id(name));

            /// <summary>
            /// Null gives an empty id; "My Game" gives "mygame", so spacing and case don't split
            /// one advert.
            /// </summary>
            private static string Id(string? name) => (name ?? "").Replace(" ", "").ToLowerInvariant();
        }
    }
}
