using Kolvex.Desktop;

namespace Desktop.Tests;

public class WindowPlacementTests
{
    [Theory]
    // room the screen leaves free (less panels and title bar), what opens
    [InlineData(1920, 1000, 540, 960)]
    [InlineData(1280, 1024, 540, 960)]  // a bare virtual screen: no panels, no title bar
    [InlineData(1366, 768, 432, 768)]
    [InlineData(1366, 701, 394, 701)]   // the same laptop screen under a desktop's panels
    [InlineData(300, 960, 300, 533)]    // narrow: the width decides
    [InlineData(400, 200, 180, 240)]    // never below the smallest layout
    [InlineData(0, 0, 540, 960)]        // the screen is not known
    public void The_first_window_keeps_its_shape_and_fits_the_room_the_screen_leaves(int rw, int rh, int w, int h)
        => Assert.Equal((w, h), WindowPlacement.Fit(540, 960, rw, rh));

    [Fact]
    public void A_remembered_window_reopens_where_it_was_only_while_that_place_is_on_a_screen()
    {
        WindowRect[] screens = [new(0, 0, 1920, 1080), new(1920, 0, 1366, 768)];
        // On the second screen, a size that fits it.
        Assert.Equal(new WindowRect(2000, 40, 500, 700), WindowPlacement.Reopen(new(2000, 40, 500, 700, false, false), screens));
        // Larger than the screen it is on now: cut down to it, its shape kept.
        Assert.Equal(new WindowRect(2000, 0, 432, 768), WindowPlacement.Reopen(new(2000, 0, 540, 960, false, false), screens));
        // Its screen was unplugged, or its title bar is off every screen: no place (it is centred instead).
        Assert.Null(WindowPlacement.Reopen(new(4000, 40, 500, 700, false, false), screens));
        Assert.Null(WindowPlacement.Reopen(new(100, -300, 500, 700, false, false), screens));
        // A window system counting device pixels at scale 2 spans twice the units for the same size.
        Assert.Null(WindowPlacement.Reopen(new(1500, 0, 500, 400, false, false), [new(0, 0, 1920, 1080)], unitsPerPixel: 2));
        Assert.NotNull(WindowPlacement.Reopen(new(1300, 0, 500, 400, false, false), [new(0, 0, 1920, 1080)], unitsPerPixel: 2));
    }

    [Fact]
    public void What_was_left_is_kept_and_a_damaged_file_means_the_first_size()
    {
        string dir = Path.Combine(Path.GetTempPath(), "kolvex-window-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Null(WindowPlacement.Load(dir));
            var left = new WindowMemory(12, 34, 600, 900, Fullscreen: true, Maximized: false);
            WindowPlacement.Save(dir, left);
            Assert.Equal(left, WindowPlacement.Load(dir));
            Assert.False(File.Exists(Path.Combine(dir, WindowPlacement.FileName + ".tmp")));

            foreach (var text in new[] { "{\"x\":1", "[]", "{\"x\":0,\"y\":0,\"width\":0,\"height\":500}" })
            {
                File.WriteAllText(Path.Combine(dir, WindowPlacement.FileName), text);
                Assert.Null(WindowPlacement.Load(dir));
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
    }
}
