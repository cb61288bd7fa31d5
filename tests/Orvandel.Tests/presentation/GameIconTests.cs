/*
 * Checks the PNG writer against the decoder, the drawn game icon against the packaged picture, and
 * the byte layout of the icon file. The tests share no state; Packaging finds the repository's
 * folder for the one that reads a file.
 */
using Orvandel.Platform;
using Orvandel.Services.Local;

namespace Orvandel.Tests.Presentation;

public class GameIconTests
{
    /// <summary>
    /// Climbs from the test's output folder to the first parent that holds a "packaging" folder. At
    /// the root of the drive Parent is null and the assertion fails.
    /// </summary>
    private static string Packaging(string name)
    {
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !Directory.Exists(Path.Combine(folder.FullName, "packaging"))) folder = folder.Parent;
        Assert.NotNull(folder);
        return Path.Combine(folder!.FullName, "packaging", name);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]     // rows whose length is not a multiple of anything handy
    [InlineData(64, 64)]
    public void A_picture_written_as_png_reads_back_pixel_for_pixel(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        // Seeded from the size, so a failure repeats with the same bytes. Alpha is random too, so
        // colour under transparent pixels must survive.
        new Random(width * 31 + height).NextBytes(pixels);

        var back = PngDecoder.Decode(PngWriter.Encode(width, height, pixels));

        Assert.Equal(width, back.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(pixels, back.Pixels);
    }

    [Fact]
    public void The_packaged_icon_is_the_one_the_game_draws_now()
    {
        // A changed drawing needs "Orvandel icons packaging" to be run again; this says so instead of shipping a stale file.
        var kept = PngDecoder.Decode(File.ReadAllBytes(Packaging("orvandel.png")));
        var drawn = GameIcon.Draw(256);
        Assert.Equal(drawn.Width, kept.Width);
        Assert.True(drawn.Pixels.AsSpan().SequenceEqual(kept.Pixels), "packaging/orvandel.png is not what GameIcon draws; run the icons command again");
    }

    [Fact]
    public void The_icon_has_a_clear_outside_and_more_than_one_colour_inside()
    {
        var icon = GameIcon.Draw(64);
        Assert.Equal(0, icon.Pixels[3]);  // the rounded corner
        // Gathers fully opaque pixels only, so the half-clear blends along the edge cannot make up
        // the count.
        var colours = new HashSet<int>();
        for (int i = 0; i < icon.Pixels.Length; i += 4)
            if (icon.Pixels[i + 3] == 255) colours.Add(icon.Pixels[i] << 16 | icon.Pixels[i + 1] << 8 | icon.Pixels[i + 2]);
        Assert.True(colours.Count > 8, $"only {colours.Count} colours");
    }

    [Fact]
    public void The_icon_file_holds_each_picture_at_its_offset()
    {
        byte[] a = [1, 2, 3], b = [4, 5];
        var ico = GameIcon.IcoFile([(16, a), (256, b)]);
        Assert.Equal(2, BitConverter.ToUInt16(ico, 4));
        Assert.Equal(0, ico[6 + 16]);  // 256 is written as 0
        // The header takes 6 bytes and an entry 16, with the picture's offset at byte 12 of its
        // entry. Two entries end at 6 + 32 = 38, so the second picture starts at 38 + 3 = 41 and
        // runs to the end of the file.
        int second = BitConverter.ToInt32(ico, 6 + 16 + 12);
        Assert.Equal(6 + 32 + a.Length, second);
        Assert.Equal(b, ico[second..]);
    }
}
