/*
 * Draws the annotations over a shop's picture with raylib calls, into whatever render target is
 * active when Draw is called. Draw is the entry point and works from the bottom layer up: floor
 * cells, serving routes, zone outlines, unlock arrows, then the labels and the key, so text lands
 * on top of the shapes. World positions reach the picture through the camera and lengths through
 * the layout's floor height, so both agree only while the camera frames exactly the layout's area.
 */
using System.Globalization;
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;
using RL = Raylib_cs;

namespace ShopPreview;

/// <summary>Draws the layout over the shop's picture: walkable floor, trigger zones by kind, levelled objects with their prices, the unlock chain and a key.</summary>
internal sealed class Overlay(TextPainter text, Camera cam, int width, int height, ShopLayout layout)
{
    private static readonly RL.Color TrayColor = new(40, 200, 255, 255);
    private static readonly RL.Color RingColor = new(255, 200, 40, 255);
    private static readonly RL.Color AdvertColor = new(200, 100, 255, 255);
    private static readonly RL.Color ZoneColor = new(235, 235, 235, 255);
    private static readonly RL.Color WalkColor = new(60, 220, 120, 60);
    private static readonly RL.Color ChainColor = new(255, 110, 30, 210);
    private static readonly RL.Color RouteColor = new(255, 255, 255, 200);
    private static readonly RL.Color LabelBack = new(15, 18, 24, 200);

    /// <summary>
    /// The camera's screen y is turned over because raylib counts y down from the top: with a
    /// height of 480, a y of 100 becomes 380.
    /// </summary>
    private Vector2 At(Vector3 world)
    {
        var p = cam.WorldToScreenPoint(world, width, height);
        return new Vector2(p.X, height - p.Y);
    }

    /// <summary>
    /// Holds because the picture's height spans the floor area's height: with 10 metres over 480
    /// pixels, 0.5 metres gives 24.
    /// </summary>
    private float Pixels(float metres) => metres * height / layout.Area.Height;

    public void Draw(string shopName, bool built, int place)
    {
        float cell = Pixels(layout.CellSize);
        // The cells are given by their centres, so each square starts half a cell up and left.
        // Without a baked surface the list is empty and nothing is drawn.
        foreach (var c in layout.WalkableCells)
        {
            var p = At(c);
            RL.Raylib.DrawRectangleV(p - new Vector2(cell / 2f), new Vector2(cell), WalkColor);
        }

        foreach (var route in layout.Routes)
            for (int i = 0; i + 1 < route.Count; i++) Dashed(At(route[i]), At(route[i + 1]));
        foreach (var z in layout.Zones) Outline(z);
        // Unlocks holds indices into the shop's own list. Objects can be shorter, since entries
        // that are not live are skipped, so the target is looked up by Index and not by position.
        foreach (var o in layout.Objects)
            foreach (int next in o.Unlocks)
                if (layout.Objects.Find(x => x.Index == next) is { } target) Arrow(At(o.Position), At(target.Position));
        foreach (var z in layout.Zones)
        {
            string label = z.Kind switch
            {
                ShopLayout.ZoneKind.CoinRing => "coins",
                ShopLayout.ZoneKind.AdvertPad => "advert",
                _ => z.Label,
            };
            Label(label, At(z.Center) + new Vector2(0, 2), 11f, Colour(z.Kind), centred: true);
        }
        foreach (var o in layout.Objects)
        {
            var p = At(o.Position) - new Vector2(0, 30);
            // Each price is one step up, so their count is the top level: three prices at level 2
            // read "level 2/3". Level 0 means not built yet, and only then does Unlocked decide
            // the text.
            string state = o.Level > 0 ? $"level {o.Level}/{Math.Max(0, o.Prices.Count)}" : o.Unlocked ? "to build" : "locked";
            Label($"{o.Index}. {o.Name} ({state})", p, 13f, RL.Color.White, centred: true);
            if (o.Prices.Count > 0)
                Label(string.Join(" > ", o.Prices.Select(Coins)), p + new Vector2(0, 17), 12f, RingColor, centred: true);
        }
        Key(shopName, built, place);
    }

    private static RL.Color Colour(ShopLayout.ZoneKind kind) => kind switch
    {
        ShopLayout.ZoneKind.Tray => TrayColor,
        ShopLayout.ZoneKind.CoinRing => RingColor,
        ShopLayout.ZoneKind.AdvertPad => AdvertColor,
        _ => ZoneColor,
    };

    private void Outline(ShopLayout.Zone z)
    {
        var colour = Colour(z.Kind);
        // Empty corners mark a round zone, whose radius is used instead.
        if (z.Corners.Length == 0)
        {
            var c = At(z.Center);
            RL.Raylib.DrawRing(c, Pixels(z.Radius) - 2f, Pixels(z.Radius), 0, 360, 48, colour);
            return;
        }
        // The remainder closes the outline: with four corners, the last line runs from corner 3
        // back to corner 0.
        for (int i = 0; i < z.Corners.Length; i++)
            RL.Raylib.DrawLineEx(At(z.Corners[i]), At(z.Corners[(i + 1) % z.Corners.Length]), z.Kind == ShopLayout.ZoneKind.Zone ? 1.5f : 2.5f, colour);
    }

    private static void Dashed(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        // Also keeps the division below from dividing by zero when both points coincide.
        if (length < 1f) return;
        var dir = d / length;
        // Dashes of 7 pixels with gaps of 5; the last is cut at the end. A length of 30 gives 0-7,
        // 12-19 and 24-30.
        for (float t = 0; t < length; t += 12f)
            RL.Raylib.DrawLineEx(from + dir * t, from + dir * MathF.Min(length, t + 7f), 2f, RouteColor);
    }

    private static void Arrow(Vector2 from, Vector2 to)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 20f) return;
        var dir = d / length;
        // Stop short of both objects, so the arrow reads between their labels.
        var a = from + dir * 14f;
        var b = to - dir * 18f;
        RL.Raylib.DrawLineEx(a, b, 2.5f, ChainColor);
        var side = new Vector2(-dir.Y, dir.X);
        // The head is given in both vertex orders because raylib culls triangles by winding; one
        // of the two always faces the viewer.
        RL.Raylib.DrawTriangle(b + dir * 10f, b - side * 7f, b + side * 7f, ChainColor);
        RL.Raylib.DrawTriangle(b + dir * 10f, b + side * 7f, b - side * 7f, ChainColor);
    }

    /// <summary>
    /// With centred set, the point is the middle of the text's top edge, otherwise its top left
    /// corner. The backing reaches 3 pixels past the text at the sides and 1 above and below.
    /// </summary>
    private void Label(string s, Vector2 at, float size, RL.Color colour, bool centred)
    {
        float w = text.LineWidth(s, size);
        float h = TextPainter.LineHeight(size);
        var topLeft = centred ? at - new Vector2(w / 2f, 0) : at;
        RL.Raylib.DrawRectangleRec(new RL.Rectangle(topLeft.X - 3, topLeft.Y - 1, w + 6, h + 2), LabelBack);
        text.DrawLine(s, topLeft, size, colour);
    }

    private void Key(string shopName, bool built, int place)
    {
        var at = new Vector2(10, 10);
        string what = built ? "built: every levelled object at its top level" : "empty: as a new player finds it";
        Label($"{shopName}  -  {what}; prices at shop place {place}", at, 15f, RL.Color.White, centred: false);
        at.Y += 22;
        (string, RL.Color)[] key =
        [
            ("tray pad (in/out: goods it takes)", TrayColor), ("coin ring", RingColor), ("advert pad", AdvertColor),
            ("other trigger zone", ZoneColor), ("walkable floor", new RL.Color(60, 220, 120, 255)), ("unlocks (arrow)", ChainColor), ("serving route: nearest machine to table (dashed)", RouteColor),
        ];
        // The swatches use the drawing colours, except that the walkable floor's is made opaque,
        // as its see-through tint would barely show here.
        foreach (var (name, colour) in key)
        {
            RL.Raylib.DrawRectangleV(at + new Vector2(0, 3), new Vector2(12, 12), colour);
            Label(name, at + new Vector2(18, 0), 12f, RL.Color.White, centred: false);
            at.Y += 18;
        }
        Label("N. name (level now/top): prices to build and to reach each next level", at, 12f, RingColor, centred: false);
    }

    /// <summary>
    /// The invariant culture keeps the decimal point the same on every machine: 9999 stays "9999",
    /// 12500 becomes "12.5K".
    /// </summary>
    private static string Coins(int n) => n >= 10_000 ? (n / 1000f).ToString("0.#", CultureInfo.InvariantCulture) + "K" : n.ToString(CultureInfo.InvariantCulture);
}
