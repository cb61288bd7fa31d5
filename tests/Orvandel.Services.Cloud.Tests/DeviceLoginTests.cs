using Orvandel.Services.Local;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>The social network's device login: the code shown, then agreement, refusal, the player's cancel or the code running out.</summary>
public sealed class DeviceLoginTests
{
    public enum Ending { Agreed, Declined, CancelledByPlayer, RanOut }

    [Theory]
    [InlineData(Ending.Agreed)]
    [InlineData(Ending.Declined)]
    [InlineData(Ending.CancelledByPlayer)]
    [InlineData(Ending.RanOut)]
    public async Task TheLoginEndsAsThePlayerOrTheClockDecides(Ending ending)
    {
        await using var rig = await CloudRig.StartAsync(configure: f =>
        {
            f.DeviceInterval = 0.05;
            // A code that lasts a second of the rig's clock, run out by moving the clock; the time limit of a poll
            // under way is longer than that move.
            f.DeviceCodeLifetime = TimeSpan.FromSeconds(ending == Ending.RanOut ? 1 : 30);
        });
        var prompted = new TaskCompletionSource<SignInPrompt>(TaskCreationOptions.RunContinuationsAsynchronously);
        using var cancel = new CancellationTokenSource();
        var login = rig.Services.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"], p => prompted.TrySetResult(p), cancel.Token);

        var prompt = await prompted.Task.WaitAsync(TimeSpan.FromSeconds(5));
        Assert.Equal([prompt.UserCode], rig.Fake.PendingUserCodes());
        Assert.Equal(rig.Fake.Address.AbsoluteUri + "device", prompt.VerificationAddress);
        // The address is opened for the player too (logged here, as with --no-browser).
        await WaitFor(() => ((LoggingBrowser)rig.Services.Providers.Browser).Opened.Contains(prompt.VerificationAddress));
        // A few unanswered polls go by first.
        await rig.Fake.UntilAsync(f => f.RequestCount("/v2.6/device/login_status") >= 2);

        var (_, socialToken) = rig.Fake.AddUser("Ada");
        switch (ending)
        {
            case Ending.Agreed: rig.Fake.Approve(prompt.UserCode, socialToken); break;
            case Ending.Declined: rig.Fake.Deny(prompt.UserCode); break;
            case Ending.CancelledByPlayer: cancel.Cancel(); break;
            case Ending.RanOut: rig.Clock.Advance(TimeSpan.FromSeconds(1)); break;
        }
        var result = await login.WaitAsync(TimeSpan.FromSeconds(5));

        switch (ending)
        {
            case Ending.Agreed:
                Assert.Equal(SocialLoginResult.Success(socialToken), result);
                // The token is the one the cloud sign-in takes.
                Assert.Equal("Ada", (await rig.Services.Auth.SignInWithSocialTokenAsync(result.AccessToken!)).DisplayName);
                break;
            case Ending.Declined:
                Assert.False(result.Cancelled);
                Assert.Null(result.AccessToken);
                Assert.Contains("declined", result.Error);
                break;
            default:
                Assert.Equal(SocialLoginResult.Cancel(), result);
                break;
        }
    }

    [Fact]
    public async Task AnApplicationTheNetworkDoesNotKnowIsRefusedWithoutAPrompt()
    {
        await using var rig = await CloudRig.StartAsync(configure: f => f.DeviceInterval = 0.05);
        var client = rig.NewClient(values => values["Online:SocialClientToken"] = "wrong");
        bool prompted = false;
        var result = await client.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"], _ => prompted = true);
        Assert.Contains("Invalid OAuth access token", result.Error);
        Assert.False(prompted);
    }

    [Fact]
    public async Task OfflineTheLoginIsRefusedAtOnceAndNothingIsSent()
    {
        await using var rig = await CloudRig.StartAsync();
        var client = rig.NewClient(offline: true);
        var result = await client.SocialSignIn.LogInWithReadPermissionsAsync(["public_profile"]);
        Assert.NotNull(result.Error);
        Assert.False(client.Reachability.IsReachable);
        Assert.Equal(0, rig.Fake.RequestCount("/"));
    }

    private static async Task WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 100 && !condition(); i++) await Task.Delay(20);
        Assert.True(condition());
    }
}
