/*
 * Checks that encoding and then decoding gives back the same size and bytes, alpha included, for
 * random pixels whose seed comes from the size, so a failing case repeats exactly.
 */
namespace Orvandel.Platform.Tests;

public class PngEncoderTests
{
    [Theory]
    [InlineData(1, 1)]
    [InlineData(7, 3)]     // rows whose length is not a multiple of anything handy
    [InlineData(64, 64)]
    public void What_is_written_reads_back_pixel_for_pixel(int width, int height)
    {
        var pixels = new byte[width * height * 4];
        var random = new Random(width * 31 + height);
        random.NextBytes(pixels);
        var image = new Texture2D(width, height, pixels);

        var back = PngDecoder.Decode(PngEncoder.Encode(image));

        Assert.Equal(width, back.Width);
        Assert.Equal(height, back.Height);
        Assert.Equal(pixels, back.Pixels);
    }
}
