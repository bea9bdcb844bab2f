using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>
/// One frame's picture: the 3D scene from the main camera, then the canvases in drawing order. Below full size
/// (see <see cref="Resolution"/>) the 3D scene is drawn into a target of its own, smaller than the window, and
/// scaled up over it with a bilinear filter; the canvases and their texts are always drawn at the window's size.
/// </summary>
internal sealed class FrameRenderer : IDisposable
{
    public const string FontFile = "DejaVuSans.ttf";

    public GlyphAtlas Atlas { get; }
    public TextPainter Text { get; }
    public SceneRenderer Scene { get; }
    public UiRenderer Ui { get; }
    public TextureCache Textures { get; } = new();

    public FrameRenderer(GlyphAtlas atlas)
    {
        Atlas = atlas;
        Text = new TextPainter(atlas);
        atlas.Require("");
        Scene = new SceneRenderer(Text);
        Ui = new UiRenderer(Text, Textures);
    }

    /// <summary>Moves the drawn view (camera space, world units) without touching the scene's camera: the vibrator's shake.</summary>
    public Func<System.Numerics.Vector2>? ViewShake { get; set; }

    /// <summary>The size the 3D pass is drawn at: full, or dynamic to hold the frame rate.</summary>
    public SceneResolution Resolution { get; } = new();

    /// <summary>The size of the 3D picture last frame (the window's at full size).</summary>
    public (int Width, int Height) LastSceneSize { get; private set; }

    private RL.RenderTexture2D target;
    private bool hasTarget;
    private readonly System.Diagnostics.Stopwatch drawClock = new();

    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main;
        var clear = (cam?.ClearColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib();
        bool dynamic = Resolution.Quality == RenderQuality.Dynamic;
        if (dynamic) drawClock.Restart();
        RL.Raylib.ClearBackground(clear);
        var (sw, sh) = Resolution.SizeFor(width, height);
        if (sw >= width && sh >= height) { sw = width; sh = height; }
        LastSceneSize = (sw, sh);
        if (cam != null && world.TryGetSystem<RenderRegistry>(out var reg))
        {
            Scene.ViewOffset = ViewShake?.Invoke() ?? default;
            if (sw == width && sh == height) Scene.Draw(reg, cam, width, height);
            else DrawSmaller(reg, cam, clear, width, height, sw, sh);
        }
        if (!dynamic && hasTarget) DropTarget();
        Ui.Draw(UiDrawList.Current, cam, width, height);
        if (dynamic)
        {
            // The software renderer works behind the calls: wait for the picture, so the time is what it cost.
            RL.Rlgl.DrawRenderBatchActive();
            GlFinish.Wait();
            Resolution.Tell(drawClock.Elapsed.TotalMilliseconds);
        }
    }

    // The scene into its own smaller target, then that stretched over the whole window.
    private void DrawSmaller(RenderRegistry reg, Camera cam, RL.Color clear, int width, int height, int sw, int sh)
    {
        if (!hasTarget || target.Texture.Width != sw || target.Texture.Height != sh)
        {
            DropTarget();
            target = RL.Raylib.LoadRenderTexture(sw, sh);
            RL.Raylib.SetTextureFilter(target.Texture, RL.TextureFilter.Bilinear);
            hasTarget = true;
        }
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(clear);
        Scene.Draw(reg, cam, sw, sh);
        RL.Raylib.EndTextureMode();
        // A render target's rows run bottom up: read it upside down.
        // It covers the window whole: written, not blended (the software renderer then skips reading every pixel back).
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        RL.Raylib.DrawTexturePro(target.Texture, new RL.Rectangle(0, 0, sw, -sh), new RL.Rectangle(0, 0, width, height), System.Numerics.Vector2.Zero, 0f, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    private void DropTarget()
    {
        if (!hasTarget) return;
        RL.Raylib.UnloadRenderTexture(target);
        hasTarget = false;
    }

    /// <summary>
    /// The frame drawn into a target <paramref name="scale"/> times the game's size: a high-density window
    /// (<paramref name="live"/>, the shake included) or a larger screenshot. The 3D view keeps its aspect at
    /// any size; the UI keeps its layout and is drawn scaled, so text is rasterised at the full size.
    /// </summary>
    public void DrawScaled(World world, int width, int height, float scale, bool live = false)
    {
        var cam = Camera.Main;
        RL.Raylib.ClearBackground((cam?.ClearColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib());
        if (cam != null && world.TryGetSystem<RenderRegistry>(out var reg))
        {
            Scene.ViewOffset = live ? ViewShake?.Invoke() ?? default : default;
            Scene.Draw(reg, cam, (int)MathF.Round(width * scale), (int)MathF.Round(height * scale));
        }
        RL.Rlgl.DrawRenderBatchActive();
        // Leaving 3D puts the window library's own screen scale back; the UI's scale is ours alone.
        RL.Rlgl.LoadIdentity();
        RL.Rlgl.PushMatrix();
        RL.Rlgl.Scalef(scale, scale, 1f);
        Ui.PixelScale = scale;
        try { Ui.Draw(UiDrawList.Current, cam, width, height); }
        finally { Ui.PixelScale = 1f; }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.PopMatrix();
    }

    public void Dispose()
    {
        DropTarget();
        Scene.Dispose();
        Textures.Dispose();
    }
}
