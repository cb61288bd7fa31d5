/*
 * Checks the house ads through the tracked wrapper the game uses. A test builds a
 * HouseAdvertising, wraps it with Tracked, subscribes to Requested as the interface would, then
 * initialises and shows. Readiness needs three things together: initialisation done, a subscriber,
 * and reachability online. ShowAsync answers Failed when it cannot show, and otherwise completes
 * when the request handed to the subscriber is closed.
 */
using Orvandel.Services.Local;

namespace Orvandel.Services.Tests;

public sealed class AdvertisingTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so WaitIdle waits only for calls the
    /// same test started.
    /// </summary>
    private readonly ServiceCallTracker calls = new();

    /// <summary>The house ads as the game uses them: tracked, and not ready while <paramref name="reachability"/> says offline.</summary>
    private TrackedAdvertising Tracked(HouseAdvertising house, LocalReachability? reachability = null) =>
        new(house, calls, reachability ?? new LocalReachability());

    [Fact]
    public async Task InitialisationTakesItsMomentAndIsAskedForOnce()
    {
        // The delay must outlast the checks before WaitIdle; with zero, IsInitialized could
        // already be true there.
        var house = new HouseAdvertising(TimeSpan.FromMilliseconds(150));
        var ads = Tracked(house);
        // An empty handler is enough to count as an interface; without one IsReady would stay
        // false after initialisation.
        house.Requested += _ => { };
        Assert.False(ads.IsInitialized);
        Assert.False(ads.IsReady());

        var first = ads.InitializeAsync("house", false);
        // Asked of the house itself, below the wrapper: repeated calls hand back the very same
        // task instead of starting again.
        Assert.Same(house.InitializeAsync("house", false), house.InitializeAsync("house", false));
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
        var house = new HouseAdvertising(TimeSpan.Zero);
        var ads = Tracked(house);
        // Carries the request out of the handler, along with the kind of thread the handler ran
        // on, so the test can await the hand-over.
        var handed = new TaskCompletionSource<(InterstitialRequest request, bool pool)>();
        house.Requested += r => handed.TrySetResult((r, Thread.CurrentThread.IsThreadPoolThread));
        await ads.InitializeAsync("house", false);

        var shown = ads.ShowAsync("Restart");
        var (request, pool) = await handed.Task;
        Assert.True(pool);
        Assert.Equal("Restart", request.PlacementId);
        Assert.Equal(0, request.Number);
        Assert.Equal(HouseAdvertising.CloseAfterSeconds, request.CloseAfterSeconds);
        Assert.Same(request, house.Showing);
        // While one is up no second one is ready, and asking anyway fails at once.
        Assert.False(ads.IsReady());
        Assert.Equal(AdResult.Failed, await ads.ShowAsync("Restart"));
        Assert.False(shown.IsCompleted);

        request.Close(AdResult.Finished);
        // The first close decides the result: this second one neither throws nor turns Finished
        // into Skipped.
        request.Close(AdResult.Skipped);
        Assert.Equal(AdResult.Finished, await shown);
        Assert.Null(house.Showing);
        Assert.True(ads.IsReady());
    }

    [Fact]
    public async Task NotReadyWithoutAnInterfaceToDrawItOrOffline()
    {
        var alone = Tracked(new HouseAdvertising(TimeSpan.Zero));
        await alone.InitializeAsync("house", false);
        Assert.False(alone.IsReady());
        Assert.Equal(AdResult.Failed, await alone.ShowAsync("Restart"));

        var reachability = new LocalReachability();
        var house = new HouseAdvertising(TimeSpan.Zero);
        var ads = Tracked(house, reachability);
        int handed = 0;
        house.Requested += _ => handed++;
        await ads.InitializeAsync("house", false);
        Assert.True(ads.IsReady());
        // Going offline takes effect after initialisation too, and the handler is then not called,
        // so handed stays 0.
        reachability.Offline = true;
        Assert.False(ads.IsReady());
        Assert.Equal(AdResult.Failed, await ads.ShowAsync("Restart"));
        Assert.Equal(0, handed);
    }

    [Fact]
    public async Task InterfaceThatFailsToTakeItLeavesTheServiceUsable()
    {
        var house = new HouseAdvertising(TimeSpan.Zero);
        var ads = Tracked(house);
        bool fail = true;
        // The handler throws while fail is set; ShowAsync turns that into Failed, and the ad must
        // not remain as the one showing, or IsReady would be false below.
        house.Requested += r => { if (fail) throw new InvalidOperationException("no canvas"); };
        await ads.InitializeAsync("house", false);
        Assert.Equal(AdResult.Failed, await ads.ShowAsync("Restart"));
        calls.WaitIdle(TimeSpan.FromSeconds(10));
        fail = false;
        Assert.True(ads.IsReady());
    }
}
