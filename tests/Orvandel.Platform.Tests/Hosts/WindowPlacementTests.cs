/*
 * Checks that a remembered window area is fitted to the screens present now, and that a placement
 * survives a trip through the preferences file. The fitting cases are rows of data, each with a
 * reason that is shown on failure.
 */
namespace Orvandel.Platform.Tests;

public class WindowPlacementTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    private static readonly ScreenArea RightScreen = new(1920, 0, 2560, 1440);

    /// <summary>
    /// Centring halves the spare room: (1920 - 1600) / 2 = 160 and (1080 - 900) / 2 = 90. A window
    /// past an edge moves just far enough: 1920 - 1280 = 640. The straddling window has 220 of its
    /// 1000 units on the first screen and 780 on the second, so it goes to the second.
    /// </summary>
    public static TheoryData<string, ScreenArea, ScreenArea[], ScreenArea> Cases => new()
    {
        { "fits where it was", new(100, 80, 1280, 720), [Laptop], new(100, 80, 1280, 720) },
        { "on the second screen", new(2200, 300, 1600, 900), [Laptop, RightScreen], new(2200, 300, 1600, 900) },
        { "second screen unplugged: centred on the first", new(2200, 300, 1600, 900), [Laptop], new(160, 90, 1600, 900) },
        { "hanging off the right edge moves in", new(1500, 500, 1280, 720), [Laptop], new(640, 360, 1280, 720) },
        { "above the screen moves down", new(100, -400, 800, 600), [Laptop], new(100, 0, 800, 600) },
        { "straddling two screens goes to the one holding most", new(1700, 100, 1000, 700), [Laptop, RightScreen], new(1920, 100, 1000, 700) },
        { "larger than the screen shrinks to it", new(0, 0, 3840, 2160), [Laptop], new(0, 0, 1920, 1080) },
        { "too small grows to the least size", new(10, 10, 50, 20), [Laptop], new(10, 10, WindowPlacement.MinWidth, WindowPlacement.MinHeight) },
        { "no screens known: the place is kept", new(-5000, 70, 800, 600), [], new(-5000, 70, 800, 600) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_kept_window_is_fitted_to_the_screens_there_are_now(string why, ScreenArea kept, ScreenArea[] screens, ScreenArea expected)
    {
        var fitted = new WindowPlacement(kept, FullScreen: true).FitTo(screens);
        Assert.True(expected == fitted.Area, $"{why}: got {fitted.Area}");
        // Fitting changes the area only and carries the full-screen flag over.
        Assert.True(fitted.FullScreen);
    }

    [Fact]
    public void A_placement_comes_back_from_the_preferences_and_a_partial_one_reads_as_none()
    {
        using var folder = new TempFolder();
        var prefs = new PreferenceStore(folder.File("prefs.json"));
        Assert.Null(WindowPlacement.Load(prefs));

        new WindowPlacement(new ScreenArea(-1200, 40, 1000, 640), FullScreen: true).Save(prefs);
        // A second store on the same path shows that the values reached the file. The negative X
        // comes back as it was, since loading does no fitting.
        var again = WindowPlacement.Load(new PreferenceStore(folder.File("prefs.json")));
        Assert.Equal(new WindowPlacement(new ScreenArea(-1200, 40, 1000, 640), true), again);

        prefs.DeleteKey(WindowPlacement.HeightKey);
        Assert.Null(WindowPlacement.Load(prefs));
    }
}
