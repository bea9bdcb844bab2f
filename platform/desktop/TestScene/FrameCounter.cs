using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>Shows the frame number in a 3D text.</summary>
public sealed class FrameCounter : Behaviour
{
    public TextMesh? Target { get; set; }
    private int shown = -1;

    protected override void Update()
    {
        int f = Time.FrameCount;
        if (Target == null || f == shown) return;
        shown = f;
        Target.Text = $"frame {f}";
    }
}
