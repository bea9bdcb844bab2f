/*
 * Turns command line options into a PNG of one shop: it opens a hidden raylib window, loads the
 * shop through PreviewShop, reads its ShopLayout, aims the main camera straight down and draws the
 * scene and then the Overlay into a render texture that is exported. The window has to be open
 * before the renderer and texture are made, and is closed after they are released. The exit code
 * is 0 for a written picture or requested help, 2 for bad arguments and 1 for any failure after
 * that.
 */
using System.Numerics;
using Kolvex.Desktop;
using Kolvex.Engine;
using ShopPreview;
using RL = Raylib_cs;

// A shop seen from straight above through the game's own renderer, with what a designer lays out drawn over it.
//   ShopPreview SHOP [--level built|empty] [--place N] [--out FILE.png] [--scale PX_PER_METRE]
const string Usage = "usage: ShopPreview SHOP [--level built|empty] [--place N] [--out FILE.png] [--scale PX]\n"
    + "  SHOP   MiniShop, Coffee, Donut, Hotdog, Pizza, Salad or Burger (or its id 0..6)\n"
    + "  --level  built: every levelled object at its top level (default); empty: as a new player finds it\n"
    + "  --place  the shop's place in the game, whose price factor the prices show (default 0 for MiniShop, 1 for the others)\n"
    + "  --out    the picture (default docs/shops/SHOP.png, or SHOP-empty.png)\n"
    + "  --scale  pixels per metre (default 48)\n"
    + "Needs a display: under a terminal without one, run it through `xvfb-run -a`.";

if (args.Length == 0 || args[0] is "-h" or "--help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
// Enum.TryParse also accepts numbers outside the enum, so IsDefined is needed to turn down an id
// such as 99.
if (!Enum.TryParse<Shop.ShopProduct>(args[0], ignoreCase: true, out var product) || !Enum.IsDefined(product))
{
    Console.Error.WriteLine($"'{args[0]}' is no shop (one of {string.Join(", ", Enum.GetNames<Shop.ShopProduct>())})");
    return 2;
}
bool built = true;
int? place = null;
string? output = null;
float scale = 48f;
// Each accepted option steps i once more to pass over its value. A missing or unfit value fails
// the case's guard and ends in the default branch, so "--scale 5" is reported and not ignored.
for (int i = 1; i < args.Length; i++)
{
    string? value = i + 1 < args.Length ? args[i + 1] : null;
    switch (args[i])
    {
        case "--level" when value is "built" or "empty": built = value == "built"; i++; break;
        case "--place" when int.TryParse(value, out int p): place = p; i++; break;
        case "--out" when value != null: output = value; i++; break;
        case "--scale" when float.TryParse(value, System.Globalization.CultureInfo.InvariantCulture, out float s) && s is >= 8 and <= 200: scale = s; i++; break;
        default: Console.Error.WriteLine($"unknown or incomplete option '{args[i]}'\n{Usage}"); return 2;
    }
}
// The name comes from the parsed product, so an id and a name for the same shop give the same
// file.
output ??= Path.Combine(RepositoryFolder() ?? ".", "docs", "shops", product + (built ? "" : "-empty") + ".png");
if (!DesktopHost.HasDisplay()) { Console.Error.WriteLine("no display: run it under Xvfb, e.g. `xvfb-run -a dotnet run --project tools/ShopPreview -- " + product + "`"); return 1; }

RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
// raylib reads the flags when the window is created, so they must be set first.
RL.Raylib.SetConfigFlags(RL.ConfigFlags.HiddenWindow);
RL.Raylib.InitWindow(320, 240, "shop preview");
if (!RL.Raylib.IsWindowReady()) { Console.Error.WriteLine("the window could not be opened"); return 1; }
var atlas = GlyphAtlas.FromFile(Path.Combine(DesktopHost.ResourceRoot, "Fonts", FrameRenderer.FontFile));
var renderer = new FrameRenderer(atlas);
var seams = DesktopSeams.Window(renderer, input: null, audio: null, draw: null);
// Starts as failure; only a successful export sets it to 0, so a null preview or a failed write
// both return 1.
int code = 1;
// The seams are installed from the callback because the host's world must exist but the game scene
// must not have started. The preview is disposed at the end of this block, before the renderer it
// drew with.
using (var preview = PreviewShop.Load(_ => seams.Install(), product, built, place ?? (product == Shop.ShopProduct.MiniShop ? 0 : 1)))
{
    if (preview != null)
    {
        var layout = ShopLayout.Read(preview.Shop);
        var (width, height) = layout.PictureSize(scale);
        var cam = Camera.Main!;
        // The follow camera would move it back in a late update; the picture is taken without another step.
        foreach (var rig in cam.SceneObject.GetComponents<Behaviour>()) rig.Enabled = false;
        // Without perspective a metre covers the same number of pixels at any height, which the
        // overlay's scaling relies on.
        cam.Orthographic = true;
        cam.ReferenceAspect = width / (float)height;
        // Half the visible height: a floor 12 metres deep needs 6.
        cam.OrthographicSize = layout.Area.Height / 2f;
        cam.Transform.Position = new Vector3(layout.Area.Center.X, 60f, layout.Area.Center.Y);
        // A quarter turn about x carries +z to straight down and +y to +z, so larger z lies higher
        // in the picture.
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        cam.Far = 200f;

        var target = RL.Raylib.LoadRenderTexture(width, height);
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(new RL.Color(40, 46, 56, 255));
        renderer.Scene.Draw(preview.Host.World.GetSystem<RenderRegistry>(), cam, width, height);
        new Overlay(renderer.Text, cam, width, height, layout).Draw(product.ToString(), built, preview.Place);
        RL.Raylib.EndTextureMode();
        var image = RL.Raylib.LoadImageFromTexture(target.Texture);
        // Render textures are stored bottom row first, so the image read back is upside down until
        // flipped.
        RL.Raylib.ImageFlipVertical(ref image);
        string full = Path.GetFullPath(output);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (RL.Raylib.ExportImage(image, full)) { Console.WriteLine($"{full}: {width} x {height}, {layout.Describe()}"); code = 0; }
        else Console.Error.WriteLine($"the picture could not be written to {full}");
        RL.Raylib.UnloadImage(image);
        RL.Raylib.UnloadRenderTexture(target);
    }
}
renderer.Dispose();
atlas.Dispose();
RL.Raylib.CloseWindow();
return code;

// Climbs from the current directory to the first folder holding the solution file; null once the
// root is passed, and the caller then uses the current directory.
static string? RepositoryFolder()
{
    for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "Kolvex.slnx"))) return d.FullName;
    return null;
}
