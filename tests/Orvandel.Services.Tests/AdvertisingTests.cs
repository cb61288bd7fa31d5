using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class AdvertisingTests
{
    private readonly ServiceCallTracker calls = new();

    [Fact]
    public async Task InitialisationTakesItsMomentAndIsAskedForOnce()
    {
        var ads = new HouseAdvertising(calls, TimeSpan.FromMilliseconds(150));
        ads.Requested += _ => { };
        Assert.False(ads.IsInitialized);
        Assert.False(ads.IsReady());

        var first = ads.InitializeAsync("house", false);
        var second = ads.InitializeAsync("house", false);
        Assert.Same(first, second);
        Assert.False(ads.IsInitialized);
        // A headless frame waits for the moment to pass, so the next frame sees it initialised.
        Assert.True(calls.WaitIdle(TimeSpan.FromSeconds(10)));
        Assert.True(ads.IsInitialized);
        Assert.True(ads.IsReady());
        await first;
    }

    [Fact]
    public async Task ShowHandsTheInterstitialToTheInterfaceAndEndsWhenClosed()
    {
        var ads = new HouseAdvertising(calls, TimeSpan.Zero);
        var handed = new TaskCompletionSource<(InterstitialRequest request, bool pool)>();
        ads.Requested += r => handed.TrySetResult((r, Thread.CurrentThread.IsThreadPoolThread));
        await ads.InitializeAsync("house", false);

        var shown = ads.ShowAsync("Restart");
        var (request, pool) = await handed.Task;
        Assert.True(pool);
        Assert.Equal("Restart", request.PlacementId);
        Assert.Equal(0, request.Number);
        Assert.Equal(HouseAdvertising.CloseAfterSeconds, request.CloseAfterSeconds);
        Assert.Same(request, ads.Showing);
        // While one is up no second one is ready, and asking anyway fails at once.
        Assert.False(ads.IsReady());
        Assert.Equal(AdResult.Failed, await ads.ShowAsync("Restart"));
        Assert.False(shown.IsCompleted);

        request.Close(AdResult.Finished);
        request.Close(AdResult.Skipped);
        Assert.Equal(AdResult.Finished, await shown);
        Assert.Null(ads.Showing);
        Assert.True(ads.IsReady());
    }

    [Fact]
    public async Task NotReadyWithoutAnInterfaceToDrawItOrOffline()
    {
        var alone = new HouseAdvertising(calls, TimeSpan.Zero);
        await alone.InitializeAsync("house", false);
        Assert.False(alone.IsReady());
        Assert.Equal(AdResult.Failed, await alone.ShowAsync("Restart"));

        var reachability = new LocalReachability();
        var ads = new HouseAdvertising(calls, TimeSpan.Zero, null, reachability);
        ads.Requested += _ => { };
        await ads.InitializeAsync("house", false);
        Assert.True(ads.IsReady());
        reachability.Offline = true;
        Assert.False(ads.IsReady());
    }

    [Fact]
    public async Task InterfaceThatFailsToTakeItLeavesTheServiceUsable()
    {
        var ads = new HouseAdvertising(calls, TimeSpan.Zero);
        bool fail = true;
        ads.Requested += r => { if (fail) throw new InvalidOperationException("no canvas"); };
        await ads.InitializeAsync("house", false);
        Assert.Equal(AdResult.Failed, await ads.ShowAsync("Restart"));
        calls.WaitIdle(TimeSpan.FromSeconds(10));
        fail = false;
        Assert.True(ads.IsReady());
    }
}
