using Kolvex.Desktop;
using Kolvex.Engine;

namespace Desktop.Tests;

public sealed class KeyEdgesTests
{
    // Frames are split by '|'. In a frame: 'p' the window saw a press, 'r' an auto-repeat, 'd' the key is down
    // at the end of the frame (no 'd': it is up). The expectation is the engine's held state after each frame.
    [Theory]
    [InlineData("pd|rd|rd|", "1|1|1|0")]     // an ordinary hold with repeats, then the release
    [InlineData("pd|rd|r", "1|1|0")]         // a repeat and the release in the same frame: up, not stuck
    [InlineData("p", "0")]                   // a press and its release between two polls
    [InlineData("prd|prd|", "1|1|0")]        // a second press while held is only a repeat
    [InlineData("d|d|", "0|0|0")]            // held before the window had focus: no press invented
    public void The_engine_ends_each_frame_with_the_key_as_the_finger_left_it(string frames, string expected)
    {
        var host = new HeadlessHost();
        var edges = new KeyEdges(1);
        var got = new List<string>();
        foreach (var f in frames.Split('|'))
        {
            edges.Frame(0, Key.RightArrow, f.Contains('p'), f.Contains('r'), f.Contains('d'), repeats: true);
            // Let the engine take this frame's events, as many frames as they need.
            host.Step(3);
            got.Add(Input.GetKey(Key.RightArrow) ? "1" : "0");
        }
        Assert.Equal(expected, string.Join("|", got));
    }

    [Fact]
    public void Press_repeat_and_release_in_one_frame_leave_the_arrow_released()
    {
        var host = new HeadlessHost();
        var edges = new KeyEdges(1);
        edges.Frame(0, Key.LeftArrow, pressed: true, repeated: false, downNow: true, repeats: true);
        host.Step();
        Assert.True(Input.GetKey(Key.LeftArrow));
        edges.Frame(0, Key.LeftArrow, pressed: true, repeated: true, downNow: false, repeats: true);
        host.Step(3);
        Assert.False(Input.GetKey(Key.LeftArrow));
        Assert.False(edges.IsHeld(0));
    }
}
