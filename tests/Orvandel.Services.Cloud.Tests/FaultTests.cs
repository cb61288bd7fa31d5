using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>
/// Every way the backend can fail, met by every call the game makes: each ends as a failed task the game's
/// failure branch handles (nothing thrown at the caller, nothing hanging past the time limit), and what the
/// server held before is still there.
/// </summary>
public sealed class FaultTests
{
    public enum Call { SignIn, ReadBoard, Post, Upload, DownloadAddress }

    public static TheoryData<Fault, Call> Cases()
    {
        var data = new TheoryData<Fault, Call>();
        foreach (var fault in new[] { Fault.RefuseConnections, Fault.Unauthorized, Fault.ServerError, Fault.Unavailable, Fault.MalformedJson, Fault.Slow, Fault.Never })
            foreach (var call in Enum.GetValues<Call>())
                data.Add(fault, call);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task EachFaultEndsInAFailureWithNothingLost(Fault fault, Call call)
    {
        // A short limit, shorter than the fake's slow answer, so slow and silent servers fail quickly here.
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 1, configure: f => f.SlowDelay = TimeSpan.FromSeconds(3));
        var game = rig.Services;
        var user = await rig.SignInAsync("Ada");
        var record = CloudRig.Day(game, 2026, 12, 24).Child(user.UserId);
        await record.SetRawJsonValueAsync(CloudRig.Record(user, 80));
        string capture = Path.Combine(rig.Folder, "shot.png");
        await File.WriteAllBytesAsync(capture, [0x89, (byte)'P', (byte)'N', (byte)'G', 1]);
        var picture = game.Storage.Root().Child("images").Child(user.UserId + "/screenshot24-12-2026.jpg");
        await picture.PutFileAsync(capture);
        string boardBefore = rig.Fake.Read("score/2026/12/24");
        byte[] pictureBefore = rig.Fake.ObjectBytes("images/" + user.UserId + "/screenshot24-12-2026.jpg")!;
        var (_, socialToken) = rig.Fake.AddUser("Brann");

        await rig.Fake.FailAsync(fault);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Task attempt = call switch
        {
            Call.SignIn => rig.NewClient().Auth.SignInWithSocialTokenAsync(socialToken),
            Call.ReadBoard => CloudRig.Day(game, 2026, 12, 24).GetValueAsync(),
            Call.Post => record.SetRawJsonValueAsync(CloudRig.Record(user, 95)),
            Call.Upload => WriteAndUpload(capture, picture),
            _ => picture.GetDownloadUrlAsync(),
        };
        var e = await Assert.ThrowsAsync<ServiceException>(() => attempt);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(4), $"the failure took {watch.Elapsed}");
        var expected = fault switch
        {
            Fault.Unauthorized => ServiceError.InvalidToken,
            Fault.MalformedJson => ServiceError.InvalidData,
            _ => ServiceError.Unavailable,
        };
        Assert.Equal(expected, e.Error);

        await rig.Fake.HealAsync();
        // A slow server that was given up on did nothing for the request.
        await Task.Delay(fault == Fault.Slow ? 2500 : 0);
        Assert.Equal(boardBefore, rig.Fake.Read("score/2026/12/24"));
        Assert.Equal(pictureBefore, rig.Fake.ObjectBytes("images/" + user.UserId + "/screenshot24-12-2026.jpg"));
        // And the game carries on once the backend answers again.
        Assert.Equal("80", (await record.GetValueAsync()).Child("score").ValueText);
    }

    private static async Task WriteAndUpload(string capture, StorageReference picture)
    {
        await File.WriteAllBytesAsync(capture, [0x89, (byte)'P', (byte)'N', (byte)'G', 2]);
        await picture.PutFileAsync(capture);
    }

    [Fact]
    public async Task ASlowAnswerWithinTheLimitStillArrives()
    {
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 3, configure: f => f.SlowDelay = TimeSpan.FromMilliseconds(400));
        var user = await rig.SignInAsync("Ada");
        await rig.Fake.FailAsync(Fault.Slow, CloudFake.CloudFake.DatabasePath);
        await CloudRig.Day(rig.Services, 2026, 1, 1).Child(user.UserId).SetRawJsonValueAsync(CloudRig.Record(user, 5));
        Assert.Contains("\"score\":5", rig.Fake.Read("score/2026/1/1"));
    }

    [Fact]
    public async Task CancellingACallThatGetsNoAnswerCancelsIt()
    {
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 30);
        var user = await rig.SignInAsync("Ada");
        await rig.Fake.FailAsync(Fault.Never);
        using var cancel = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));
        var read = CloudRig.Day(rig.Services, 2026, 1, 1).GetValueAsync(cancel.Token);
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => read);
        Assert.True(read.IsCanceled);
    }
}
