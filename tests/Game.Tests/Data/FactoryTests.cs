/*
 * Checks that Factory builds shops from template files, copies goods from templates supplied by a
 * delegate, and loads the shipped sounds. The shop test writes a small resource store to a
 * temporary directory and points Resources.Root at it; the goods test builds its template in the
 * scene and sets Factory.Goods.Templates. Both settings are static, so Dispose resets them and
 * unloads the factory after every test.
 */
using System.Numerics;
using Kolvex;
using Kolvex.Engine;
using Zem;

namespace Game.Tests.Data;

public class FactoryTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly string root = Path.Combine(Path.GetTempPath(), "kolvex-factory-" + Guid.NewGuid().ToString("N"));
    private readonly LogCapture log = new();
    private static string ShippedRoot => Path.Combine(AppContext.BaseDirectory, "resources");

    public void Dispose()
    {
        Factory.Goods.Templates = null;
        Resources.Root = ShippedRoot;
        Factory.Unload();
        log.Dispose();
        try { Directory.Delete(root, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Writes one resource, creating its folders, and when meta is given a second file beside it
    /// whose name is the full file name plus ResourceMeta.Suffix. That second file carries the
    /// product ids.
    /// </summary>
    private void Put(string rel, string text, string? meta = null)
    {
        string full = Path.Combine(root, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        if (meta != null) File.WriteAllText(full + ResourceMeta.Suffix, meta);
    }

    /// <summary>
    /// With two dollar signs only doubled braces are filled in, so the single ones stay as JSON.
    /// Each template gets its own table count, which lets a test tell from the made shop which file
    /// was used.
    /// </summary>
    private static string Shop(string name, int tables, string type = "TestShop") =>
        $$"""{ "name": "{{name}}", "transform": { "position": [4, 0, 2] }, "components": [ { "type": "{{type}}", "tables": {{tables}} } ] }""";

    /// <summary>A resource store whose "Shops/" folder holds the given templates.</summary>
    private void UseStore()
    {
        // The new root replaces the shipped one entirely, so these two configuration files have to
        // be copied into it.
        Put("Configs/ResourceFiles.json", File.ReadAllText(Path.Combine(ShippedRoot, "Configs", "ResourceFiles.json")));
        Put("Configs/Core.json", File.ReadAllText(Path.Combine(ShippedRoot, "Configs", "Core.json")));
        Put("Shops/Cafe.json", Shop("Cafe", 1), "{ \"ids\": [1] }");
        Put("Shops/Bakery.json", Shop("Bakery", 2), "{ \"ids\": [2] }");
        Put("Shops/BakeryTwo.json", Shop("BakeryTwo", 3), "{ \"ids\": [2] }");
        Put("Shops/Aaa.json", Shop("Aaa", 9), "{ \"ids\": [4, 2] }");          // 2 is not its first id
        Put("Shops/Old/Bakery.json", Shop("OldBakery", 8), "{ \"ids\": [2] }"); // subfolders are not searched
        Put("Shops/Broken.json", "{ \"name\": ", "{ \"ids\": [3] }");
        Put("Shops/NotAShop.json", Shop("NotAShop", 0, "TestGood"), "{ \"ids\": [3] }");
        Put("Shops/Pizzeria.json", Shop("Pizzeria", 5), "{ \"ids\": [3] }");
        // The switch comes last, once the store is complete.
        Resources.Root = root;
    }

    [Fact]
    public void Shops_are_made_from_the_first_loadable_template_of_the_product_in_sorted_order()
    {
        UseStore();
        var parent = new SceneObject("Playground").Transform;

        // Sorted, the candidates for product 2 are Aaa, Bakery and BakeryTwo. Aaa lists 4 first
        // and is skipped, so Bakery wins with 2 tables, rather than 9 or 3, or the 8 of the
        // subfolder.
        var bakery = Factory.Shops.Create<TestShop>(parent, 2)!;
        Assert.Equal(("Bakery_Shop", 2), (bakery.SceneObject.Name, bakery.tables));
        Assert.Same(parent, bakery.Transform.Parent);
        Assert.Equal(new Vector3(4, 0, 2), bakery.Transform.LocalPosition);
        Assert.True(bakery.SceneObject.ActiveInHierarchy);

        // A template that does not parse, or whose root is no shop, is passed over.
        var pizzeria = Factory.Shops.Create<TestShop>(parent, 3)!;
        Assert.Equal(("Pizzeria_Shop", 5), (pizzeria.SceneObject.Name, pizzeria.tables));
        Assert.Contains(log.Of(LogLevel.Exception), l => l.Text.Contains("Broken"));

        // No template has 6 or -1 as its first id, and the answer is then null rather than an
        // exception.
        Assert.Null(Factory.Shops.Create<TestShop>(parent, 6));
        Assert.Null(Factory.Shops.Create<TestShop>(parent, -1));
    }

    [Fact]
    public void Goods_are_copies_of_the_current_shops_template_of_their_type()
    {
        var prototypes = new SceneObject("Templates");
        // An inactive parent keeps the template itself out of the active scene.
        prototypes.SetActive(false);
        var money = new SceneObject("Money", prototypes.Transform).AddComponent<TestGood>();
        money.worth = 5;
        money.Transform.LocalPosition = new Vector3(0, 0.5f, 0);
        var requested = new List<int>();
        // Stands for the current shop: it has a template for money alone and records each type it
        // is asked for.
        Factory.Goods.Templates = type => { requested.Add(type); return type == Factory.Goods.Money ? money : null; };
        var tray = new SceneObject("Tray").Transform;

        var good = Factory.Goods.Create<TestGood>(tray, Factory.Goods.Money)!;
        Assert.NotSame(money, good);
        Assert.Equal((5, "Money"), (good.worth, good.SceneObject.Name));
        Assert.Same(tray, good.Transform.Parent);
        Assert.Equal(new Vector3(0, 0.5f, 0), good.Transform.LocalPosition);

        Assert.Null(Factory.Goods.Create<TestGood>(tray, Factory.Goods.Packed));
        Assert.Null(Factory.Goods.Create<TestGood>(tray, 7));
        // Money is type 2 and Packed type 1, in the order of the calls. Packed was asked for and
        // had no template, while 7 was turned down before the delegate ran.
        Assert.Equal(new[] { 2, 1 }, requested); // an unknown type is not even asked for
        Factory.Goods.Templates = null;
        Assert.Null(Factory.Goods.Create<TestGood>(tray, Factory.Goods.Money)); // no shop is current
    }

    [Fact]
    public void The_shipped_sounds_load()
    {
        var s = Factory.Sounds;
        foreach (var clip in new[] { s.buttonClick, s.start, s.win, s.lose, s.cofeePlace, s.moneyPick })
            Assert.True(clip != null && clip.Length > 0.01f);
    }
}
