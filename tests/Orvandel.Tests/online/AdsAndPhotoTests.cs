using Orvandel.Platform;
using Orvandel.Services.Local;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

/// <summary>Presses Esc once, on the frame it is told to.</summary>
internal sealed class EscapeKey : IInputSource
{
    public bool Press;

    public void Fill(InputFrame frame, World world)
    {
        if (!Press) return;
        Press = false;
        frame.PressKey(Key.Escape);
    }
}

public class AdsAndPhotoTests
{
    private static (OnlineScene Online, InitializeAdsScript Ads, HouseInterstitialScript View) WithAds()
    {
        var online = new OnlineScene(interstitial: true);
        var ads = new SceneObject("Ads").AddComponent<InitializeAdsScript>();
        online.Scene.RunSeconds(1.5);
        return (online, ads, HouseInterstitialScript.instance!);
    }

    [Fact]
    public void ASecondRequestReplacesTheOneWaitingForInitialisationAndOneAdIsShown()
    {
        var (online, ads, view) = WithAds();
        using var _ = online;
        ads.ShowInterstitialAd();
        ads.ShowInterstitialAd();
        online.Scene.RunSeconds(0.5);
        Assert.Single(online.GameLines, "ADS ready! Show interstitial!");
        Assert.Equal(0, view.Showing?.Number);
        Assert.True(view.panelObj.ActiveInHierarchy);
        // The game is not paused for it.
        Assert.Equal(1f, online.World.Time.TimeScale);
    }

    [Fact]
    public void TheCloseButtonComesAfterTheCountdownAndEscClosesAtAnyTime()
    {
        var (online, ads, view) = WithAds();
        using var _ = online;
        var house = (HouseAdvertising)online.Services.Providers.Advertising;
        var esc = new EscapeKey();
        online.World.InputSources.Add(esc);

        ads.ShowInterstitialAd();
        online.Scene.RunSeconds(0.5);
        Assert.NotNull(house.Showing);
        Assert.False(view.closeButtonObj.ActiveSelf);
        Assert.Equal("close in 3", view.countdownText.Text);
        Assert.NotNull(view.pictureImage.Sprite);
        Assert.Equal(InterstitialPictures.Tips[0], view.tipText.Text);
        esc.Press = true;
        online.Scene.Frames(2);
        Assert.Null(view.Showing);
        Assert.False(view.panelObj.ActiveSelf);
        Assert.Null(house.Showing);

        ads.ShowInterstitialAd();
        online.Scene.RunSeconds(0.2);
        Assert.Equal(1, view.Showing?.Number);
        Assert.Equal(InterstitialPictures.Tips[1], view.tipText.Text);
        online.Scene.RunSeconds(3);
        Assert.True(view.closeButtonObj.ActiveSelf);
        view.closeButtonObj.GetComponent<Button>()!.OnClick.Invoke();
        online.Scene.Frames();
        Assert.False(view.panelObj.ActiveSelf);
        Assert.Null(house.Showing);
    }

    [Fact]
    public void OfflineNoAdIsAskedFor()
    {
        using var online = new OnlineScene(offline: true, interstitial: true);
        var ads = new SceneObject("Ads").AddComponent<InitializeAdsScript>();
        online.Scene.RunSeconds(1);
        ads.ShowInterstitialAd();
        online.Scene.RunSeconds(1);
        Assert.Contains("Trying to show interstitial Ads! no connection!", online.GameLines);
        Assert.False(online.Services.Advertising.IsInitialized);
        Assert.Null(HouseInterstitialScript.instance!.Showing);
    }

    [Fact]
    public void ThePlayersPhotoIsDownloadedOntoTheirRowAndTheRegularsKeepTheDefault()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        var fallback = DefaultPhoto.Sprite;
        online.Ui.defaultPhotoImage = fallback;
        online.SignIn();
        online.Online.CheckHighScores(60, true, true);
        online.Scene.RunSeconds(3);
        int row = Array.IndexOf(online.Names(), OnlineScene.PlayerName);
        Assert.Equal(2, row);
        var photo = online.Ui.photoImage[row].Sprite;
        Assert.NotNull(photo);
        Assert.NotSame(fallback, photo);
        Assert.True(photo!.Texture.Width > 1);
        Assert.Equal(System.Numerics.Vector2.Zero, photo.Pivot);
        Assert.All(online.Ui.photoImage.Where((_, i) => i != row && i < 7), image => Assert.Same(fallback, image.Sprite));
    }

    [Fact]
    public void ARowKeepsThePhotoOfItsLastEntryAndAResetDropsThePhotosOnTheWay()
    {
        using var online = new OnlineScene();
        var user = online.SignIn();
        var ui = online.Ui;
        ui.defaultPhotoImage = DefaultPhoto.Sprite;

        ui.ChangeLeaderboard(7, "first", 1, -1, user.PhotoUrl, false);
        ui.ChangeLeaderboard(-1, "mine", 0, 12, "", true);
        online.Scene.Frames(3);
        Assert.Same(DefaultPhoto.Sprite, ui.photoImage[7].Sprite);

        ui.ChangeLeaderboard(0, "someone", 1, -1, user.PhotoUrl, false);
        ui.ResetLeaderboard();
        online.Scene.Frames(3);
        Assert.Null(ui.photoImage[0].Sprite);

        ui.ChangeLeaderboard(1, "broken", 1, -1, "file:///no/such/photo.png", false);
        online.Scene.Frames(3);
        Assert.Same(DefaultPhoto.Sprite, ui.photoImage[1].Sprite);
    }
}
