using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>One frame's picture: the 3D scene from the main camera, then the canvases in drawing order.</summary>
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

    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main;
        RL.Raylib.ClearBackground((cam?.ClearColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib());
        if (cam != null && world.TryGetSystem<RenderRegistry>(out var reg))
        {
            Scene.ViewOffset = ViewShake?.Invoke() ?? default;
            Scene.Draw(reg, cam, width, height);
        }
        Ui.Draw(UiDrawList.Current, cam, width, height);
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
        Scene.Dispose();
        Textures.Dispose();
    }
}
