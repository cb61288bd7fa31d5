/*
 * Checks which data folder the launcher settles on, what a short headless run leaves behind, and
 * which services are built for a provider setting. The folder rules are tested twice: directly
 * through ChooseDataFolder, and through Launcher.Run, where only the exit code, the log and the
 * disk show the result. A folder is made unusable by placing a file in its path, which stops the
 * folder from being created. The tests work in the temp folder under unique names and clean up in
 * finally blocks.
 */
using Microsoft.Extensions.Configuration;
using Orvandel.Platform;
using Orvandel.Services;
using Orvandel.Services.Cloud;
using Orvandel.Services.Local;

namespace Orvandel.Tests.Scene;

public class LauncherTests
{
    [Fact]
    public void A_usable_data_folder_is_kept()
    {
        // The folder does not exist yet, so the Directory.Exists check below also shows that
        // choosing a folder creates it.
        var wanted = Path.Combine(Path.GetTempPath(), "orvandel-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            var chosen = Launcher.ChooseDataFolder(wanted);
            Assert.Equal(Path.GetFullPath(wanted), chosen.Path);
            Assert.False(chosen.Temporary);
            Assert.True(Directory.Exists(wanted));
        }
        finally { Directory.Delete(wanted, true); }
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_falls_back_to_a_temporary_one_with_a_warning()
    {
        // A file where the folder should be: the folder can never be created.
        var blocker = Path.GetTempFileName();
        var chosen = Launcher.ChooseDataFolder(Path.Combine(blocker, "data"));
        try
        {
            Assert.True(chosen.Temporary);
            Assert.True(Directory.Exists(chosen.Path));
            // The blocker lies in the temp folder too, so the fallback is compared with the
            // blocker's own path and not with the temp folder as a whole.
            Assert.DoesNotContain(blocker, chosen.Path);
            // An existing folder may still refuse files, so one is written to show that the
            // fallback can be used.
            File.WriteAllText(Path.Combine(chosen.Path, "probe"), "written");
            Assert.StartsWith("Cannot use the data folder", chosen.Warning);
        }
        finally
        {
            Directory.Delete(chosen.Path, true);
            File.Delete(blocker);
        }
    }

    [Fact]
    public void A_session_in_a_temporary_folder_logs_why_there_and_removes_the_folder_at_exit()
    {
        var blocker = Path.GetTempFileName();
        string? folder = null;
        string[] logAtStart = [];
        // The sink learns the fallback folder from the warning, because Run returns only an exit
        // code. The text between "; using " (8 characters, hence the + 8) and the last " for this
        // session" is the path: "...; using /tmp/a for this session" gives "/tmp/a". The log file
        // is read on the starting message, while the session still runs, since the folder is gone
        // once Run returns. This needs the warning to arrive before the starting message;
        // otherwise logAtStart stays empty and the test fails.
        var sink = Log.AddSink((level, message) =>
        {
            // Only a warning that names this test's own blocker counts, so another session's
            // warning cannot set the folder.
            if (level == LogLevel.Warning && message.StartsWith("Cannot use the data folder", StringComparison.Ordinal) && message.Contains(blocker))
                folder = message[(message.IndexOf("; using ", StringComparison.Ordinal) + 8)..message.LastIndexOf(" for this session", StringComparison.Ordinal)];
            else if (folder is not null && message.StartsWith("Orvandel starting", StringComparison.Ordinal))
                logAtStart = File.ReadAllLines(Path.Combine(folder, "orvandel.log"));
        });
        try
        {
            int code = Launcher.Run(new HostOptions { Headless = true, Seed = 1, QuitAfterSeconds = 0.1, DataDir = Path.Combine(blocker, "data") });

            Assert.Equal(0, code);
            Assert.NotNull(folder);
            Assert.Contains(logAtStart, line => line.Contains("[warning] Cannot use the data folder"));
            Assert.False(Directory.Exists(folder));
        }
        finally
        {
            sink.Dispose();
            File.Delete(blocker);
            // Does something only when the session failed to remove its folder itself.
            if (folder is not null && Directory.Exists(folder)) Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void A_data_folder_of_ones_own_is_never_removed()
    {
        var wanted = Path.Combine(Path.GetTempPath(), "orvandel-keep-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Launcher.Run(new HostOptions { Headless = true, Seed = 1, QuitAfterSeconds = 0.1, DataDir = wanted }));
            // The log is looked for after Run has returned, so finding it shows both that the
            // session used this folder and that its exit left it alone.
            Assert.True(File.Exists(Path.Combine(wanted, "orvandel.log")));
        }
        finally { Directory.Delete(wanted, true); }
    }

    [Fact]
    public void A_log_that_cannot_be_opened_does_not_stop_the_game()
    {
        var wanted = Path.Combine(Path.GetTempPath(), "orvandel-nolog-" + Guid.NewGuid().ToString("N"));
        // A directory with the log's name makes opening the log file fail, while the data folder
        // around it can still be created and written to.
        Directory.CreateDirectory(Path.Combine(wanted, "orvandel.log"));
        try
        {
            Assert.Equal(0, Launcher.Run(new HostOptions { Headless = true, Seed = 1, QuitAfterSeconds = 0.5, DataDir = wanted }));
        }
        finally { Directory.Delete(wanted, true); }
    }

    [Theory]
    [InlineData("local", typeof(SqliteDatabase), typeof(LocalReachability))]
    [InlineData("cloud", typeof(CloudDatabase), typeof(NetworkReachability))]
    public void The_provider_setting_picks_the_services_and_every_one_is_tracked(string provider, Type database, Type reachability)
    {
        // Both rows get the same complete settings and differ only in the provider, so the types
        // checked below can only follow from that one value.
        var settings = ServiceSettings.From(new ConfigurationBuilder().AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Online:Provider"] = provider,
            ["Online:IdentityUrl"] = "https://identity.example.org",
            ["Online:TokenUrl"] = "https://token.example.org",
            ["Online:DatabaseUrl"] = "https://orvandel.db.example.org",
            ["Online:StorageUrl"] = "https://storage.example.org",
            ["Online:StorageBucket"] = "gs://orvandel.example.org",
            ["Online:SocialWebHost"] = "www.social.example",
            ["Online:ApiKey"] = "k",
            ["Online:SocialAppId"] = "1",
            ["Online:SocialClientToken"] = "c",
        }).Build());
        var folder = Directory.CreateTempSubdirectory("orvandel-launch-").FullName;
        try
        {
            var services = Launcher.CreateServices(settings, folder, new ServiceOptions { NoBrowser = true });
            // services.Database is the tracking wrapper, so the provider's own type has to be read
            // from Providers. IsType wants the exact type; a subclass would fail.
            Assert.IsType(database, services.Providers.Database);
            Assert.IsType(reachability, services.Reachability);
            Assert.IsType<TrackedDatabase>(services.Database);
            Assert.IsType<TrackedStorage>(services.Storage);
            Assert.IsType<TrackedAuth>(services.Auth);
            Assert.IsType<TrackedSocialSignIn>(services.SocialSignIn);
            Assert.IsType<TrackedAdvertising>(services.Advertising);
            Assert.IsType<TrackedBrowser>(services.Browser);
        }
        finally { Directory.Delete(folder, true); }
    }
}
