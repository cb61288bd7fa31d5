using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Orvandel.Platform;

/// <summary>
/// The recorded-run file: the bytes "ORVRUN", a 16-bit format version, a 32-bit header length, the header as
/// UTF-8 JSON, then the frames, delta-encoded (see <see cref="FrameEncoder"/>) and compressed with Brotli. The
/// header carries a SHA-256 of the encoded frames, so a file whose frames were touched is refused before any
/// replay. Reading treats the file as hostile: sizes are bounded and every field is checked.
/// </summary>
public static class RunFile
{
    public const int CurrentFormat = 1;
    public const string Extension = ".orvrun";

    /// <summary>Largest file accepted, in bytes.</summary>
    public const int MaxFileBytes = 16 << 20;

    /// <summary>Largest header accepted, in bytes.</summary>
    public const int MaxHeaderBytes = 16 << 10;

    /// <summary>Most frames a file may hold: a day of play at 200 frames a second.</summary>
    public const int MaxFrames = 200 * 60 * 60 * 24;

    private static readonly byte[] Magic = "ORVRUN"u8.ToArray();
    private const int PrefixBytes = 6 + 2 + 4;

    /// <summary>The file's bytes for <paramref name="header"/> (whose frame count and hash are taken from the frames) and encoded frames.</summary>
    public static byte[] Write(RunHeader header, ReadOnlySpan<byte> encodedFrames)
    {
        var json = Encoding.UTF8.GetBytes(HeaderJson(header).ToJsonString());
        using var output = new MemoryStream(PrefixBytes + json.Length + encodedFrames.Length / 4 + 64);
        Span<byte> prefix = stackalloc byte[PrefixBytes];
        Magic.CopyTo(prefix);
        BinaryPrimitives.WriteUInt16LittleEndian(prefix[6..], (ushort)header.FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(prefix[8..], json.Length);
        output.Write(prefix);
        output.Write(json);
        using (var brotli = new BrotliStream(output, CompressionLevel.SmallestSize, leaveOpen: true)) brotli.Write(encodedFrames);
        return output.ToArray();
    }

    /// <summary>The SHA-256 of encoded frames, as the header holds it.</summary>
    public static string HashFrames(ReadOnlySpan<byte> encodedFrames) => Convert.ToHexStringLower(SHA256.HashData(encodedFrames));

    /// <summary>
    /// Reads the header alone (cheap: nothing is decompressed). Throws <see cref="RunFileException"/> with a
    /// reason a person can read when the bytes are not a run file of a format this build knows.
    /// </summary>
    public static RunHeader ReadHeader(ReadOnlySpan<byte> file) => ReadHeader(file, out _);

    /// <summary>
    /// Reads the header and the encoded frames, and checks the frames against the header's hash and count.
    /// Throws <see cref="RunFileException"/> when anything does not hold.
    /// </summary>
    public static (RunHeader Header, byte[] Frames) Read(ReadOnlySpan<byte> file)
    {
        var header = ReadHeader(file, out int framesAt);
        var frames = Decompress(file[framesAt..], (long)header.FrameCount * FrameEncoder.MaxBytesPerFrame);
        if (HashFrames(frames) != header.FramesHash)
            throw new RunFileException("the frames do not match the header's hash (the file was changed after it was written)");
        var reader = new FrameDecoder(frames);
        int count = 0;
        while (reader.Next(out _)) count++;
        if (count != header.FrameCount)
            throw new RunFileException($"the header claims {header.FrameCount} frames, the file holds {count}");
        return (header, frames);
    }

    private static RunHeader ReadHeader(ReadOnlySpan<byte> file, out int framesAt)
    {
        if (file.Length > MaxFileBytes) throw new RunFileException($"the file is larger than {MaxFileBytes >> 20} MB");
        if (file.Length < PrefixBytes || !file[..6].SequenceEqual(Magic)) throw new RunFileException("not a recorded run");
        int format = BinaryPrimitives.ReadUInt16LittleEndian(file[6..]);
        if (format != CurrentFormat) throw new RunFileException($"recorded in format {format}, this build reads format {CurrentFormat}");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[8..]);
        if (length <= 0 || length > MaxHeaderBytes || PrefixBytes + length > file.Length) throw new RunFileException("the header is cut short or too long");
        framesAt = PrefixBytes + length;
        try
        {
            var node = JsonNode.Parse(file.Slice(PrefixBytes, length)) as JsonObject ?? throw new RunFileException("the header is not a JSON object");
            return ParseHeader(node, format);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or ArgumentException)
        {
            throw new RunFileException("the header cannot be read (" + e.Message.TrimEnd('.') + ")");
        }
    }

    private static JsonObject HeaderJson(RunHeader h) => new()
    {
        ["build"] = h.Start.Build,
        ["seed"] = h.Start.Seed,
        ["start_level"] = h.Start.StartLevel,
        ["started_utc"] = h.Start.StartedUtc.ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture),
        ["user_id"] = h.Start.UserId,
        ["player_name"] = h.Start.PlayerName,
        ["finished"] = h.Finished,
        ["score"] = h.Outcome.Score,
        ["level_reached"] = h.Outcome.LevelReached,
        ["death_frame"] = h.Outcome.DeathFrame,
        ["frames"] = h.FrameCount,
        ["frames_sha256"] = h.FramesHash,
    };

    private static RunHeader ParseHeader(JsonObject o, int format)
    {
        string build = Text(o, "build", 200) ?? throw new RunFileException("the header names no build");
        if (!DateTime.TryParseExact(Text(o, "started_utc", 40), "yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var started))
            throw new RunFileException("the header's start time cannot be read");
        int frames = Whole(o, "frames", 0, MaxFrames);
        string hash = Text(o, "frames_sha256", 64) ?? "";
        if (hash.Length != 64 || !hash.All(Uri.IsHexDigit)) throw new RunFileException("the header's frame hash is missing or malformed");
        int? death = o["death_frame"] is null ? null : Whole(o, "death_frame", 0, Math.Max(0, frames - 1));
        return new RunHeader
        {
            FormatVersion = format,
            Start = new RunStart(build, Whole(o, "seed", int.MinValue, int.MaxValue), Whole(o, "start_level", 0, 10_000), started,
                Text(o, "user_id", 200), Text(o, "player_name", 200)),
            Outcome = new RunOutcome(Whole(o, "score", 0, int.MaxValue), Whole(o, "level_reached", 0, 10_000), death),
            Finished = o["finished"]?.GetValue<bool>() ?? throw new RunFileException("the header does not say whether the run finished"),
            FrameCount = frames,
            FramesHash = hash.ToLowerInvariant(),
        };
    }

    private static string? Text(JsonObject o, string name, int maxLength)
    {
        if (o[name] is null) return null;
        string value = o[name]!.GetValue<string>();
        if (value.Length > maxLength) throw new RunFileException($"the header's {name} is longer than {maxLength} characters");
        return value;
    }

    private static int Whole(JsonObject o, string name, int min, int max)
    {
        if (o[name] is not JsonValue v || !v.TryGetValue(out long n)) throw new RunFileException($"the header's {name} is missing or not a whole number");
        if (n < min || n > max) throw new RunFileException($"the header's {name} ({n}) is out of range");
        return (int)n;
    }

    private static byte[] Decompress(ReadOnlySpan<byte> compressed, long maxBytes)
    {
        using var input = new MemoryStream(compressed.ToArray(), writable: false);
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        var buffer = new byte[1 << 16];
        try
        {
            for (int read; (read = brotli.Read(buffer)) > 0;)
            {
                if (output.Length + read > maxBytes) throw new RunFileException("the frames unpack to more than the header's frame count allows");
                output.Write(buffer, 0, read);
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            throw new RunFileException("the frames cannot be unpacked (" + e.Message.TrimEnd('.') + ")");
        }
        return output.ToArray();
    }
}

/// <summary>A recorded-run file that cannot be used; the message says why, in words for the player.</summary>
public sealed class RunFileException(string message) : Exception(message);
