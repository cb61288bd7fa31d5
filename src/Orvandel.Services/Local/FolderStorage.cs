namespace Orvandel.Services.Local;

/// <summary>
/// The file storage kept on this machine: the folder "storage" in the data folder, one file per object at its
/// name. An upload copies the file over the object (beside it first, then moved into place); the download address
/// is the object file's "file://" address. Object names that could leave the folder are refused.
/// </summary>
public sealed class FolderStorage : IFileStorage
{
    public const string FolderName = "storage";

    public FolderStorage(string dataFolder, string bucketAddress)
    {
        RootFolder = Path.GetFullPath(Path.Combine(dataFolder, FolderName));
        BucketAddress = string.IsNullOrWhiteSpace(bucketAddress) ? "local://orvandel" : bucketAddress.TrimEnd('/');
    }

    /// <summary>The folder that holds the objects.</summary>
    public string RootFolder { get; }

    public string BucketAddress { get; }

    public Task UploadFileAsync(string objectName, string localFile, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            string target = ObjectFile(objectName);
            string source = LocalPath(localFile);
            if (!File.Exists(source))
                throw new ServiceException(ServiceError.NotFound, $"Nothing to upload: there is no file \"{source}\".");
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                string temporary = target + ".uploading";
                File.Copy(source, temporary, overwrite: true);
                File.Move(temporary, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new ServiceException(ServiceError.Failed, "The upload failed: " + e.Message, e);
            }
        });

    public Task<Uri> GetDownloadUrlAsync(string objectName, CancellationToken cancel = default) =>
        ServiceTask.From(() =>
        {
            cancel.ThrowIfCancellationRequested();
            string file = ObjectFile(objectName);
            if (!File.Exists(file)) throw new ServiceException(ServiceError.NotFound, $"There is no object \"{objectName}\".");
            return new Uri(file);
        });

    /// <summary>The file of an object, after its name has been checked to stay inside the folder.</summary>
    private string ObjectFile(string objectName)
    {
        StorageReferences.Check(objectName);
        string file = Path.GetFullPath(Path.Combine(RootFolder, objectName.Replace('/', Path.DirectorySeparatorChar)));
        if (!file.StartsWith(RootFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) || file.EndsWith(".uploading", StringComparison.Ordinal))
            throw new ServiceException(ServiceError.InvalidPath, $"Refused object name \"{objectName}\": it leaves the storage folder; nothing was stored.");
        return file;
    }

    /// <summary>A local file given as a path or as a "file://" address.</summary>
    private static string LocalPath(string localFile)
    {
        if (localFile.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            if (!Uri.TryCreate(localFile, UriKind.Absolute, out var uri) || !uri.IsFile)
                throw new ServiceException(ServiceError.InvalidPath, $"\"{localFile}\" is not a local file address.");
            return uri.LocalPath;
        }
        return Path.GetFullPath(localFile);
    }
}
