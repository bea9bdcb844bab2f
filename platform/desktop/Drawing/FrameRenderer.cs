using Kolvex.Engine;
using RL = Raylib_cs;

namespace Kolvex.Desktop;

/// <summary>One frame's picture: the 3D scene from the main camera, then the screen canvases.</summary>
internal sealed class FrameRenderer : IDisposable
{
    public const string FontFile = "DejaVuSans.ttf";

    public GlyphAtlas Atlas { get; }
    public TextLayout Text { get; }
    public SceneRenderer Scene { get; }

    public FrameRenderer(GlyphAtlas atlas)
    {
        Atlas = atlas;
        Text = new TextLayout(atlas);
        atlas.Require("");
        Scene = new SceneRenderer(Text) { Motion = new FigureMotion() };
    }

    /// <summary>Binds what the world needs from the window (screen size, text measuring).</summary>
    public void Attach(World world) { }

    /// <summary>Before each frame: window size and input into the engine.</summary>
    public void BeforeFrame(World world) { }

    public void Draw(World world, int width, int height)
    {
        var cam = Camera.Main;
        RL.Raylib.ClearBackground((cam?.ClearColor ?? new Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib());
        if (cam != null && world.TryGetSystem<RenderRegistry>(out var reg))
            Scene.Draw(reg, cam, width, height);
    }

    public void Dispose() => Scene.Dispose();
}
