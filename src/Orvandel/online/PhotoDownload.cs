using Orvandel.Platform;
using Orvandel.Services;

namespace Orvandel;

/// <summary>
/// One player's photo on its way: downloaded and decoded on a service thread, then handed to the game's thread through
/// the world's reply queue, where the board's row picks it up once <see cref="Done"/>.
/// </summary>
public sealed class PhotoDownload
{
    private bool done;
    private Texture2D? texture;
    private string? error;

    /// <summary>Whether the download has ended, well or not.</summary>
    public bool Done => done;

    /// <summary>The photo, once <see cref="Done"/>; null after a failure.</summary>
    public Texture2D? Texture => texture;

    /// <summary>What went wrong, once <see cref="Done"/>; null after a success.</summary>
    public string? Error => error;

    /// <summary>The most pixels a board photo may have: enough for any profile picture, far from what a hostile one could ask.</summary>
    public const int MaxPixels = 1024 * 1024;

    /// <summary>
    /// Starts fetching <paramref name="address"/> through <paramref name="services"/>; the end arrives through
    /// <paramref name="replies"/>. The download is not one of the calls a headless frame waits for: the photo changes
    /// nothing in the run, so a seed plays the same either way.
    /// </summary>
    public static PhotoDownload Start(OnlineServices services, ReplyQueue replies, string address)
    {
        var download = new PhotoDownload();
        services.Images.DownloadAsync(address).ContinueWith(call =>
        {
            Texture2D? texture = null;
            string? error = null;
            if (call.IsCompletedSuccessfully)
            {
                try { texture = PngDecoder.Decode(call.Result, MaxPixels); }
                catch (InvalidDataException e) { error = "The photo at " + LoggedAddress.Of(address) + " cannot be read: " + e.Message; }
            }
            else
            {
                error = call.IsCanceled ? "The photo download was cancelled" : call.Exception?.GetBaseException().Message ?? "The photo download failed";
            }
            replies.Post(() =>
            {
                download.texture = texture;
                download.error = error;
                download.done = true;
            });
        }, CancellationToken.None, TaskContinuationOptions.None, TaskScheduler.Default);
        return download;
    }

    /// <summary>A download that has already failed with <paramref name="message"/>.</summary>
    public static PhotoDownload Failed(string message) => new() { error = message, done = true };
}
