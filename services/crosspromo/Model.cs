namespace Infrastructure;

public static partial class CrossAds
{
    /// <summary>The remote value "adcross": the promoted games.</summary>
    [Serializable]
    public sealed class Model
    {
        public List<Item> videos = new();
    }
}
