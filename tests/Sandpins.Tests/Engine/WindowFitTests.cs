using Sandpins.Engine;

namespace Sandpins.Tests.Engine;

public class WindowFitTests
{
    [Theory]
    [InlineData(1920, 1080, 540, 960)]   // fits as it is
    [InlineData(2048, 2048, 540, 960)]
    [InlineData(1366, 768, 388, 691)]    // a 768-pixel laptop screen: 90 % of its height, the same shape
    [InlineData(1280, 1024, 518, 921)]
    [InlineData(500, 2000, 475, 844)]    // a narrow screen limits the width
    [InlineData(0, 0, 540, 960)]         // an unknown screen keeps the size
    public void The_default_window_shrinks_to_fit_the_screen_it_opens_on_keeping_its_shape(int screenW, int screenH, int w, int h) =>
        Assert.Equal((w, h), WindowFit.For(540, 960, screenW, screenH));
}
