namespace Orvandel.Platform.Tests;

public class DisplaySettingsTests
{
    [Theory]
    [InlineData(DisplaySettings.DisplayRate, 0, 60)]      // the display says nothing: 60
    [InlineData(DisplaySettings.DisplayRate, 144, 144)]
    [InlineData(DisplaySettings.Unlimited, 144, 0)]
    [InlineData(-7, 60, 0)]                               // any negative cap is no cap
    [InlineData(120, 60, 120)]                            // a cap above the display's rate still holds
    [InlineData(3, 60, 10)]                               // a tiny cap is raised to 10
    public void The_cap_comes_to_the_rate_the_window_holds(int cap, int refreshRate, int expected)
    {
        var display = new DisplaySettings { FrameCap = cap, RefreshRate = refreshRate };
        Assert.Equal(expected, display.TargetFramesPerSecond);
    }
}
