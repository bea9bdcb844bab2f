using Kolvex.Desktop;

namespace Desktop.Tests;

public sealed class ClickMergerTests
{
    // Frames are split by '|'. In a frame, 'E' means the window saw a left-button edge, then 'p'/'r' are the
    // raw presses and releases read that frame, in order. The expectation lists the clicks added per frame.
    [Theory]
    [InlineData("pr", "1")]                       // press and release between two polls: the window saw nothing
    [InlineData("prpr", "2")]                     // two such clicks in one frame
    [InlineData("p|r", "0|1")]                    // the raw pair straddles two frames, the window still saw nothing
    [InlineData("p| | |r", "0|0|0|1")]
    [InlineData("Ep| | |Er", "0|0|0|0")]          // an ordinary click: the window has both edges
    [InlineData("Epr|E", "0|0")]                  // short, but the window caught the press: not doubled
    [InlineData("p|E| |Er", "0|0|0|0")]           // the raw stream ran a frame ahead of the window
    [InlineData("p|E| |r", "0|0|0|0")]            // the window saw any edge during the press: it owns the click
    [InlineData("r|pr", "0|1")]                   // a release whose press came before the reader is ignored
    [InlineData("pp|r", "0|1")]                   // a repeated press (second device) does not start a new click
    [InlineData("Epr|E|pr", "0|0|1")]             // a quick click after an ordinary one is still found
    public void Clicks_the_window_missed_are_found_once(string frames, string expected)
    {
        var merger = new ClickMerger();
        var got = new List<string>();
        foreach (var frame in frames.Split('|'))
        {
            merger.BeginFrame(frame.StartsWith('E'));
            foreach (char c in frame)
            {
                if (c == 'p') merger.RawPress();
                else if (c == 'r') merger.RawRelease();
            }
            got.Add(merger.TakeMissed().ToString());
        }
        Assert.Equal(expected, string.Join('|', got));
    }

    [Fact]
    public void Reset_forgets_a_press_whose_release_may_belong_elsewhere()
    {
        var merger = new ClickMerger();
        merger.BeginFrame(false);
        merger.RawPress();
        merger.Reset();
        merger.BeginFrame(false);
        merger.RawRelease();
        Assert.Equal(0, merger.TakeMissed());
    }
}
