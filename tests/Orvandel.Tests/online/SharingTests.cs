/*
 * Checks the sharing of the day's score, from the click on the share button to the opened feed
 * link. The scene takes a capture, uploads it under the player's id and the UTC day, and builds a
 * link whose values pass through FeedLink.Escape. The escaping is tested alone first, then the
 * whole path with a working capture, then with an upload that fails.
 */
using Orvandel.Tests.Presentation;

namespace Orvandel.Tests.Online;

public class SharingTests
{
    /// <summary>
    /// Text is escaped as UTF-8 bytes in lower-case hex, so "ë" becomes %c3%ab, while a space
    /// becomes a plus sign. The fifth case lists the punctuation that stays as it is.
    /// </summary>
    [Theory]
    [InlineData("#orvandel", "%23orvandel")]
    [InlineData("https://www.facebook.com/", "https%3a%2f%2fwww.facebook.com%2f")]
    [InlineData("Zoë Ana", "Zo%c3%ab+Ana")]
    [InlineData("a&b=c?d;e", "a%26b%3dc%3fd%3be")]
    [InlineData("~*-_.()", "~*-_.()")]
    [InlineData("\n\t\u007f", "%0a%09%7f")]
    [InlineData("@<>\"'\\!%+$,{}|^[]`", "%40%3c%3e%22%27%5c%21%25%2b%24%2c%7b%7d%7c%5e%5b%5d%60")]
    public void FeedValuesAreEscapedByteByByte(string value, string escaped) => Assert.Equal(escaped, FeedLink.Escape(value));

    [Theory]
    // local time 00:30 on 7 March in a zone ten hours east of UTC: the capture is named by the local day, the
    // picture in the storage by the UTC day, without leading zeros
    [InlineData(2021, 3, 6, 14, 30, 10.0, "Screenshot_07-03-2021-00-30-00.png", "/screenshot6-3-2021.jpg")]
    [InlineData(2020, 12, 31, 23, 59, 0.0, "Screenshot_31-12-2020-23-59-00.png", "/screenshot31-12-2020.jpg")]
    public void SharingUploadsThePictureOfTheDayAndOpensTheFeedLink(int y, int m, int d, int hour, int minute, double zone, string capture, string cloud)
    {
        var clock = new FixedClock(new DateTimeOffset(y, m, d, hour, minute, 0, TimeSpan.Zero), zone);
        using var online = new OnlineScene(clock: clock);
        // Stands in for the screen capture with a four-byte file; the upload only needs a file to
        // be there.
        online.World.Capturer = path => File.WriteAllBytes(path, [0x89, 1, 2, 3]);
        var user = online.SignIn();
        online.Online.CheckHighScores(57, true, true);
        online.Scene.RunSeconds(3);
        var share = online.Scene.Find("Leaderboard Panel/Share Button");
        Assert.True(share.ActiveSelf);

        online.Scene.Click("Leaderboard Panel/Share Button");
        online.Scene.Frames();
        // The button is hidden for the capture and must be back once the overlay is up.
        Assert.False(share.ActiveSelf);
        online.Scene.RunSeconds(0.2);
        Assert.True(online.Scene.OverlayShown);
        Assert.True(share.ActiveSelf);
        online.Scene.RunSeconds(1.5);

        Assert.Equal(capture, online.Online.screenshotFilename);
        Assert.True(File.Exists(Path.Combine(online.Folder, capture)));
        Assert.Equal(user.UserId + cloud, online.Online.cloudFilename);
        // The cloud name starts with a slash, and Path.Combine would take such a part as a root
        // and drop the folders before it, so the slash is trimmed.
        Assert.True(File.Exists(Path.Combine(online.Folder, "storage", "images", user.UserId, cloud.TrimStart('/'))));
        Assert.False(online.Scene.OverlayShown);
        var link = Assert.Single(online.OpenedLinks);
        // The middle of the picture's address depends on the temporary folder, so only the start
        // and the end of the link are compared.
        Assert.StartsWith("https://www.facebook.com/dialog/feed?app_id=12345&redirect_uri=https%3a%2f%2fwww.facebook.com%2f"
            + "&quote=Beat+my+best+score+of+the+day%3a+57+points%21+Available+for+free+on+Google+Play&hashtag=%23orvandel&picture=file%3a%2f%2f%2f", link);
        Assert.EndsWith(FeedLink.Escape(user.UserId + cloud), link);

        // A second share the same day replaces the picture and links the same address.
        online.Scene.Click("Leaderboard Panel/Share Button");
        online.Scene.RunSeconds(2);
        Assert.Equal(2, online.OpenedLinks.Count);
        Assert.Equal(link, online.OpenedLinks[1]);
    }

    [Fact]
    public void AFailedUploadTakesTheOverlayAwayAndOpensNothing()
    {
        using var online = new OnlineScene(clock: new FixedClock(new DateTimeOffset(2021, 3, 7, 12, 0, 0, TimeSpan.Zero)));
        // No capture is written, so there is nothing to upload.
        online.SignIn();
        online.Online.CheckHighScores(5, true, true);
        online.Scene.RunSeconds(3);
        online.Scene.Click("Leaderboard Panel/Share Button");
        online.Scene.RunSeconds(2);
        Assert.True(online.Scene.Logged("upload screenshot failed"));
        Assert.False(online.Scene.OverlayShown);
        Assert.Empty(online.OpenedLinks);
        // The button has to return after a failure too, or the player could not try again.
        Assert.True(online.Scene.Find("Leaderboard Panel/Share Button").ActiveSelf);
    }
}
