using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// A posted score's replay: the run's file is uploaded to the storage at "replays/&lt;user id&gt;/&lt;y&gt;-&lt;m&gt;-&lt;d&gt;.orvrun",
/// then a record is written beside the day's score at "replay/&lt;y&gt;/&lt;m&gt;/&lt;d&gt;/&lt;user id&gt;" with the file's
/// address, the score it claims, the build that played it and the SHA-256 of the file. The score record itself is
/// left as it is.
/// </summary>
public static class ReplayUpload
{
    public const string RecordFolder = "replay";
    public const string ObjectFolder = "replays";

    /// <summary>The replay's object name in the storage, for instance replays/uid/2021-3-7.orvrun.</summary>
    public static string ObjectName(string userId, DateOnly day) =>
        ObjectFolder + "/" + userId + "/" + Plain(day.Year) + "-" + Plain(day.Month) + "-" + Plain(day.Day) + RunFile.Extension;

    /// <summary>The replay record of <paramref name="userId"/> on <paramref name="day"/> below <paramref name="root"/>.</summary>
    public static DatabaseReference Record(DatabaseReference root, string userId, DateOnly day) =>
        root.Child(RecordFolder).Child(Plain(day.Year)).Child(Plain(day.Month)).Child(Plain(day.Day)).Child(userId);

    /// <summary>The SHA-256 of a replay file, as the record holds it.</summary>
    public static string Hash(byte[] file) => Convert.ToHexStringLower(SHA256.HashData(file));

    /// <summary>The record's JSON: "address", "score", "build", "hash".</summary>
    public static string RecordJson(string address, int score, string build, string hash)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("address", address);
            writer.WriteNumber("score", score);
            writer.WriteString("build", build);
            writer.WriteString("hash", hash);
            writer.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>
    /// Uploads <paramref name="file"/> (a run's bytes) as the replay of <paramref name="userId"/>'s score
    /// <paramref name="score"/> of <paramref name="day"/>, then writes its record. The bytes go through a file in
    /// <paramref name="dataFolder"/>, removed afterwards. Faults with <see cref="ServiceException"/> when either
    /// step fails; the record is written only after the upload.
    /// </summary>
    public static async Task UploadAsync(IFileStorage storage, DatabaseReference root, string dataFolder,
        string userId, DateOnly day, int score, byte[] file)
    {
        string build;
        try
        {
            build = RunFile.ReadHeader(file).Start.Build;
        }
        catch (RunFileException e)
        {
            throw new ServiceException(ServiceError.InvalidData, "The run's replay cannot be read (" + e.Message.TrimEnd('.') + ").");
        }
        string upload = Path.Combine(dataFolder, RunRecording.FolderName, ".upload-" + Guid.NewGuid().ToString("N") + RunFile.Extension);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(upload)!);
            await File.WriteAllBytesAsync(upload, file).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ServiceException(ServiceError.Failed, "The run's replay could not be made ready for upload: " + e.Message, e);
        }
        try
        {
            var place = storage.Reference(ObjectName(userId, day));
            await place.PutFileAsync(upload).ConfigureAwait(false);
            await Record(root, userId, day).SetRawJsonValueAsync(RecordJson(place.ToString(), score, build, Hash(file))).ConfigureAwait(false);
        }
        finally
        {
            try { File.Delete(upload); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static string Plain(int n) => n.ToString(CultureInfo.InvariantCulture);
}
