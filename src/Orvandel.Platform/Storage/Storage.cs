namespace Orvandel.Platform;

/// <summary>
/// The player-preferences store: string and integer values under keys, kept as a JSON file and written
/// atomically. A corrupt or unreadable file reads as empty, with one warning line.
/// </summary>
public sealed class PreferenceStore
{
    public PreferenceStore(string? path) => throw new NotImplementedException();

    public bool HasKey(string key) => throw new NotImplementedException();
    public int GetInt(string key, int defaultValue = 0) => throw new NotImplementedException();
    public void SetInt(string key, int value) => throw new NotImplementedException();
    public string GetString(string key, string defaultValue = "") => throw new NotImplementedException();
    public void SetString(string key, string value) => throw new NotImplementedException();
    public void DeleteKey(string key) => throw new NotImplementedException();
    public void DeleteAll() => throw new NotImplementedException();

    /// <summary>Writes the file now (every change also saves).</summary>
    public void Save() => throw new NotImplementedException();
}

/// <summary>Protected storage for credentials, apart from the preferences: a file only the user may read.</summary>
public sealed class CredentialStore
{
    public CredentialStore(string? path) => throw new NotImplementedException();

    public string? Get(string key) => throw new NotImplementedException();
    public void Set(string key, string value) => throw new NotImplementedException();
    public void Delete(string key) => throw new NotImplementedException();
}

/// <summary>The game's persistent data folder, its stores and its log file, as the host set them up.</summary>
public static class Storage
{
    public static string DataPath => World.Current.DataPath ?? throw new InvalidOperationException("No data folder is set.");
    public static PreferenceStore Preferences => World.Current.Preferences;
    public static CredentialStore Credentials => World.Current.Credentials;
}
