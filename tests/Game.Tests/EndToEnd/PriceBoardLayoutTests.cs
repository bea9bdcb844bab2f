using System.Numerics;
using Game.Tests.Screens;
using Kolvex;
using Kolvex.Engine;

namespace Game.Tests.EndToEnd;

/// <summary>
/// The price boards of every shop, fully built, seen by the game's own camera on every window shape: each board
/// stands at its coin ring, nothing in the world hides it, and no board covers another board or a label.
/// </summary>
public class PriceBoardLayoutTests : IDisposable
{
    private readonly string dataDir = GameRun.NewDataDir("boards");

    public void Dispose() => GameRun.Finish(dataDir);

    /// <summary>
    /// What the boards show: the first price of everything (with its advert pads), prices with levels (one below
    /// the top), MAX at the top, or locked with what opens them.
    /// </summary>
    public enum Stage { Unbuilt, Priced, Max, Locked }

    // DejaVu Sans advances, roughly, as shares of the line's height: capitals and digits, small letters, the
    // narrow ones and a space; a little over the true figures, so a near miss counts as a hit.
    private static float TextWidth(string text)
    {
        float w = 0;
        foreach (char c in text)
            w += c == ' ' ? 0.33f : char.IsDigit(c) ? 0.64f : "iljtfr.,:;!|'".Contains(c) ? 0.38f : char.IsLower(c) ? 0.6f : 0.72f;
        return w;
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(1200, 1000)]
    public void Boards_stand_at_their_rings_over_the_world_and_clear_of_each_other_and_of_labels(int width, int height)
    {
        var run = GameRun.StartGame(dataDir);
        var host = run.Host;
        Screen.SetSize(width, height);
        GameRun.WaitForShop(host);
        var records = Zem.Profile.Shops!;
        // The last shop's prices are the longest numbers.
        int last = records.Count - 1;
        var problems = new List<string>();
        int products = Enum.GetValues<Shop.ShopProduct>().Length;
        for (int product = 0; product < products; product++)
        {
            foreach (var stage in Enum.GetValues<Stage>())
            {
                var shop = Load(host, last, product, stage);
                foreach (var spot in Spots(shop))
                {
                    Zem.PlayInfo.player.playerController!.Transform.Position = spot;
                    host.StepSeconds(2.5);
                    Check(shop, width, height, $"{(Shop.ShopProduct)product} {stage} {width}x{height}", problems);
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Distinct().Take(40)) + $"\n({problems.Distinct().Count()} in all)");
        host.World.Quit();
    }

    private static Shop Load(HeadlessHost host, int index, int product, Stage stage)
    {
        // A shop saves itself as it is replaced: leave the record first, then write it.
        if (Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == index)
        {
            Playground.Instance.LoadShop(0, false);
            Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == 0, 5));
        }
        var record = Zem.Profile.Shops![index];
        record.productId = product;
        record.isUnlocked = true;
        record.didGetInitialMoney = true;
        record.initialMoneyLeft = 0;
        var upgradables = Zem.Factory.Shops.Template<Shop>(product)!.upgradables;
        for (int i = 0; i < upgradables.Count; i++)
        {
            int top = upgradables[i].levels.Count - 1;
            record.shopUpgradable[i].level = stage switch { Stage.Max => top, Stage.Unbuilt => 0, _ => Math.Max(top - 1, 0) };
            record.shopUpgradable[i].isUnlocked = stage is Stage.Priced or Stage.Unbuilt;
        }
        Playground.Instance.LoadShop(index, false);
        Assert.True(host.StepUntil(() => Playground.CurrentShop.IsLive() && Playground.CurrentShop!.ShopId == index
            && Playground.CurrentShop.ProductType == (Shop.ShopProduct)product, 5));
        host.StepSeconds(0.5);
        var shop = Playground.CurrentShop!;
        // A built object that a level-up has just opened again offers its advert pad too.
        if (stage == Stage.Priced)
            foreach (var u in shop.upgradables)
                if (u.machineUpgradorByAd.IsLive() && u.Level > 0 && u.isUpgradeAvailable) u.machineUpgradorByAd.SceneObject.SetActive(true);
        return shop;
    }

    // The middle of the floor and the middle of each quarter, so the camera sees every part from near and far.
    private static IEnumerable<Vector3> Spots(Shop shop)
    {
        var surface = shop.GetComponent<NavSurface>()!;
        var at = surface.Transform.Position;
        var half = surface.Size * 0.5f;
        foreach (var (x, z) in new[] { (0f, 0f), (-0.5f, 0.5f), (0.5f, 0.5f), (-0.5f, -0.5f), (0.5f, -0.5f) })
        {
            var p = at + new Vector3(x * half.X, 0, z * half.Y);
            yield return surface.IsWalkable(p) || !surface.SamplePosition(p, out var near) ? p : near;
        }
    }

    private static void Check(Shop shop, int width, int height, string at, List<string> problems)
    {
        var cam = Camera.Main!;
        var screen = new Rect(0, 0, width, height);
        var boards = new List<(string name, Rect rect)>();
        var labels = new List<(string name, Rect rect)>();
        var counters = shop.SceneObject.GetComponentsInChildren<UpgradeCoinCounter>(true);
        var rings = shop.SceneObject.GetComponentsInChildren<MachineUpgradeCollector>(true);
        foreach (var u in shop.upgradables)
        {
            var board = u.upgradeCounter;
            if (!board.IsLive() || !board.SceneObject.ActiveInHierarchy) continue;
            string name = u.SceneObject.Name;
            foreach (var s in board.SceneObject.GetComponentsInChildren<ShapeRenderer>(true))
                if (!s.DrawsOverWorld) problems.Add($"{at}: {name}'s board part {s.SceneObject.Name} can be hidden by the world");
            foreach (var t in board.SceneObject.GetComponentsInChildren<TextMesh>(true))
                if (!t.DrawsOverWorld) problems.Add($"{at}: {name}'s board text {t.SceneObject.Name} can be hidden by the world");
            if (!ScreenRect(cam, board.SceneObject, width, height, out var rect)) continue;
            var ring = rings.FirstOrDefault(r => r.RelatedMachine == u && r.SceneObject.ActiveInHierarchy);
            if (ring != null)
            {
                var d = board.Transform.Position - ring.Transform.Position;
                // Beside the ring at most, never across the room.
                if (new Vector2(d.X, d.Z).Length() > 2.01f) problems.Add($"{at}: {name}'s board stands {new Vector2(d.X, d.Z).Length():0.0} from its ring");
            }
            var bp = board.Transform.Position - shop.Transform.Position;
            if (rect.Overlaps(screen)) boards.Add(($"{name} at ({bp.X:0.#}, {bp.Y:0.#}, {bp.Z:0.#})", rect));
        }
        foreach (var t in shop.SceneObject.GetComponentsInChildren<TextMesh>(true))
        {
            if (t.DrawsOverWorld || string.IsNullOrEmpty(t.Text) || !Shown(t)) continue;
            var r = TextRect(cam, t, width, height);
            var p = t.Transform.Position - shop.Transform.Position;
            if (r.Overlaps(screen)) labels.Add(($"{t.Transform.Parent?.SceneObject.Name}/{t.SceneObject.Name} \"{t.Text}\" at ({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})", r));
        }
        for (int i = 0; i < boards.Count; i++)
        {
            for (int k = i + 1; k < boards.Count; k++)
                if (Shrunk(boards[i].rect).Overlaps(boards[k].rect)) problems.Add($"{at}: the boards of {boards[i].name} and {boards[k].name} overlap");
            foreach (var l in labels)
                if (Shrunk(boards[i].rect).Overlaps(l.rect)) problems.Add($"{at}: the board of {boards[i].name} covers the label {l.name} ({boards[i].rect.Min}-{boards[i].rect.Max} on {l.rect.Min}-{l.rect.Max})");
        }
    }

    // A label counts wherever it can show: shown now, or a tray's MAX sign whose tray is in play.
    private static bool Shown(TextMesh t)
    {
        if (t.SceneObject.ActiveInHierarchy) return true;
        var parent = t.Transform.Parent?.SceneObject;
        if (t.SceneObject.ActiveSelf || parent == null || !parent.ActiveInHierarchy) return false;
        var tray = parent.GetComponent<MachineStorage>();
        return tray != null && tray.fullCapacityIndicator == t.SceneObject;
    }

    // Boxes touching by up to two pixels do not cover each other: the letters' own side bearings are wider than that.
    private static Rect Shrunk(Rect r) => new(r.X + 2, r.Y + 2, Math.Max(0, r.Width - 4), Math.Max(0, r.Height - 4));

    /// <summary>The screen box of what a board shows now: its shown plates and texts.</summary>
    private static bool ScreenRect(Camera cam, SceneObject board, int width, int height, out Rect rect)
    {
        bool any = false;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var s in board.GetComponentsInChildren<ShapeRenderer>())
        {
            var m = s.ShapeToWorld;
            for (int c = 0; c < 8; c++)
            {
                var corner = new Vector3((c & 1) == 0 ? -0.5f : 0.5f, (c & 2) == 0 ? -0.5f : 0.5f, (c & 4) == 0 ? -0.5f : 0.5f);
                var p = cam.WorldToScreenPoint(Vector3.Transform(corner, m), width, height);
                min = Vector2.Min(min, new Vector2(p.X, p.Y));
                max = Vector2.Max(max, new Vector2(p.X, p.Y));
            }
            any = true;
        }
        foreach (var t in board.GetComponentsInChildren<TextMesh>())
        {
            if (string.IsNullOrEmpty(t.Text)) continue;
            var r = TextRect(cam, t, width, height);
            min = Vector2.Min(min, r.Min);
            max = Vector2.Max(max, r.Max);
            any = true;
        }
        rect = any ? Rect.FromMinMax(min, max) : default;
        return any;
    }

    private static Rect TextRect(Camera cam, TextMesh t, int width, int height)
    {
        var right = cam.Transform.Right;
        var up = cam.Transform.Up;
        float w = TextWidth(t.Text) * t.Size * 0.5f + t.OutlineWidth * t.Size;
        float h = t.Size * 0.5f + t.OutlineWidth * t.Size;
        var c = t.Transform.Position;
        var a = cam.WorldToScreenPoint(c - right * w - up * h, width, height);
        var b = cam.WorldToScreenPoint(c + right * w + up * h, width, height);
        return Rect.FromMinMax(new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }
}
