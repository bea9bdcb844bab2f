using Kolvex;
using Kolvex.Engine;

namespace Zem;

public sealed partial class Factory
{
    /// <summary>Creates shop levels from the templates in "Shops/", picked by product value.</summary>
    public static class Shops
    {
        public const string Folder = "Shops/";
        public const string NameSuffix = "_Shop";

        /// <summary>
        /// Copies the first template in "Shops/" (not its subfolders, in the resource list's sorted
        /// order) whose id is <paramref name="product"/> and whose root carries a <typeparamref name="TShop"/>,
        /// under <paramref name="parent"/> with its local placement kept and "_Shop" added to its name.
        /// Returns the copy's <typeparamref name="TShop"/>, or null when no template matches or loads.
        /// </summary>
        public static TShop? Create<TShop>(Transform? parent, int product) where TShop : Component
        {
            var template = Template<TShop>(product);
            if (template == null) return null;
            var copy = EngineObject.Instantiate(template, parent);
            copy.SceneObject.Name = template.SceneObject.Name + NameSuffix;
            return copy;
        }

        /// <summary>Whether a shop of <paramref name="product"/> can be built: some template of it loads.</summary>
        public static bool Exists<TShop>(int product) where TShop : Component => Template<TShop>(product) != null;

        /// <summary>The <typeparamref name="TShop"/> on the first template of <paramref name="product"/> that loads, or null.</summary>
        public static TShop? Template<TShop>(int product) where TShop : Component
        {
            foreach (var file in ResourceFiles.FindAll(Folder, false, f => f.Id == product))
            {
                TShop? template;
                try
                {
                    template = Resources.Load<TShop>(file.path);
                }
                catch (Exception e)
                {
                    // A broken template is skipped like one that is not a shop; the next may serve.
                    Log.Exception(e);
                    continue;
                }
                if (template != null) return template;
            }
            return null;
        }
    }
}
