using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Orvandel.Platform;

/// <summary>
/// The file behind a key-value store: one JSON object, read once and rewritten whole on every change. A write
/// goes to a temporary file in the same folder, is flushed to disk and then moved over the old file, so a crash
/// leaves either the old file or the new one (and a temporary file, removed by a later start once a minute old). A file
/// that is not UTF-8 text is corrupt like any other. A corrupt file is kept as it is until the first successful save,
/// which copies it aside as "NAME.corrupt" before replacing it. Log lines name the file, never a value.
/// </summary>
internal sealed class StoreFile
{
    private const UnixFileMode OwnerOnlyMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>How a save writes the file; made at the first save, since the encoder builds its tables when first asked for, and opening a store at the start need not wait for that.</summary>
    private static class Writing
    {
        public static readonly JsonWriterOptions Options = new()
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        };

        /// <summary>The writer's options made and its code run once, into memory, on a worker.</summary>
        public static readonly Lazy<Task> Prepared = new(() => Task.Run(static () =>
        {
            using var scratch = new MemoryStream();
            using var writer = new Utf8JsonWriter(scratch, Options);
            writer.WriteStartObject();
            writer.WriteString("text", "é");
            writer.WriteNumber("number", 1);
            writer.WriteEndObject();
        }));
    }

    /// <summary>
    /// Gets the saves' writer ready on a worker: the first save otherwise makes the encoder's tables and meets the
    /// writer's code for the first time, several milliseconds of the frame that saves. Writes no file.
    /// </summary>
    public static void PrepareWriting() => _ = Writing.Prepared.Value;

    /// <summary>Age after which a save's temporary file is taken to be left over from a game that was killed.</summary>
    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private readonly string label;
    private readonly bool ownerOnly;
    private bool keepCorruptCopy;
    private bool saveFailing;

    /// <param name="path">The file.</param>
    /// <param name="label">What the file holds, for log lines ("Preferences", "Credentials").</param>
    /// <param name="ownerOnly">Whether only the user may read or write the file.</param>
    public StoreFile(string path, string label, bool ownerOnly)
    {
        Path = System.IO.Path.GetFullPath(path);
        this.label = label;
        this.ownerOnly = ownerOnly;
    }

    public string Path { get; }

    /// <summary>
    /// Hands every entry of the file to <paramref name="accept"/>, which returns whether it could use the value.
    /// A missing file gives nothing; a corrupt or unreadable one gives nothing and one warning line.
    /// </summary>
    public void Load(Func<string, JsonElement, bool> accept)
    {
        RemoveStaleTemporaryFiles();
        byte[] bytes;
        try
        {
            if (!File.Exists(Path)) return;
            if (ownerOnly) TryTighten(Path);
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            keepCorruptCopy = true;
            Log.Warning($"{label} file '{Path}' could not be read ({e.GetType().Name}); using defaults.");
            return;
        }

        var json = bytes.AsMemory();
        // A byte order mark from a text editor is not corruption.
        if (json.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        if (!Utf8.IsValid(json.Span))
        {
            keepCorruptCopy = true;
            Log.Warning($"{label} file '{Path}' is corrupt (not UTF-8 text); using defaults.");
            return;
        }

        int ignored = 0;
        try
        {
            using var document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                keepCorruptCopy = true;
                Log.Warning($"{label} file '{Path}' is corrupt (not a JSON object); using defaults.");
                return;
            }
            // Every name and text is read once before any is taken, so a bad one leaves the store at its defaults.
            foreach (var property in document.RootElement.EnumerateObject())
            {
                _ = property.Name;
                if (property.Value.ValueKind == JsonValueKind.String) _ = property.Value.GetString();
            }
            foreach (var property in document.RootElement.EnumerateObject())
                if (!accept(property.Name, property.Value)) ignored++;
        }
        catch (InvalidOperationException)
        {
            // A string the parser let through but cannot turn into text, such as an escaped half of a surrogate pair.
            keepCorruptCopy = true;
            Log.Warning($"{label} file '{Path}' is corrupt (a string that is not text); using defaults.");
            return;
        }
        catch (JsonException e)
        {
            // The parser's own message may quote the file's bytes, which can be a credential: give the place only.
            keepCorruptCopy = true;
            Log.Warning($"{label} file '{Path}' is corrupt (invalid JSON at line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}); using defaults.");
            return;
        }

        if (ignored > 0)
            Log.Warning($"{label} file '{Path}': {ignored} entr{(ignored == 1 ? "y" : "ies")} of an unsupported kind ignored.");
    }

    /// <summary>Writes the whole object with <paramref name="writeEntries"/>; a failure leaves the old file and logs one warning until a save works again.</summary>
    public void Save(Action<Utf8JsonWriter> writeEntries)
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        string temp = System.IO.Path.Combine(folder, $".{System.IO.Path.GetFileName(Path)}.{Guid.NewGuid():N}.tmp");
        try
        {
            Directory.CreateDirectory(folder);
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            // The temporary file is private from its first byte, so the value is never readable by others, not even briefly.
            if (ownerOnly && !OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnlyMode;
            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, Writing.Options))
                {
                    writer.WriteStartObject();
                    writeEntries(writer);
                    writer.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            if (ownerOnly) Tighten(temp);
            if (keepCorruptCopy) KeepCorruptCopy();
            File.Move(temp, Path, overwrite: true);
            if (saveFailing) Log.Info($"{label} saved to '{Path}' again.");
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!saveFailing)
                Log.Warning($"{label} could not be saved to '{Path}' ({e.GetType().Name}); changes are kept for this run only.");
            saveFailing = true;
        }
    }

    /// <summary>
    /// Deletes the temporary files of saves that never finished (the game was killed while writing). One younger
    /// than <see cref="StaleAfter"/> may still be another game's save in progress on the same folder, and stays.
    /// </summary>
    private void RemoveStaleTemporaryFiles()
    {
        string folder = System.IO.Path.GetDirectoryName(Path)!;
        try
        {
            if (!Directory.Exists(folder)) return;
            var before = DateTime.UtcNow - StaleAfter;
            foreach (var temp in Directory.EnumerateFiles(folder, $".{System.IO.Path.GetFileName(Path)}.*.tmp"))
                if (File.GetLastWriteTimeUtc(temp) < before) TryDelete(temp);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    private void KeepCorruptCopy()
    {
        keepCorruptCopy = false;
        string copy = Path + ".corrupt";
        try
        {
            if (!File.Exists(Path)) return;
            File.Copy(Path, copy, overwrite: true);
            if (ownerOnly) Tighten(copy);
            Log.Info($"The unreadable {label.ToLowerInvariant()} file was kept as '{copy}'.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The unreadable {label.ToLowerInvariant()} file '{Path}' could not be kept as '{copy}' ({e.GetType().Name}); it is replaced.");
        }
    }

    /// <summary>Takes every permission but the owner's read and write away from a file (Unix; Windows keeps the per-user folder's access rules).</summary>
    private static void Tighten(string file)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(file);
        if (mode != OwnerOnlyMode) File.SetUnixFileMode(file, OwnerOnlyMode);
    }

    private void TryTighten(string file)
    {
        try { Tighten(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{label} file '{file}' could not be limited to its owner ({e.GetType().Name}).");
        }
    }

    private static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
