using Xunit;

namespace Castaway.Desktop.Tests;

/// <summary>Placement on desktops a virtual display cannot show: panels, two monitors side by side.</summary>
public class WindowPlacementTests
{
    // A 1920x1080 monitor with a 32-pixel panel at the top, and a 1280x1024 one to its right.
    private static readonly Box Main = new(0, 32, 1920, 1048), Side = new(1920, 0, 1280, 1024);
    private static readonly Box[] Desk = { Main, Side };

    [Fact]
    public void A_first_window_is_centred_in_the_work_area_below_the_panel()
    {
        Assert.Equal(new Box(320, 196, 1280, 720), WindowPlacement.Fit(Main));
        // A laptop screen: 16:9, smaller than preferred, with room for the title bar.
        Assert.Equal(new Box(127, 57, 1112, 626), WindowPlacement.Fit(new Box(0, 0, 1366, 740)));
    }

    [Theory]
    // On the side monitor: stays there.
    [InlineData(2000, 100, 1000, 600, 2000, 100, 1000, 600)]
    // Mostly on the side monitor and too tall for it: shrunk to it and moved inside it.
    [InlineData(1800, 500, 1200, 1500, 1920, 0, 1200, 1024)]
    // Over the panel: moved below it.
    [InlineData(100, 0, 1000, 600, 100, 32, 1000, 600)]
    // Off both monitors: centred on the main one.
    [InlineData(-5000, 100, 1000, 600, 460, 256, 1000, 600)]
    public void A_stored_window_goes_back_onto_the_monitor_it_was_on(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        Assert.Equal(new Box(ex, ey, ew, eh), WindowPlacement.Restore(Desk, x, y, w, h));
    }
}
