using Kolvex.Desktop;

namespace Desktop.Tests;

public sealed class LabelEdgeTests
{
    private const float M = SceneRenderer.LabelEdgeMargin;

    [Theory]
    [InlineData(270f, 60f, 0f)]               // well inside: stays
    [InlineData(20f, 60f, M + 40f)]           // cut at the left edge: in by what was cut, plus the margin
    [InlineData(-50f, 60f, M + 110f)]         // its middle already outside, some of it showing: in whole
    [InlineData(530f, 60f, -(M + 50f))]       // cut at the right edge
    [InlineData(-70f, 60f, 0f)]               // wholly outside: left alone
    [InlineData(620f, 60f, 0f)]
    [InlineData(270f, 300f, 0f)]              // wider than the window: cannot fit, left alone
    public void A_label_cut_at_a_side_of_the_window_slides_in_whole(float centre, float half, float shift)
    {
        Assert.Equal(shift, SceneRenderer.LabelShift(centre, half, 540f), 3);
        float moved = centre + SceneRenderer.LabelShift(centre, half, 540f);
        if (shift != 0f) Assert.InRange(moved - half, M - 1e-3f, 540f - M + 1e-3f);
    }
}
