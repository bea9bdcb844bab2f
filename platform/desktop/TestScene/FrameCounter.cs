using Kolvex.Engine;

namespace Kolvex.Desktop;

/// <summary>Shows the frame number in a UI text.</summary>
public sealed class FrameCounter : Behaviour
{
    public Text? Target { get; set; }
    private int shown = -1;

    protected override void Update()
    {
        int f = Time.FrameCount;
        if (Target == null || f == shown) return;
        shown = f;
        Target.Value = $"frame {f}";
    }
}
