/*
 * Steps an online scene by hand to check two things: the interstitial, from request through
 * countdown to closing, and the photos that reach leaderboard rows. Nothing in the game advances
 * until a test runs seconds or frames, so each request or row change is followed by such a step
 * before its result is read. The photo tests go through the board's rows, except the size test,
 * which starts a download directly on a PNG built in memory and drains the replies itself. Each
 * test disposes its scene.
 */
using Orvandel.Platform;
using Orvandel.Services.Local;
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

/// <summary>Presses Esc once, on the frame it is told to.</summary>
internal sealed class EscapeKey : IInputSource
{
    /// <summary>
    /// One-shot request: a test sets it and Fill clears it on the next frame it is called, so
    /// running several frames still gives a single press.
    /// </summary>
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
    /// <summary>
    /// The caller owns the returned scene and must dispose it. The view is read only after the
    /// scene has run for 1.5 s.
    /// </summary>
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
        // Adverts are numbered from 0 and a second one gets 1, as the next test shows, so 0 also
        // rules out the two requests being shown one after the other.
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
        // The provider keeps its own Showing, checked beside the view's so that closing the panel
        // is also seen to end the advert there.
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
        // With the 0.2 s already run this makes 3.2 s, just past the countdown from 3, so the
        // close button must be out.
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
        // The view exists here, since the scene was built with the interstitial, so null means
        // that nothing was shown.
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
        // Rows count from 0, so 60 points come third on this day's board. A missing name would
        // give -1 and fail here too.
        Assert.Equal(2, row);
        // The download takes an unknown number of frames, so this waits for the sprite to change
        // instead of running a fixed time.
        online.FramesUntil(() => online.Ui.photoImage[row].Sprite != fallback);
        var photo = online.Ui.photoImage[row].Sprite;
        Assert.NotNull(photo);
        Assert.NotSame(fallback, photo);
        Assert.True(photo!.Texture.Width > 1);
        Assert.Equal(System.Numerics.Vector2.Zero, photo.Pivot);
        // Looks at rows 0 to 6 without the player's own; row 7 is left out.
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
        // Index -1 is expected to land on row 7 as well. This entry has no photo address, so the
        // row must end with the default even though the earlier entry's download was already
        // started.
        ui.ChangeLeaderboard(-1, "mine", 0, 12, "", true);
        online.Scene.Frames(3);
        Assert.Same(DefaultPhoto.Sprite, ui.photoImage[7].Sprite);

        ui.ChangeLeaderboard(0, "someone", 1, -1, user.PhotoUrl, false);
        // Comes before any frame has run, while the photo is still on its way. The row must then
        // stay without a sprite: neither the late photo nor the default may appear.
        ui.ResetLeaderboard();
        online.Scene.Frames(3);
        Assert.Null(ui.photoImage[0].Sprite);

        ui.ChangeLeaderboard(1, "broken", 1, -1, "file:///no/such/photo.png", false);
        online.Scene.Frames(3);
        Assert.Same(DefaultPhoto.Sprite, ui.photoImage[1].Sprite);
    }

    /// <summary>A grey PNG of <paramref name="side"/> × <paramref name="side"/> pixels, all black: a few kilobytes that unpack to megabytes.</summary>
    private static byte[] BlackPng(int side)
    {
        // Writes one PNG chunk: big-endian length, four-letter type, data, then four bytes for the
        // checksum, left at zero and not computed. The length counts the data alone.
        static void Chunk(MemoryStream png, string type, byte[] data)
        {
            var length = new byte[4];
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
            png.Write(length);
            png.Write(System.Text.Encoding.ASCII.GetBytes(type));
            png.Write(data);
            png.Write(new byte[4]);
        }
        // Width fills bytes 0 to 3, height 4 to 7, and byte 8 is the bit depth. The zeros left
        // after it mean greyscale without interlacing, hence one byte a pixel.
        var header = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header, side);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), side);
        header[8] = 8;
        var pixels = new MemoryStream();
        // Each row is one filter byte plus its pixels, so side 2048 gives 2048 × 2049 = 4,196,352
        // bytes. The stream must be closed before the pixels are read, or the end of the
        // compressed data would be missing; leaveOpen keeps the buffer usable.
        using (var zlib = new System.IO.Compression.ZLibStream(pixels, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
            zlib.Write(new byte[side * (side + 1)]);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", pixels.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    [Theory]
    [InlineData(64, true)]
    [InlineData(2048, false)]    // more pixels than a board photo needs: refused before it is unpacked
    public void APhotoWhoseHeaderAsksForTooManyPixelsIsRefused(int side, bool shown)
    {
        using var online = new OnlineScene();
        string file = Path.Combine(online.Folder, "photo.png");
        File.WriteAllBytes(file, BlackPng(side));
        var replies = online.Scene.World.Replies;
        var download = PhotoDownload.Start(online.Services, replies, new Uri(file).AbsoluteUri);
        // The end of the download reaches the game at the start of a frame, as every reply does.
        SpinWait.SpinUntil(() => { replies.Drain(); return download.Done; }, TimeSpan.FromSeconds(20));
        // The spin's own result is dropped, so this is where a download that outlasts the 20 s
        // fails the test.
        Assert.True(download.Done);
        Assert.Equal(shown, download.Texture is not null);
        if (!shown) Assert.Contains("more than a photo here may have", download.Error);
    }

    [Fact]
    public void APhotoThatNeverArrivesDoesNotHoldTheFrames()
    {
        // Port 0 lets the system pick a free one. The listener takes connections but never
        // answers, and being declared before the scene it is disposed after it.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        using var online = new OnlineScene();
        online.Scene.RunSeconds(1.5);
        online.Ui.ChangeLeaderboard(0, "someone", 1, -1, $"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}/photo.png", false);
        online.Scene.Frames(3);
        // The frames went on while the download is still under way: nothing a headless frame waits for is counted,
        // and the download's own time limit has not run out.
        Assert.Equal(0, online.Services.Calls.InFlight);
        Assert.DoesNotContain(online.GameLines, l => l.Contains("photo"));
        Assert.Same(online.Ui.defaultPhotoImage, online.Ui.photoImage[0].Sprite);
    }
}
