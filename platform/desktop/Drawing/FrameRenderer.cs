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
    private readonly RaylibInput input = new();

    public FrameRenderer(GlyphAtlas atlas)
    {
        Atlas = atlas;
        Text = new TextPainter(atlas);
        atlas.Require("");
        Scene = new SceneRenderer(Text);
        Ui = new UiRenderer(Text, Textures);
    }

    /// <summary>Binds what the world needs from the window: its size and real text measuring.</summary>
    public void Attach(World world)
    {
        TextMeasurer.Current = new FontMeasurer(Text);
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
    }

    /// <summary>Before each frame: the window size (canvases rescale from it) and the input of the last frame.</summary>
    public void BeforeFrame(World world, bool readInput = true)
    {
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        if (readInput) input.Poll(Screen.Height);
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
        input.Dispose();
    }
}
