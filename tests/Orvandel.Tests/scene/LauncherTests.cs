using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class LauncherTests
{
    [Fact]
    public void A_usable_data_folder_is_kept()
    {
        var wanted = Path.Combine(Path.GetTempPath(), "orvandel-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(Path.GetFullPath(wanted), Launcher.ResolveDataFolder(wanted));
            Assert.True(Directory.Exists(wanted));
        }
        finally { Directory.Delete(wanted, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_falls_back_to_a_temporary_one_with_a_warning()
    {
        // A file where the folder should be: the folder can never be created.
        var blocker = Path.GetTempFileName();
        var warnings = new List<string>();
        using (Log.AddSink((level, message) => { if (level == LogLevel.Warning) lock (warnings) warnings.Add(message); }))
        {
            string used = Launcher.ResolveDataFolder(Path.Combine(blocker, "data"));
            try
            {
                Assert.True(Directory.Exists(used));
                Assert.DoesNotContain(blocker, used);
                File.WriteAllText(Path.Combine(used, "probe"), "written");
            }
            finally
            {
                Directory.Delete(used, true);
                File.Delete(blocker);
            }
        }
        Assert.Contains(warnings, w => w.StartsWith("Cannot use the data folder", StringComparison.Ordinal));
    }
}
