/*
 * Checks where game data is kept: DefaultFor picks a folder from the system, environment values
 * and home passed to it, and Resolve turns an override into an existing absolute folder. The
 * defaults are worked out from arguments alone, so each system's rule can be tested on any
 * machine.
 */
namespace Orvandel.Platform.Tests;

public sealed class DataFolderTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    [Theory]
    [InlineData("Linux", "/data/xdg", "/home/ada", "/data/xdg/orvandel")]
    [InlineData("Linux", null, "/home/ada", "/home/ada/.local/share/orvandel")]
    [InlineData("Linux", "", "/home/ada", "/home/ada/.local/share/orvandel")]
    [InlineData("Linux", "relative/xdg", "/home/ada", "/home/ada/.local/share/orvandel")] // not absolute: ignored
    [InlineData("MacOS", "/data/xdg", "/Users/ada", "/Users/ada/Library/Application Support/Orvandel")]
    public void DefaultFolderFollowsTheSystemsConvention(string os, string? xdgDataHome, string home, string expected)
    {
        var path = DataFolder.DefaultFor(Enum.Parse<DataFolder.Os>(os), xdgDataHome, home, appData: "");

        // Both sides get the running system's separator, since a path joined on Windows may mix
        // the two kinds.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), path.Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void WindowsDefaultIsInTheRoamingApplicationData()
    {
        var path = DataFolder.DefaultFor(DataFolder.Os.Windows, "/data/xdg", "home", appData: "roaming");

        Assert.Equal(Path.Combine("roaming", "Orvandel"), path);
    }

    [Fact]
    public void OverrideIsMadeAbsoluteAndCreated()
    {
        // TempFolder made just the root, so neither "a" nor "b" exists yet and Resolve has to
        // create both levels.
        string relative = Path.GetRelativePath(Directory.GetCurrentDirectory(), Path.Combine(folder.Path, "a", "b"));

        var path = DataFolder.Resolve(relative);

        Assert.Equal(Path.Combine(folder.Path, "a", "b"), path);
        Assert.True(Directory.Exists(path));
    }
}
