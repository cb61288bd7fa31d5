using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class StorageTests : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly FolderStorage storage;

    public StorageTests()
    {
        storage = new FolderStorage(folder.Path, "gs://orvandel-test");
    }

    public void Dispose() => folder.Dispose();

    private string Picture(string name, string content)
    {
        string file = folder.File(name);
        File.WriteAllText(file, content);
        return file;
    }

    [Fact]
    public async Task UploadReplacesTheObjectAndItsAddressIsTheSameFile()
    {
        var images = storage.Root().Child("images");
        var shot = images.Child("u1/screenshot7-3-2021.jpg");
        // The game hands its capture over as a "file://" address.
        await shot.PutFileAsync("file://" + Picture("Screenshot_07-03-2021-14-05-09.png", "first"));
        var first = await shot.GetDownloadUrlAsync();
        await shot.PutFileAsync(Picture("second.png", "second"));
        var second = await storage.ReferenceFromUrl("gs://orvandel-test/images/u1/screenshot7-3-2021.jpg").GetDownloadUrlAsync();

        Assert.Equal(first, second);
        Assert.Equal("file", second.Scheme);
        Assert.Equal("second", File.ReadAllText(second.LocalPath));
        Assert.Equal(Path.Combine(folder.Path, "storage", "images", "u1", "screenshot7-3-2021.jpg"), second.LocalPath);
        Assert.Single(Directory.GetFiles(Path.Combine(folder.Path, "storage", "images", "u1")));
    }

    [Theory]
    [InlineData("../escaped.jpg")]
    [InlineData("images/../../escaped.jpg")]
    [InlineData("images/./x.jpg")]
    [InlineData("images//x.jpg")]
    [InlineData("images\\..\\..\\escaped.jpg")]
    [InlineData("images/x\n.jpg")]
    [InlineData("")]
    public async Task NameThatCouldLeaveTheFolderIsRefusedAndNothingIsWritten(string name)
    {
        string source = Picture("shot.png", "picture");
        var e = await Assert.ThrowsAsync<ServiceException>(() => storage.Reference(name).PutFileAsync(source));
        Assert.Equal(ServiceError.InvalidPath, e.Error);
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "storage")));
        Assert.False(File.Exists(Path.Combine(folder.Path, "escaped.jpg")));
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(folder.Path)!, "escaped.jpg")));
    }

    [Fact]
    public async Task AddressOfAnotherBucketAndMissingThingsFailAsTheServiceWould()
    {
        var foreign = await Assert.ThrowsAsync<ServiceException>(() =>
            storage.ReferenceFromUrl("gs://someone-else/images/u1/x.jpg").GetDownloadUrlAsync());
        Assert.Equal(ServiceError.InvalidPath, foreign.Error);
        var missingObject = await Assert.ThrowsAsync<ServiceException>(() => storage.Reference("images/none.jpg").GetDownloadUrlAsync());
        Assert.Equal(ServiceError.NotFound, missingObject.Error);
        var missingFile = await Assert.ThrowsAsync<ServiceException>(() => storage.Reference("images/a.jpg").PutFileAsync(folder.File("no-such.png")));
        Assert.Equal(ServiceError.NotFound, missingFile.Error);
    }
}
