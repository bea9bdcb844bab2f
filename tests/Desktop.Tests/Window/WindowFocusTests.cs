using Kolvex.Desktop;

namespace Desktop.Tests;

public sealed class WindowFocusTests
{
    // Frames are split by '|': 'f' the window has the focus, 'm' it is minimized, '-' neither. The expectation is
    // whether the game is in the background after each frame.
    [Theory]
    [InlineData("f|-|f", "0|1|0")]      // another window in front, then back
    [InlineData("-|-|-", "0|0|0")]      // a display that never gives focus: never in the background
    [InlineData("-|m|-", "0|1|0")]      // minimized counts even before the window had focus
    [InlineData("f|fm|f", "0|1|0")]     // minimized while it still says it has the focus
    public void The_window_is_in_the_background_when_minimized_or_left_after_it_had_the_focus(string frames, string expected)
    {
        var focus = new WindowFocus();
        var got = new List<string>();
        bool was = false;
        foreach (var frame in frames.Split('|'))
        {
            bool changed = focus.Update(frame.Contains('f'), frame.Contains('m'));
            Assert.Equal(was != focus.InBackground, changed);
            was = focus.InBackground;
            got.Add(focus.InBackground ? "1" : "0");
        }
        Assert.Equal(expected, string.Join('|', got));
    }
}
