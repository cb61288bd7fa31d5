namespace Orvandel.Services;

/// <summary>
/// The cloud file storage: objects in one bucket, named by "/"-separated paths. The game works through
/// <see cref="StorageReference"/>s; a provider implements the calls below.
/// </summary>
public interface IFileStorage
{
    /// <summary>The bucket's address as the deployment settings give it (for example "gs://name").</summary>
    string BucketAddress { get; }

    /// <summary>
    /// Uploads the local file <paramref name="localFile"/> (a path or a "file://" address) to the object
    /// <paramref name="objectName"/>, replacing what was there. Faults with <see cref="ServiceException"/>.
    /// </summary>
    Task UploadFileAsync(string objectName, string localFile, CancellationToken cancel = default);

    /// <summary>The address from which the object can be downloaded. Faults when there is no such object.</summary>
    Task<Uri> GetDownloadUrlAsync(string objectName, CancellationToken cancel = default);
}

/// <summary>An object name (or a folder) in a bucket. Making one touches nothing. Immutable.</summary>
public sealed class StorageReference
{
    private readonly IFileStorage storage;

    internal StorageReference(IFileStorage storage, string objectName)
    {
        this.storage = storage;
        ObjectName = objectName;
    }

    /// <summary>The object's path in the bucket, without a leading "/"; empty for the bucket itself.</summary>
    public string ObjectName { get; }

    /// <summary>The reference <paramref name="path"/> further down (which may hold "/").</summary>
    public StorageReference Child(string path) =>
        new(storage, ObjectName.Length == 0 ? path.TrimStart('/') : ObjectName + "/" + path.TrimStart('/'));

    /// <summary>Uploads the local file (a path or a "file://" address) here, replacing what was there.</summary>
    public Task PutFileAsync(string localFile, CancellationToken cancel = default) => storage.UploadFileAsync(ObjectName, localFile, cancel);

    /// <summary>The address from which this object can be downloaded.</summary>
    public Task<Uri> GetDownloadUrlAsync(CancellationToken cancel = default) => storage.GetDownloadUrlAsync(ObjectName, cancel);

    public override string ToString() => storage.BucketAddress + "/" + ObjectName;
}

/// <summary>Makes references and checks object names for every provider.</summary>
public static class StorageReferences
{
    /// <summary>The reference to the bucket itself.</summary>
    public static StorageReference Root(this IFileStorage storage) => new(storage, "");

    /// <summary>The reference to <paramref name="objectName"/> in the bucket.</summary>
    public static StorageReference Reference(this IFileStorage storage, string objectName) => new(storage, objectName.TrimStart('/'));

    /// <summary>
    /// The reference named by a full address: the bucket's address, "/", then the object name. An address in
    /// another bucket gives a reference whose calls fault with <see cref="ServiceError.InvalidPath"/>.
    /// </summary>
    public static StorageReference ReferenceFromUrl(this IFileStorage storage, string address)
    {
        string prefix = storage.BucketAddress.TrimEnd('/') + "/";
        if (address.StartsWith(prefix, StringComparison.Ordinal)) return new(storage, address[prefix.Length..]);
        // Kept whole, with a character no object name may hold, so that using it is refused.
        return new(storage, "\0" + address);
    }

    /// <summary>
    /// Why <paramref name="objectName"/> cannot name an object, or null when it can: it must be one or more
    /// "/"-separated parts, none empty, "." or "..", with no "\" and no control character.
    /// </summary>
    public static string? Problem(string objectName)
    {
        if (objectName.Length == 0) return "the object name is empty";
        if (objectName.Length > 1024) return "the object name is longer than 1024 characters";
        foreach (string part in objectName.Split('/'))
        {
            if (part.Length == 0) return "the object name has an empty part";
            if (part == "." || part == "..") return $"the object name has the part \"{part}\"";
            foreach (char c in part)
            {
                if (char.IsControl(c)) return "the object name holds a control character";
                if (c == '\\') return "the object name holds a backslash";
            }
        }
        return null;
    }

    /// <summary>Faults with <see cref="ServiceError.InvalidPath"/> when the name is refused.</summary>
    public static void Check(string objectName)
    {
        string? problem = Problem(objectName);
        if (problem is not null)
            throw new ServiceException(ServiceError.InvalidPath, "Refused object name: " + problem + "; nothing was stored.");
    }
}
