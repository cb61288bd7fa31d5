using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

/// <summary>Replies reach the game on service threads, and a headless run can wait for all of them.</summary>
public sealed class ThreadTests : IDisposable
{
    private readonly TempFolder folder = new();

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        folder.Dispose();
    }

    [Fact]
    public void EveryReplyRunsOnAPoolThreadNeverTheCallers()
    {
        // A thread of its own stands in for the game's main thread.
        var services = LocalServices.Create(new ServiceSettings { HouseAdInitSeconds = 0 }, folder.Path, new ServiceOptions { NoBrowser = true });
        var replyThreads = new List<(string call, int thread, bool pool)>();
        int callerThread = 0;
        var main = new Thread(() =>
        {
            callerThread = Environment.CurrentManagedThreadId;
            void Note(string call, Task task) => services.Calls.OnReply(task, _ =>
            {
                lock (replyThreads) replyThreads.Add((call, Environment.CurrentManagedThreadId, Thread.CurrentThread.IsThreadPoolThread));
            });
            Note("login", services.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"]));
            Note("bad token", services.Auth.SignInWithSocialTokenAsync(""));
            Note("write", services.Database.Root.Child("score").SetRawJsonValueAsync("{\"a\":1}"));
            Note("read", services.Database.Root.Child("score").GetValueAsync());
            Note("download address", services.Storage.Root().Child("missing.jpg").GetDownloadUrlAsync());
            Note("ads", services.Advertising.InitializeAsync("house", false));
            Note("browser", services.Browser.OpenAsync("https://example.invalid/"));
            // A call that has already ended before its reply is attached is still answered on the pool.
            var done = Task.CompletedTask;
            Note("already ended", done);
            Assert.True(services.Calls.WaitIdle(TimeSpan.FromSeconds(20)));
        });
        main.Start();
        main.Join();

        Assert.Equal(8, replyThreads.Count);
        Assert.All(replyThreads, r =>
        {
            Assert.NotEqual(callerThread, r.thread);
            Assert.True(r.pool, r.call + " was not answered on a pool thread");
        });
    }

    [Fact]
    public void WaitIdleReturnsOnlyOnceTheReplyHasStoredItsValue()
    {
        var calls = new ServiceCallTracker();
        var database = new TrackedDatabase(new SqliteDatabase(folder.File("x.db")), calls, new LocalReachability());
        for (int round = 0; round < 20; round++)
        {
            bool flag = false;
            calls.OnReply(database.Root.Child("score").GetValueAsync(), _ =>
            {
                Thread.Sleep(2);
                Volatile.Write(ref flag, true);
            });
            Assert.True(calls.WaitIdle(TimeSpan.FromSeconds(10)));
            Assert.True(Volatile.Read(ref flag));
            Assert.Equal(0, calls.InFlight);
        }
    }

    [Fact]
    public async Task WaitIdleGivesUpAfterItsTimeoutWhileSomethingRuns()
    {
        var calls = new ServiceCallTracker();
        using var release = new ManualResetEventSlim();
        var call = calls.Run(() => { release.Wait(); return 1; });
        Assert.False(calls.WaitIdle(TimeSpan.FromMilliseconds(50)));
        Assert.Equal(1, calls.InFlight);
        release.Set();
        Assert.True(calls.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Equal(1, await call);
    }

    [Fact]
    public void ReplyThatThrowsIsLoggedAndStillCountsAsDone()
    {
        var calls = new ServiceCallTracker();
        var lines = new List<string>();
        calls.OnReply(Task.CompletedTask, _ => throw new InvalidOperationException("broken handler"),
            (_, message) => { lock (lines) lines.Add(message); });
        Assert.True(calls.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.Contains(lines, l => l.Contains("broken handler"));
    }

    [Fact]
    public async Task CancelledCallEndsCancelledNotFaulted()
    {
        var calls = new ServiceCallTracker();
        Func<int> cancelled = () => throw new OperationCanceledException();
        var task = calls.Run(cancelled);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => task);
        Assert.True(task.IsCanceled);
    }
}
