namespace Infrastructure;

public static partial class Ad
{
    /// <summary>An advert placement: its kind and the name reported to the advert provider.</summary>
    [Serializable]
    public sealed class Place
    {
        public static readonly Place Banner = new(Type.Banner, "banner");

        public Type type;
        public string name;
        public int reward = 5;

        public Place(Type type, string name)
        {
            this.type = type;
            this.name = name ?? "";
        }

        public override string ToString() => $"{type} '{name}'";
    }
}
