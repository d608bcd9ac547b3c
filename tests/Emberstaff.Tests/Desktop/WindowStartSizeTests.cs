using Emberstaff.Desktop;
using Emberstaff.Desktop.Window;

namespace Emberstaff.Tests.Desktop;

public sealed class WindowStartSizeTests
{
    [Theory]
    // a first start: wide on a landscape screen, the portrait strip on a tall one
    [InlineData(0, 0, 0, 1920, 1080, 1728, 972)]
    [InlineData(0, 0, 0, 1280, 800, 1152, 720)]
    [InlineData(0, 0, 0, 1280, 2000, 1012, 1800)]
    // the setting's height wins over the screen's shape and over what was remembered
    [InlineData(960, 0, 0, 1920, 1080, 540, 960)]
    [InlineData(600, 1500, 900, 1920, 1080, 338, 600)]
    // a save with only a height (kept before widths were) opens portrait as it did, never taller than the screen
    [InlineData(0, 0, 800, 1920, 1080, 450, 800)]
    [InlineData(0, 0, 1500, 1920, 1080, 608, 1080)]
    // width and height as left, shrunk to a smaller screen
    [InlineData(0, 1500, 900, 1920, 1080, 1500, 900)]
    [InlineData(0, 2400, 1300, 1920, 1080, 1920, 1080)]
    [InlineData(0, 450, 800, 1920, 1080, 450, 800)]
    public void The_window_opens_as_set_remembered_or_fitted_to_the_screen(int configured, int rememberedWidth, int rememberedHeight, int displayWidth, int displayHeight, int width, int height)
    {
        var size = WindowMemory.StartSize(configured, rememberedWidth, rememberedHeight, displayWidth, displayHeight);
        Assert.Equal((width, height), (size.X, size.Y));
    }
}
