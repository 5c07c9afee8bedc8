using Rodovia.Platform.Rendering;

namespace Rodovia.Tests.Platform.Rendering;

/// <summary>A window asked for larger than its monitor keeps its shape and fits it.</summary>
public class WindowFitTests
{
    [Theory]
    // asked, monitor: the window
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]   // fits
    [InlineData(1920, 1080, 1920, 1080, 1920, 1080)] // as large as the monitor
    [InlineData(1920, 1080, 1366, 768, 1365, 768)]   // a laptop: the shape kept
    [InlineData(1600, 900, 1024, 768, 1024, 576)]    // narrower monitor: the width decides
    [InlineData(1000, 2000, 1920, 1080, 540, 1080)]  // a tall window: the height decides
    [InlineData(100, 50, 1920, 1080, 320, 180)]      // never below the smallest window
    [InlineData(3840, 2160, 0, 0, 3840, 2160)]       // no monitor known: as asked
    public void A_window_fits_its_monitor_in_its_own_shape(int w, int h, int mw, int mh, int ew, int eh)
    {
        Assert.Equal((ew, eh), DisplaySettings.FitWithin(w, h, mw, mh));
    }
}
