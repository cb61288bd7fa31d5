/*
 * Turns the fake backend against the client and checks that ordinary reads and writes end in a
 * ServiceException and a Warning line. One test has it send a body without end, the other a
 * redirect to a second listener that counts its visitors. The rig starts healthy, and the fault is
 * switched on just before the calls under test.
 */
using System.Net;
using System.Net.Sockets;
using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>A backend that answers too much, or sends the game elsewhere, costs a failure with a log line and nothing more.</summary>
public sealed class HostileReplyTests
{
    [Fact]
    public async Task AnAnswerWithoutALengthIsCutAtTheLimitWhileItArrives()
    {
        // The generous time limit lets the body grow to 16 MiB first, so the failure is
        // InvalidData about size and not a timeout.
        await using var rig = await CloudRig.StartAsync(timeoutSeconds: 30);
        await rig.Fake.FailAsync(Fault.EndlessBody);
        var e = await Assert.ThrowsAsync<ServiceException>(() => CloudRig.Day(rig.Services, 2026, 12, 24).GetValueAsync());
        Assert.Equal(ServiceError.InvalidData, e.Error);
        Assert.Contains("16 MiB", e.Message);
        Assert.Contains(rig.Lines, l => l.StartsWith("Warning") && l.Contains("16 MiB"));
    }

    [Fact]
    public async Task ARedirectToAnotherHostIsNotFollowedAndTheTokenStaysHome()
    {
        // Port 0 lets the system pick a free port, which is read back from LocalEndpoint for the
        // redirect.
        using var elsewhere = new TcpListener(IPAddress.Loopback, 0);
        elsewhere.Start();
        int visits = 0;
        // Answers like a real board, 22 characters of JSON and a newline for the length of 23, so
        // a followed redirect would look like success. The loop has no exit of its own; it ends
        // when the disposed listener makes the accept throw.
        _ = Task.Run(async () =>
        {
            while (true)
            {
                using var client = await elsewhere.AcceptTcpClientAsync();
                Interlocked.Increment(ref visits);
                await client.GetStream().WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 23\r\n\r\n{\"u\":{\"score\":999999}}\n"u8.ToArray());
            }
        });
        await using var rig = await CloudRig.StartAsync(configure: f => f.RedirectTarget = $"http://localhost:{((IPEndPoint)elsewhere.LocalEndpoint).Port}");
        // Signs in before the fault is set, so there is a token that a followed redirect could
        // carry away.
        var user = await rig.SignInAsync("Ada");
        var day = CloudRig.Day(rig.Services, 2026, 12, 24);
        await rig.Fake.FailAsync(Fault.RedirectElsewhere);

        var read = await Assert.ThrowsAsync<ServiceException>(() => day.GetValueAsync());
        var post = await Assert.ThrowsAsync<ServiceException>(() => day.Child(user.UserId).SetRawJsonValueAsync(CloudRig.Record(user, 5)));

        Assert.All(new[] { read, post }, e => Assert.Equal(ServiceError.Failed, e.Error));
        // Counts accepted connections, so even a visit without a token would fail the test.
        Assert.Equal(0, Volatile.Read(ref visits));
        Assert.Contains(rig.Lines, l => l.StartsWith("Warning") && l.Contains("302 redirect to http://localhost:") && l.Contains("not followed"));
    }
}
