/*
 * Opens both stores on a folder seeded with temporary files and checks which survive: a file goes
 * if it carries a store's name and is old. Nothing is saved in between, so the removal has to
 * happen in the constructors.
 */
namespace Orvandel.Platform.Tests;

/// <summary>Temporary files of saves cut short by a killed game are cleared away when the stores open.</summary>
public sealed class LeftoverSaveTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string Temp(string store, string age)
    {
        // For prefs.json this gives ".prefs.json.", 32 hex digits and ".tmp"; "old" sets the write
        // time back two hours, and other ages leave it at now.
        string path = folder.File($".{store}.{Guid.NewGuid():N}.tmp");
        File.WriteAllText(path, "{ \"half\": ");
        if (age == "old") File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddHours(-2));
        return path;
    }

    [Fact]
    public void Stale_temporary_files_of_both_stores_are_removed_and_fresh_ones_and_others_kept()
    {
        File.WriteAllText(folder.File("prefs.json"), "{\"PlayFabAuthType\": 1}");
        var oldPrefs = Temp("prefs.json", "old");
        var oldCredentials = Temp("credentials.json", "old");
        var savingNow = Temp("prefs.json", "fresh");      // another game on this folder, in the middle of a save
        // Old enough and of a similar shape, but named after neither store, so age alone must not
        // condemn it.
        var stranger = folder.File(".notes.txt.old.tmp");
        File.WriteAllText(stranger, "not ours");
        File.SetLastWriteTimeUtc(stranger, DateTime.UtcNow.AddHours(-2));

        var prefs = new PreferenceStore(folder.File("prefs.json"));
        _ = new CredentialStore(folder.File("credentials.json"));

        Assert.Equal(1, prefs.GetInt("PlayFabAuthType"));
        Assert.False(File.Exists(oldPrefs));
        Assert.False(File.Exists(oldCredentials));
        Assert.True(File.Exists(savingNow));
        Assert.True(File.Exists(stranger));
    }
}
