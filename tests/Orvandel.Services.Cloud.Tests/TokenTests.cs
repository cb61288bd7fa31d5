/*
 * Follows the id token through its life with a clock that the tests move, and counts renewals and
 * database requests on the fake. Two situations are kept apart: the client sees by the clock that
 * the token is ending, or the backend refuses a token that still looks young. The first must cost
 * no refused request, the second just one renewal and one repeat.
 */
using Orvandel.CloudFake;

namespace Orvandel.Services.Cloud.Tests;

/// <summary>The id token's renewal: ahead of its end, and once more when the backend refuses it anyway.</summary>
public sealed class TokenTests
{
    [Theory]
    [InlineData(50, 0)]       // young: used as it is
    [InlineData(3500, 1)]     // near its end: renewed first, while it would still have worked
    [InlineData(3700, 1)]     // already run out: renewed first, no refused request on the way
    public async Task TheIdTokenIsRenewedBeforeItRunsOut(int minutesLater, int renewals)
    {
        await using var rig = await CloudRig.StartAsync();
        var user = await rig.SignInAsync("Ada");
        // The value counts seconds: 3500 is 58 minutes and 20 seconds after the sign-in.
        rig.Clock.Advance(TimeSpan.FromSeconds(minutesLater));
        int databaseRequests = rig.Fake.RequestCount(CloudFake.CloudFake.DatabasePath);

        await CloudRig.Day(rig.Services, 2026, 12, 24).Child(user.UserId).SetRawJsonValueAsync(CloudRig.Record(user, 9));

        Assert.Equal(renewals, rig.Fake.Refreshes);
        // Just one more database request, so a token near or past its end was replaced before
        // sending and not after a refusal.
        Assert.Equal(databaseRequests + 1, rig.Fake.RequestCount(CloudFake.CloudFake.DatabasePath));
    }

    [Fact]
    public async Task ManyCallsAtTheEndOfATokenRenewItOnce()
    {
        await using var rig = await CloudRig.StartAsync();
        var user = await rig.SignInAsync("Ada");
        // 59 minutes are 3540 seconds, between the two cases above that each call for a renewal.
        rig.Clock.Advance(TimeSpan.FromMinutes(59));
        // Eight reads find the ending token at the same time and have to share one renewal instead
        // of starting one each.
        await Task.WhenAll(Enumerable.Range(1, 8).Select(day => CloudRig.Day(rig.Services, 2026, 12, day).GetValueAsync()));
        Assert.Equal(1, rig.Fake.Refreshes);
    }

    [Fact]
    public async Task ARefusedTokenIsRenewedOnceAndTheRequestSentAgain()
    {
        await using var rig = await CloudRig.StartAsync();
        var user = await rig.SignInAsync("Ada");
        // Only the fake changes its mind; the clock has not moved, so the client learns of it from
        // the refused request.
        rig.Fake.RevokeIdTokens();

        await CloudRig.Day(rig.Services, 2026, 12, 24).Child(user.UserId).SetRawJsonValueAsync(CloudRig.Record(user, 9));

        Assert.Equal(1, rig.Fake.Refreshes);
        Assert.Contains("\"score\":9", rig.Fake.Read("score/2026/12/24/" + user.UserId));
    }

    [Fact]
    public async Task ATokenRefusedAgainAfterRenewalFailsWithoutLooping()
    {
        await using var rig = await CloudRig.StartAsync();
        await rig.SignInAsync("Ada");
        // The fault covers the database path alone, so the renewal itself succeeds and only the
        // repeated request fails again.
        await rig.Fake.FailAsync(Fault.Unauthorized, CloudFake.CloudFake.DatabasePath);
        int before = rig.Fake.RequestCount(CloudFake.CloudFake.DatabasePath);

        var e = await Assert.ThrowsAsync<ServiceException>(() => CloudRig.Day(rig.Services, 2026, 12, 24).GetValueAsync());

        Assert.Equal(ServiceError.InvalidToken, e.Error);
        Assert.Equal(1, rig.Fake.Refreshes);
        // Two requests: the first try and the one after the renewal. A third would be the start of
        // a loop.
        Assert.Equal(before + 2, rig.Fake.RequestCount(CloudFake.CloudFake.DatabasePath));
    }

    [Fact]
    public async Task ARefreshTokenTheServiceNoLongerKnowsEndsTheCallAsARefusedSignIn()
    {
        await using var rig = await CloudRig.StartAsync();
        await rig.SignInAsync("Ada");
        rig.Fake.RevokeIdTokens();
        // The read is refused because of the revoked token, and the renewal that follows is
        // refused as well. The caller gets InvalidToken, the same error as for a refused sign-in.
        await rig.Fake.FailAsync(Fault.Unauthorized, CloudFake.CloudFake.TokenPath);
        var e = await Assert.ThrowsAsync<ServiceException>(() => CloudRig.Day(rig.Services, 2026, 12, 24).GetValueAsync());
        Assert.Equal(ServiceError.InvalidToken, e.Error);
    }
}
