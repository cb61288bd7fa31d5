using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

/// <summary>
/// The embedded providers the way the game's online component uses them: sign in, post the day's record, fetch the
/// day, share a picture and open the feed link, every reply handed over through the call tracker.
/// </summary>
public sealed class LocalFlowTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    private static T Reply<T>(OnlineServices services, Task<T> call)
    {
        T? value = default;
        Exception? fault = null;
        services.Calls.OnReply(call, done => { if (done.IsCompletedSuccessfully) value = done.Result; else fault = done.Exception; });
        Assert.True(services.Calls.WaitIdle(TimeSpan.FromSeconds(20)));
        if (fault is not null) throw fault;
        return value!;
    }

    private static void Reply(OnlineServices services, Task call)
    {
        Exception? fault = null;
        services.Calls.OnReply(call, done => fault = done.Exception);
        Assert.True(services.Calls.WaitIdle(TimeSpan.FromSeconds(20)));
        if (fault is not null) throw fault;
    }

    [Fact]
    public void SignInPostFetchAndShareOnOneMachine()
    {
        var lines = new List<string>();
        var services = LocalServices.Create(
            new ServiceSettings { PlayerName = "Ann Émile", StorageBucket = "gs://orvandel-test", HouseAdInitSeconds = 0 },
            folder.Path,
            new ServiceOptions { NoBrowser = true, Log = (_, m) => { lock (lines) lines.Add(m); } });
        Assert.True(services.Reachability.IsReachable);

        Reply(services, services.SocialSignIn.InitializeAsync());
        var login = Reply(services, services.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"]));
        var user = Reply(services, services.Auth.SignInWithSocialTokenAsync(login.AccessToken!));
        Assert.Equal("Ann Émile", user.DisplayName);

        var day = services.Database.Root.Child("score").Child("2021").Child("3").Child("7");
        string record = System.Text.Json.JsonSerializer.Serialize(new { userId = user.UserId, username = user.DisplayName, photoUri = user.PhotoUrl, score = 57 });
        Reply(services, day.Child(user.UserId).SetRawJsonValueAsync(record));
        var stored = Reply(services, day.Child(user.UserId).GetValueAsync());
        Assert.Equal("57", stored.Child("score").ValueText);
        var board = Reply(services, day.GetValueAsync());
        var entry = Assert.Single(board.Children);
        Assert.Equal(user.UserId, entry.Child("userId").ValueText);
        Assert.Equal("Ann Émile", entry.Child("username").ValueText);
        Assert.NotEmpty(Reply(services, services.Images.DownloadAsync(entry.Child("photoUri").ValueText!)));

        string capture = Path.Combine(folder.Path, "Screenshot_07-03-2021-14-05-09.png");
        File.WriteAllBytes(capture, [1, 2, 3]);
        string objectName = user.UserId + "/screenshot7-3-2021.jpg";
        Reply(services, services.Storage.Root().Child("images").Child(objectName).PutFileAsync("file://" + capture));
        var address = Reply(services, services.Storage.ReferenceFromUrl("gs://orvandel-test/images/" + objectName).GetDownloadUrlAsync());
        Assert.Equal(new byte[] { 1, 2, 3 }, File.ReadAllBytes(address.LocalPath));

        string link = "https://www.example.org/dialog/feed?app_id=1&picture=" + Uri.EscapeDataString(address.AbsoluteUri);
        Reply(services, services.Browser.OpenAsync(link));
        Assert.Contains("Open web address: https://www.example.org/dialog/feed?app_id=…&picture=…", lines);
        // The token reached no log line.
        Assert.DoesNotContain(lines, l => l.Contains(login.AccessToken!));
    }

    [Fact]
    public void OfflineSwitchTurnsEveryServiceAway()
    {
        var services = LocalServices.Create(new ServiceSettings(), folder.Path, new ServiceOptions { Offline = true, NoBrowser = true });
        Assert.False(services.Reachability.IsReachable);
        var login = Reply(services, services.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"]));
        Assert.NotNull(login.Error);
        var e = Assert.Throws<AggregateException>(() => Reply(services, services.Database.Root.Child("score").GetValueAsync()));
        Assert.Equal(ServiceError.Unavailable, Assert.IsType<ServiceException>(e.InnerException).Error);
        Assert.False(File.Exists(Path.Combine(folder.Path, "leaderboard.db")));
    }
}
