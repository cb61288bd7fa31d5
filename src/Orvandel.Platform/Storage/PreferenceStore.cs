using System.Text.Json;

namespace Orvandel.Platform;

/// <summary>
/// The player-preferences store: string and integer values under keys, kept as a JSON object in a file
/// (<c>{ "key": 1, "other": "text" }</c>) and written atomically on every change (setting the value a key already
/// holds is no change and writes nothing). A missing file is an empty
/// store; a corrupt or unreadable one reads as empty, with one warning line, and stays untouched until the next
/// change, which keeps a copy of it beside the new file ("prefs.json.corrupt"). A store without a path lives in
/// memory only. Safe to use from any thread.
/// </summary>
public sealed class PreferenceStore
{
    private readonly object gate = new();
    // Kept unordered and sorted when written: a sorted map's code is compiled on first use, which the window's
    // opening waited for, as it reads the kept place first thing.
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly StoreFile? file;
    private readonly Action<Utf8JsonWriter> writeEntries;

    /// <summary>Opens the store kept in <paramref name="path"/>, or one in memory only when it is null.</summary>
    public PreferenceStore(string? path)
    {
        writeEntries = WriteEntries;
        if (path is null) return;
        file = new StoreFile(path, "Preferences", ownerOnly: false);
        file.Load(Accept);
    }

    /// <summary>The file behind the store, or null when it lives in memory.</summary>
    public string? FilePath => file?.Path;

    /// <summary>Whether a value of either kind is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.ContainsKey(key);
    }

    /// <summary>The integer under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or the value is a string.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, value);

    /// <summary>The string under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none or the value is an integer.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        Set(key, value);
    }

    /// <summary>
    /// Sets a string and an integer that belong together, with one save for both when either changes: the file
    /// never holds one without the other, and a change costs one write to disk instead of two.
    /// </summary>
    public void Set(string textKey, string text, string numberKey, int number)
    {
        ArgumentNullException.ThrowIfNull(textKey);
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(numberKey);
        lock (gate)
        {
            bool changed = Put(textKey, text) | Put(numberKey, number);
            if (changed) SaveLocked();
        }
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any, and saves.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (values.Remove(key)) SaveLocked();
        }
    }

    /// <summary>Removes every value and saves the empty store.</summary>
    public void DeleteAll()
    {
        lock (gate)
        {
            values.Clear();
            SaveLocked();
        }
    }

    /// <summary>Removes every value whose key <paramref name="keep"/> does not accept, and saves when any went.</summary>
    public void DeleteAll(Func<string, bool> keep)
    {
        ArgumentNullException.ThrowIfNull(keep);
        lock (gate)
        {
            var gone = new List<string>();
            foreach (var key in values.Keys)
                if (!keep(key)) gone.Add(key);
            foreach (var key in gone) values.Remove(key);
            if (gone.Count > 0) SaveLocked();
        }
    }

    /// <summary>
    /// Gets saving ready on a worker ahead of a change that must not cost its frame much (the first save of a
    /// session otherwise pays for making the file writer); a store in memory has nothing to get ready.
    /// </summary>
    public void PrepareSaving()
    {
        if (file is not null) StoreFile.PrepareWriting();
    }

    /// <summary>Writes the file now (every change also saves).</summary>
    public void Save()
    {
        lock (gate) SaveLocked();
    }

    private void Set(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (gate)
        {
            if (Put(key, value)) SaveLocked();
        }
    }

    // Holds the value under the key; false when it held it already.
    private bool Put(string key, object value)
    {
        if (values.TryGetValue(key, out var held) && held.Equals(value)) return false;
        values[key] = value;
        return true;
    }

    private void SaveLocked() => file?.Save(writeEntries);

    private bool Accept(string key, JsonElement value)
    {
        switch (value.ValueKind)
        {
            case JsonValueKind.String:
                values[key] = value.GetString()!;
                return true;
            case JsonValueKind.Number when value.TryGetInt32(out int i):
                values[key] = i;
                return true;
            default:
                return false;
        }
    }

    private void WriteEntries(Utf8JsonWriter writer)
    {
        // The file lists its keys in order, whatever order they were set in.
        var keys = new string[values.Count];
        values.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        foreach (var key in keys)
        {
            var value = values[key];
            if (value is int i) writer.WriteNumber(key, i);
            else writer.WriteString(key, (string)value);
        }
    }
}
