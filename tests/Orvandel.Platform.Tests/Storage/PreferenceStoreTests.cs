/*
 * Checks PreferenceStore, a set of int and string values kept in one JSON file, and how a World
 * supplies it along with the credentials. Most tests change one store and then open a second on
 * the same path, because the first would answer from memory even if nothing had reached the disk.
 * Others read the JSON itself, list the folder to catch stray files, or count warnings through a
 * LogCapture opened before the store. Each test case has its own folder.
 */
using System.Text.Json;

namespace Orvandel.Platform.Tests;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly TempFolder folder = new();
    private string PrefsPath => folder.File("prefs.json");

    public void Dispose() => folder.Dispose();

    [Fact]
    public void ValuesSurviveReopeningWithTheirKinds()
    {
        var prefs = new PreferenceStore(PrefsPath);
        prefs.SetInt("PlayFabAuthType", 1);
        prefs.SetInt("negative", int.MinValue);
        prefs.SetString("name", "Ünïcode \"quoted\" \\ +");
        prefs.SetString("empty", "");

        var again = new PreferenceStore(PrefsPath);
        Assert.Equal(1, again.GetInt("PlayFabAuthType"));
        Assert.Equal(int.MinValue, again.GetInt("negative"));
        Assert.Equal("Ünïcode \"quoted\" \\ +", again.GetString("name"));
        // An empty string is a stored value and not a missing key, so the default must not replace
        // it.
        Assert.True(again.HasKey("empty"));
        Assert.Equal("", again.GetString("empty", "default"));

        // The kind lives in the JSON itself: ints are written as numbers and strings as quoted
        // text, which is how a reopened store tells them apart.
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Equal(JsonValueKind.Number, json.RootElement.GetProperty("PlayFabAuthType").ValueKind);
        Assert.Equal(JsonValueKind.String, json.RootElement.GetProperty("name").ValueKind);
    }

    [Fact]
    public void TheFileListsItsKeysInOrderWhateverOrderTheyWereSetIn()
    {
        var prefs = new PreferenceStore(PrefsPath);
        foreach (var key in new[] { "window.y", "Zoom", "a", "window.x", "B", "settings.frameCap" }) prefs.SetInt(key, 1);
        // Deleting and setting "a" again must not move it to the end of the file.
        prefs.DeleteKey("a");
        prefs.SetString("a", "again");

        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        // The order is by character code, so capitals come first: "B" and "Zoom" before "a".
        Assert.Equal(["B", "Zoom", "a", "settings.frameCap", "window.x", "window.y"], json.RootElement.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void ValueOfTheOtherKindReadsAsTheDefault()
    {
        var prefs = new PreferenceStore(PrefsPath);
        prefs.SetString("text", "12");
        prefs.SetInt("number", 12);

        // Kinds are not converted: the text "12" does not read as the number 12, nor the other way
        // round.
        Assert.Equal(-1, prefs.GetInt("text", -1));
        Assert.Equal("none", prefs.GetString("number", "none"));
        Assert.Equal(7, prefs.GetInt("missing", 7));
        Assert.False(prefs.HasKey("missing"));

        // A key changes kind when set again.
        prefs.SetInt("text", 5);
        Assert.Equal(5, new PreferenceStore(PrefsPath).GetInt("text"));
    }

    [Fact]
    public void EveryChangeIsSavedAtOnceWithoutLeavingTemporaryFiles()
    {
        var prefs = new PreferenceStore(PrefsPath);
        for (int i = 0; i < 5; i++) prefs.SetInt("k" + i, i);
        prefs.DeleteKey("k0");
        // Deleting an unknown key must pass quietly.
        prefs.DeleteKey("not there");

        Assert.Equal(["prefs.json"], folder.Names());
        var again = new PreferenceStore(PrefsPath);
        Assert.False(again.HasKey("k0"));
        Assert.Equal(4, again.GetInt("k4"));
    }

    [Fact]
    public void APairIsSavedTogetherAndOnlyWhenEitherChanges()
    {
        var prefs = new PreferenceStore(PrefsPath);
        prefs.Set("day", "2021-03-07", "score", 12);
        var again = new PreferenceStore(PrefsPath);
        Assert.Equal("2021-03-07", again.GetString("day"));
        Assert.Equal(12, again.GetInt("score"));

        // The same pair again is no change: nothing is written (the file, taken away, stays away).
        File.Delete(PrefsPath);
        // Deleting the file makes a write visible: any save, even of identical content, would
        // bring it back.
        prefs.Set("day", "2021-03-07", "score", 12);
        Assert.False(File.Exists(PrefsPath));

        // One of the two changing writes both, a kind changing too.
        prefs.SetString("score", "12");
        File.Delete(PrefsPath);
        prefs.Set("day", "2021-03-07", "score", 12);
        var third = new PreferenceStore(PrefsPath);
        Assert.Equal("2021-03-07", third.GetString("day"));
        Assert.Equal(12, third.GetInt("score"));
        Assert.Equal(["prefs.json"], folder.Names());
    }

    [Fact]
    public void DeleteAllEmptiesTheStoreAndTheFile()
    {
        var prefs = new PreferenceStore(PrefsPath);
        prefs.SetInt("PlayFabAuthType", 1);
        prefs.SetString("AccessToken", "old");

        prefs.DeleteAll();

        Assert.False(prefs.HasKey("PlayFabAuthType"));
        var again = new PreferenceStore(PrefsPath);
        Assert.False(again.HasKey("PlayFabAuthType"));
        Assert.False(again.HasKey("AccessToken"));
        // The file stays and holds an empty object; a deleted or zero-length file would fail to
        // parse here.
        using var json = JsonDocument.Parse(File.ReadAllBytes(PrefsPath));
        Assert.Empty(json.RootElement.EnumerateObject());
    }

    /// <summary>
    /// An array or null is valid JSON, but the root must be an object, so both count as corrupt,
    /// just like cut-off text, an empty file and control characters.
    /// </summary>
    [Theory]
    [InlineData("{ \"PlayFabAuthType\": 1")]
    [InlineData("")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("\u0000\u0001garbage")]
    public void CorruptFileReadsAsDefaultsWithOneWarningAndIsKeptAside(string content)
    {
        File.WriteAllText(PrefsPath, content);
        using var log = new LogCapture(folder.Path);

        var prefs = new PreferenceStore(PrefsPath);

        Assert.False(prefs.HasKey("PlayFabAuthType"));
        Assert.Equal(0, prefs.GetInt("PlayFabAuthType"));
        var warning = Assert.Single(log.Warnings);
        Assert.Contains("prefs.json", warning);
        Assert.Contains("defaults", warning);
        // Nothing is overwritten until the game saves something.
        Assert.Equal(content, File.ReadAllText(PrefsPath));

        // The first save sets the corrupt file aside and writes a good one. The second must leave
        // the copy alone, or the good file would replace the content being preserved.
        prefs.SetInt("PlayFabAuthType", 1);
        prefs.SetInt("other", 2);
        Assert.Equal(content, File.ReadAllText(PrefsPath + ".corrupt"));
        Assert.Equal(1, new PreferenceStore(PrefsPath).GetInt("PlayFabAuthType"));
        Assert.Single(log.Warnings);
    }

    [Fact]
    public void EntriesOfAnUnsupportedKindAreSkippedAndTheRestKept()
    {
        // The text starts with a byte order mark, which must not make it corrupt. Four entries are
        // dropped: a boolean, a fraction, an array, and 99999999999, which is beyond int's
        // 2147483647.
        File.WriteAllText(PrefsPath, "\uFEFF{ \"a\": 1, \"b\": true, \"c\": 2.5, \"d\": \"x\", \"e\": 99999999999, \"f\": [1] }");
        using var log = new LogCapture(folder.Path);

        var prefs = new PreferenceStore(PrefsPath);

        Assert.Equal(1, prefs.GetInt("a"));
        Assert.Equal("x", prefs.GetString("d"));
        Assert.False(prefs.HasKey("b"));
        Assert.False(prefs.HasKey("c"));
        Assert.False(prefs.HasKey("e"));
        Assert.Contains("4 entries", Assert.Single(log.Warnings));
    }

    [Fact]
    public void FailedSaveKeepsValuesForTheRunAndWarnsOnce()
    {
        // A file where the folder should be makes every save fail, even for a user who may write anywhere.
        File.WriteAllText(folder.File("blocker"), "");
        string path = Path.Combine(folder.Path, "blocker", "prefs.json");
        using var log = new LogCapture(folder.Path);

        var prefs = new PreferenceStore(path);
        prefs.SetInt("a", 1);
        prefs.SetInt("b", 2);

        Assert.Equal(1, prefs.GetInt("a"));
        Assert.Equal(2, prefs.GetInt("b"));
        // Two saves fail, but the warning is given once, so a game that saves often does not fill
        // its log.
        Assert.Contains("could not be saved", Assert.Single(log.Warnings));
        Assert.Equal(["blocker"], folder.Names());
    }

    [Fact]
    public void StoreWithoutAPathLivesInMemory()
    {
        var prefs = new PreferenceStore(null);
        prefs.SetInt("a", 3);
        // With no path there is nowhere to write, and an explicit Save must still return normally.
        prefs.Save();

        Assert.Equal(3, prefs.GetInt("a"));
        Assert.Null(prefs.FilePath);
    }

    [Fact]
    public void EveryWorldHasWorkingStoresBeforeAHostPicksAFolder()
    {
        using var world = new World();
        // Values set through the static Storage are read back through the world, which shows that
        // creating a World makes its stores the current ones.
        Storage.Preferences.SetInt("PlayFabAuthType", 1);
        Storage.Credentials.Set("AccessToken", "t");

        Assert.Equal(1, world.Preferences.GetInt("PlayFabAuthType"));
        Assert.Equal("t", world.Credentials.Get("AccessToken"));
        Assert.Null(world.DataPath);
    }

    [Fact]
    public void WorldDataFolderHoldsBothFiles()
    {
        using var world = new World();
        // The folder has to be chosen before the values are set, since the checks expect both
        // files to be written there.
        world.UseDataFolder(folder.Path);
        Storage.Preferences.SetInt("PlayFabAuthType", 1);
        Storage.Credentials.Set("AccessToken", "t");

        Assert.Equal(["credentials.json", "prefs.json"], folder.Names());
        Assert.Equal(folder.Path, Storage.DataPath);
    }
}
