using Kolvex.Engine;

namespace Zem;

public sealed partial class Factory
{
    /// <summary>Creates goods from the good templates of the shop being played.</summary>
    public static class Goods
    {
        /// <summary>Good types: a plain product, a take-away product, a money bundle.</summary>
        public const int UnPacked = 0, Packed = 1, Money = 2;

        /// <summary>
        /// The current shop's template for a good type (0 unpacked, 1 packed, 2 money), or null when it
        /// has none. The playground sets it when a shop becomes current.
        /// </summary>
        public static Func<int, Component?>? Templates
        {
            get => World.Current.Services.Get<Run>().templates;
            set => World.Current.Services.Get<Run>().templates = value;
        }

        /// <summary>The templates of this world's current shop.</summary>
        private sealed class Run
        {
            public Func<int, Component?>? templates;
        }

        /// <summary>
        /// A copy of the current shop's template for <paramref name="type"/> under <paramref name="parent"/>,
        /// with its local placement kept; its <typeparamref name="TGood"/>, or null when there is no
        /// template of that type (or no such component on the copy). A good the shop has kept from before
        /// serves when there is one.
        /// </summary>
        public static TGood? Create<TGood>(Transform? parent, int type) where TGood : Component
        {
            if (type is < UnPacked or > Money) return null;
            var template = Templates?.Invoke(type);
            if (template == null) return null;
            var shop = Playground.CurrentShop;
            if (shop.IsLive() && GoodPool.Of(shop).Take(type, template, parent) is { } used)
                return used.GetComponent<TGood>();
            var copy = EngineObject.Instantiate(template.SceneObject, parent);
            if (copy.GetComponent<Good>() is { } good) good.madeFrom = template;
            return copy.GetComponent<TGood>();
        }
    }
}
