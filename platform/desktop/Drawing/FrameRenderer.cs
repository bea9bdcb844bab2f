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

    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main;
        RL.Raylib.ClearBackground((cam?.ClearColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib());
        if (cam != null && world.TryGetSystem<RenderRegistry>(out var reg))
            Scene.Draw(reg, cam, width, height);
        Ui.Draw(UiDrawList.Current, cam, width, height);
    }

    public void Dispose()
    {
        Scene.Dispose();
        Textures.Dispose();
    }
}
