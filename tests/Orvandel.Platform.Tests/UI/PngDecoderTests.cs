/*
 * Checks PngDecoder against PNG data built here by hand, so that the decoder is tested on row
 * filters of the test's choosing. Encode filters and compresses the pixels and wraps them in
 * chunks through Chunk; the tests then decode the result and compare it, or cut it short and
 * expect a refusal.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.UI;

public class PngDecoderTests
{
    /// <summary>
    /// Five rows let y % 5 use each of the five filters once.
    /// </summary>
    private const int W = 5, H = 5;

    /// <summary>A PNG of <paramref name="rgba"/> whose rows use the filters 0 to 4 in turn, as encoders do.</summary>
    private static byte[] Encode(byte[] rgba, int colorType, int channels)
    {
        int stride = W * channels;
        var raw = new MemoryStream();
        var previous = new byte[stride];
        for (int y = 0; y < H; y++)
        {
            var row = new byte[stride];
            // The source has four bytes a pixel; with three channels the alpha byte is left out.
            for (int x = 0; x < W; x++)
                for (int c = 0; c < channels; c++) row[x * channels + c] = rgba[(y * W + x) * 4 + c];
            int filter = y % 5;
            raw.WriteByte((byte)filter);
            for (int i = 0; i < stride; i++)
            {
                // The neighbours to the left, above and above left, one whole pixel back rather
                // than one byte. Those outside the image count as 0.
                int a = i >= channels ? row[i - channels] : 0, b = previous[i], c = i >= channels ? previous[i - channels] : 0;
                int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                // Ties go to the left, then to the one above; the decoder must break them in the
                // same order.
                int paeth = pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
                int predicted = filter switch { 0 => 0, 1 => a, 2 => b, 3 => (a + b) >> 1, _ => paeth };
                // The cast wraps modulo 256: 5 - 10 is stored as 251, and the decoder's 251 + 10
                // wraps back to 5.
                raw.WriteByte((byte)(row[i] - predicted));
            }
            previous = row;
        }
        var idat = new MemoryStream();
        // The stream has to be disposed before idat is read, as that writes out the last
        // compressed data.
        using (var z = new ZLibStream(idat, CompressionLevel.Fastest, leaveOpen: true)) raw.WriteTo(z);
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, W);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), H);
        // Eight bits a channel. The last three header bytes stay 0: standard compression and
        // filtering, no interlacing.
        header[8] = 8;
        header[9] = (byte)colorType;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", idat.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    // The decoder does not check the checksums, so they are left as zero.
    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> length = stackalloc byte[4];
        // The length counts the data only, not the type or the checksum.
        BinaryPrimitives.WriteInt32BigEndian(length, data.Length);
        to.Write(length);
        to.Write(Encoding.ASCII.GetBytes(type));
        to.Write(data);
        to.Write(new byte[4]);
    }

    [Theory]
    [InlineData(6, 4)]
    [InlineData(2, 3)]
    public void EveryRowFilterDecodesToTheOriginalPixels(int colorType, int channels)
    {
        var rgba = new byte[W * H * 4];
        var random = new Random(3);
        random.NextBytes(rgba);
        // A file without alpha decodes as opaque, so the expected pixels must be opaque too.
        if (channels == 3) for (int i = 3; i < rgba.Length; i += 4) rgba[i] = 255;

        var texture = PngDecoder.Decode(Encode(rgba, colorType, channels));

        Assert.Equal((W, H), (texture.Width, texture.Height));
        Assert.Equal(rgba, texture.Pixels);
    }

    [Fact]
    public void WhatIsNotAPngIsRefused()
    {
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode("GIF89a not a png"u8));
        var png = Encode(new byte[W * H * 4], 6, 4);
        // The end chunk takes 12 bytes, so cutting 20 also removes the last 8 of the data chunk,
        // which then claims more than is left.
        Assert.Throws<InvalidDataException>(() => PngDecoder.Decode(png.AsSpan(0, png.Length - 20)));
    }
}
