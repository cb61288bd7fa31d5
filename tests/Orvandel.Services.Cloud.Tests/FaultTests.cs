using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>
/// Every way the backend can fail, met by every call the game makes: each ends as a failed task the game's
/// failure branch handles (nothing thrown at the caller, nothing hanging past the time limit), and what the
/// server held before is still there. Time limits run on the rig's clock, which the tests move past them.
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
        // A limit shorter than the fake's slow answer: the slow server is given up on as the silent one is.
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 5, configure: f => f.SlowDelay = TimeSpan.FromSeconds(8));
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
        Task attempt = call switch
        {
            Call.SignIn => rig.NewClient().Auth.SignInWithSocialTokenAsync(socialToken),
            Call.ReadBoard => CloudRig.Day(game, 2026, 12, 24).GetValueAsync(),
            Call.Post => record.SetRawJsonValueAsync(CloudRig.Record(user, 95)),
            Call.Upload => WriteAndUpload(capture, picture),
            _ => picture.GetDownloadUrlAsync(),
        };
        if (fault is Fault.Slow or Fault.Never)
        {
            // Held back, the call waits, and ends exactly when its limit has gone by.
            await rig.Fake.UntilAsync(f => f.Held > 0);
            Assert.False(attempt.IsCompleted);
            await rig.PastTheLimitAsync(attempt);
        }
        var e = await Assert.ThrowsAsync<ServiceException>(() => attempt.WaitAsync(TimeSpan.FromSeconds(10)));
        var expected = fault switch
        {
            Fault.Unauthorized => ServiceError.InvalidToken,
            Fault.MalformedJson => ServiceError.InvalidData,
            _ => ServiceError.Unavailable,
        };
        Assert.Equal(expected, e.Error);

        // The server learns that the call was given up (its slow answer is not yet due): it did nothing for it.
        await rig.Fake.UntilAsync(f => f.Open == 0);
        await rig.Fake.HealAsync();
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
        // The clock also runs in real time: the limit keeps seconds of room beyond the answer, so a busy machine
        // that takes a while to deliver it does not run into the limit.
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 10, configure: f => f.SlowDelay = TimeSpan.FromSeconds(4));
        var user = await rig.SignInAsync("Ada");
        await rig.Fake.FailAsync(Fault.Slow, CloudFake.CloudFake.DatabasePath);
        var post = CloudRig.Day(rig.Services, 2026, 1, 1).Child(user.UserId).SetRawJsonValueAsync(CloudRig.Record(user, 5));
        await rig.Fake.UntilAsync(f => f.Held > 0);
        rig.Clock.Advance(TimeSpan.FromSeconds(4.5));
        await post.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Contains("\"score\":5", rig.Fake.Read("score/2026/1/1"));
    }

    [Fact]
    public async Task CancellingACallThatGetsNoAnswerCancelsIt()
    {
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 30);
        var user = await rig.SignInAsync("Ada");
        await rig.Fake.FailAsync(Fault.Never);
        using var cancel = new CancellationTokenSource();
        var read = CloudRig.Day(rig.Services, 2026, 1, 1).GetValueAsync(cancel.Token);
        await rig.Fake.UntilAsync(f => f.Held > 0);
        cancel.Cancel();
        await Assert.ThrowsAnyAsync<OperationCanceledException>(() => read);
        Assert.True(read.IsCanceled);
    }
}
