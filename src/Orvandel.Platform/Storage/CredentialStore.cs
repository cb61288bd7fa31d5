using System.Text.Json;

namespace Orvandel.Platform;

/// <summary>
/// Protected storage for credentials, apart from the preferences: string values under keys in a JSON file that
/// only the user may read or write ("credentials.json" in the data folder; on Unix its mode is 600, set before
/// any value reaches the disk and restored whenever the file is opened or saved). Every change is written
/// atomically. A corrupt file reads as empty with one warning line. Values never appear in the log. A store
/// without a path lives in memory only. Safe to use from any thread.
/// </summary>
public sealed class CredentialStore
{
    private readonly object gate = new();
    private readonly SortedDictionary<string, string> values = new(StringComparer.Ordinal);
    private readonly StoreFile? file;
    private readonly Action<Utf8JsonWriter> writeEntries;

    /// <summary>Opens the store kept in <paramref name="path"/>, or one in memory only when it is null.</summary>
    public CredentialStore(string? path)
    {
        writeEntries = WriteEntries;
        if (path is null) return;
        file = new StoreFile(path, "Credentials", ownerOnly: true);
        file.Load(Accept);
    }

    /// <summary>The file behind the store, or null when it lives in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>The value under <paramref name="key"/>, or null when there is none.</summary>
    public string? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) ? v : null;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> and saves.</summary>
    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            values[key] = value;
            file?.Save(writeEntries);
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any, and saves.</summary>
    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) file?.Save(writeEntries);
        }
    }

    private bool Accept(string key, JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.String) return false;
        values[key] = value.GetString()!;
        return true;
    }

    private void WriteEntries(Utf8JsonWriter writer)
    {
        foreach (var (key, value) in values) writer.WriteString(key, value);
    }
}
