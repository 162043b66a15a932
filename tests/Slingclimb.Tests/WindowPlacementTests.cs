using Brisvane.Engine.Desktop;

namespace Slingclimb.Tests;

public class WindowPlacementTests
{
    [Theory]
    [InlineData(1229, 691, 388, 691)]    // a 1366x768 screen's usable part: height decides
    [InlineData(1152, 921, 518, 921)]
    [InlineData(300, 2000, 300, 533)]    // a narrow area: width decides
    [InlineData(0, 0, 540, 960)]         // unknown monitor: the default window
    public void The_first_window_is_the_largest_portrait_that_fits(int areaW, int areaH, int w, int h)
    {
        Assert.Equal((w, h), WindowPlacement.FitPortrait(areaW, areaH));
    }

    [Fact]
    public void A_remembered_window_larger_than_this_monitor_is_fitted_and_keeps_its_mode()
    {
        var remembered = new WindowPlacement(700, 1244, true);
        Assert.Equal(remembered, remembered.FittedTo(1800, 1300));
        Assert.Equal(new WindowPlacement(388, 691, true), remembered.FittedTo(1229, 691));
    }
}
