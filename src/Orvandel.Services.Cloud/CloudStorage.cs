/*
 * Sends local files to one storage bucket and works out the address from which a stored object can
 * be fetched. Both public operations check the object name, hand the session a function that
 * builds the request around a token, then turn a failed answer into an exception and parse a good
 * one as the same reply type. An upload first loads the whole file into memory. The instance keeps
 * no state that changes between calls.
 */
using System.Net.Http.Headers;

namespace Orvandel.Services.Cloud;

/// <summary>
/// The backend's file storage over its REST form: an upload is a POST of the bytes to the bucket's object list
/// with the object's name, the id token as a bearer token; the download address is the object's address with
/// "alt=media" and the download token its metadata carries.
/// </summary>
public sealed class CloudStorage : IFileStorage
{
    private const string Service = "file storage";
    /// <summary>Pictures larger than this are not sent.</summary>
    private const long MaxUploadBytes = 20 * 1024 * 1024;

    private readonly CloudSettings settings;
    private readonly CloudSession session;

    internal CloudStorage(CloudSettings settings, CloudSession session)
    {
        this.settings = settings;
        this.session = session;
        BucketAddress = settings.StorageBucket.TrimEnd('/');
    }

    public string BucketAddress { get; }

    public async Task UploadFileAsync(string objectName, string localFile, CancellationToken cancel = default)
    {
        // Runs before the file is read or anything is sent, so a refused name costs neither.
        StorageReferences.Check(objectName);
        byte[] bytes = await ReadLocal(localFile, cancel).ConfigureAwait(false);
        var address = CloudSettings.At(settings.StorageUrl,
            "v0/b/" + Uri.EscapeDataString(settings.BucketName) + "/o?name=" + Uri.EscapeDataString(objectName));
        // An HttpRequestMessage can be sent only once, so the session gets a factory instead of a
        // finished request; the bytes are read outside it and reused.
        var response = await session.SendAsync(Service, token =>
        {
            var content = new ByteArrayContent(bytes);
            content.Headers.ContentType = new MediaTypeHeaderValue(IsPng(bytes) ? "image/png" : "application/octet-stream");
            var request = new HttpRequestMessage(HttpMethod.Post, address) { Content = content };
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return request;
        }, cancel).ConfigureAwait(false);
        if (!response.Ok) throw CloudHttp.Failure(Service, response);
        var reply = CloudHttp.Read(Service, response, CloudJson.Default.StorageObjectReply);
        // The match is exact, case included. The service has already answered with success here,
        // so this exception does not prove that nothing was stored.
        if (reply.Name != objectName)
            throw new ServiceException(ServiceError.InvalidData, "The file storage confirmed the upload of another object.");
    }

    public async Task<Uri> GetDownloadUrlAsync(string objectName, CancellationToken cancel = default)
    {
        StorageReferences.Check(objectName);
        // Escaping turns "a/b.png" into "a%2Fb.png", which keeps the name a single path segment.
        string objectPath = "v0/b/" + Uri.EscapeDataString(settings.BucketName) + "/o/" + Uri.EscapeDataString(objectName);
        var response = await session.SendAsync(Service, token =>
        {
            var request = new HttpRequestMessage(HttpMethod.Get, CloudSettings.At(settings.StorageUrl, objectPath));
            request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            return request;
        }, cancel).ConfigureAwait(false);
        if (!response.Ok) throw CloudHttp.Failure(Service, response);
        var reply = CloudHttp.Read(Service, response, CloudJson.Default.StorageObjectReply);
        // The tokens come as a comma-separated list and the first non-blank one wins: " x, y"
        // gives "x", while null or "," ends in NotFound.
        string downloadToken = (reply.DownloadTokens ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .FirstOrDefault() ?? throw new ServiceException(ServiceError.NotFound, $"The object \"{objectName}\" has no download address.");
        return CloudSettings.At(settings.StorageUrl, objectPath + "?alt=media&token=" + Uri.EscapeDataString(downloadToken));
    }

    /// <summary>
    /// Judges by content, not by file extension; fewer than eight bytes is never a PNG.
    /// </summary>
    private static bool IsPng(byte[] bytes) =>
        bytes.Length >= 8 && bytes[0] == 0x89 && bytes[1] == (byte)'P' && bytes[2] == (byte)'N' && bytes[3] == (byte)'G';

    /// <summary>The bytes of a local file given as a path or a "file://" address.</summary>
    private static async Task<byte[]> ReadLocal(string localFile, CancellationToken cancel)
    {
        string path = localFile;
        if (localFile.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(localFile, UriKind.Absolute, out var uri) || !uri.IsFile)
                throw new ServiceException(ServiceError.InvalidPath, $"\"{localFile}\" is not a local file address.");
            // LocalPath also undoes escapes, so "a%20b.png" becomes "a b.png".
            path = uri.LocalPath;
        }
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ServiceException(ServiceError.NotFound, $"Nothing to upload: there is no file \"{path}\".");
            // Checked before reading, so an oversized file is not loaded; exactly 20971520 bytes
            // still passes.
            if (info.Length > MaxUploadBytes) throw new ServiceException(ServiceError.InvalidData, "The file is too large to upload.");
            return await File.ReadAllBytesAsync(path, cancel).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Cancellation is not among the caught types and reaches the caller unchanged.
            throw new ServiceException(ServiceError.Failed, "The file to upload could not be read: " + e.Message, e);
        }
    }
}
