/*
 * Turns the bytes of a PNG into RGBA pixels, four bytes each, in two stages. Decode first walks
 * the chunks, checking the header and gathering palette, palette alpha and compressed data, and
 * stops at the end chunk. It then unpacks the gathered data into filtered rows and rebuilds them
 * from the top down, since Unfilter needs the finished row above. Nothing is kept between calls:
 * the working buffers are locals of Decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Orvandel.Platform;

/// <summary>
/// Reads PNG pictures into textures: 8 bits per channel, grey, grey with alpha, RGB, RGBA or a palette, not
/// interlaced. Enough for the players' photos; anything else is refused with an <see cref="InvalidDataException"/>.
/// Safe to call from any thread.
/// </summary>
public static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>The largest side accepted, so a hostile file cannot ask for gigabytes.</summary>
    public const int MaxSide = 4096;

    /// <summary>
    /// The picture in <paramref name="png"/>. One whose header declares more than <paramref name="maxPixels"/> pixels
    /// is refused before anything is unpacked.
    /// </summary>
    public static Texture2D Decode(ReadOnlySpan<byte> png, long maxPixels = (long)MaxSide * MaxSide)
    {
        if (png.Length < 8 || !png[..8].SequenceEqual(Signature)) throw new InvalidDataException("Not a PNG picture.");
        int width = 0, height = 0, colorType = -1, channels = 0;
        byte[]? palette = null;
        byte[]? paletteAlpha = null;
        using var compressed = new MemoryStream();
        int at = 8;
        while (true)
        {
            // Each turn needs the 8 bytes of length and type; a file that stops before its end
            // chunk fails here instead of reading past the span.
            if (at + 8 > png.Length) throw new InvalidDataException("The PNG picture ends early.");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            var type = png.Slice(at + 4, 4);
            // The 12 bytes are the length, type and checksum fields around the data. The sum is
            // taken as a long, so a declared length near the int limit cannot wrap round and pass.
            if (length < 0 || at + 12 + (long)length > png.Length) throw new InvalidDataException("The PNG picture ends early.");
            var data = png.Slice(at + 8, length);
            at += 12 + length;
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) throw new InvalidDataException("The PNG header is too short.");
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                int depth = data[8];
                colorType = data[9];
                int interlace = data[12];
                // Samples per pixel for each colour type; a palette picture stores one index. Zero
                // marks a type that is not read, and after the loop it also shows that no header
                // came.
                channels = colorType switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) throw new InvalidDataException("The PNG picture's size is out of range.");
                // Multiplied as long and checked while still in the header, ahead of the pixel
                // buffers. The side limit also keeps their sizes within an int: 4096 × 4096 × 4 is
                // 67,108,864.
                if ((long)width * height > maxPixels) throw new InvalidDataException($"The PNG picture is {width} × {height} pixels, more than a photo here may have.");
                if (depth != 8 || channels == 0 || interlace != 0) throw new InvalidDataException("Only 8-bit, non-interlaced PNG pictures are read.");
            }
            else if (type.SequenceEqual("PLTE"u8)) palette = data.ToArray();
            else if (type.SequenceEqual("tRNS"u8)) paletteAlpha = data.ToArray();
            else if (type.SequenceEqual("IDAT"u8)) compressed.Write(data);
            else if (type.SequenceEqual("IEND"u8)) break;
        }
        if (channels == 0) throw new InvalidDataException("The PNG picture has no header.");
        if (colorType == 3 && palette is null) throw new InvalidDataException("The PNG picture has no palette.");

        int stride = width * channels;
        // Every row is preceded by one byte naming its filter, hence stride + 1. An RGB picture 10
        // pixels wide has a stride of 30 and takes 31 bytes a row.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        // The data chunks form one zlib stream that may be cut at any byte, so it is unpacked only
        // after they have been joined.
        using (var zlib = new ZLibStream(compressed, CompressionMode.Decompress))
        {
            int read = 0;
            while (read < raw.Length)
            {
                // A read may return fewer bytes than asked for, so it repeats until the buffer is
                // full; zero means the stream ended too soon.
                int n = zlib.Read(raw, read, raw.Length - read);
                if (n == 0) throw new InvalidDataException("The PNG picture's pixels end early.");
                read += n;
            }
        }

        var pixels = new byte[width * height * 4];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var row = new byte[stride];
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            Array.Copy(raw, y * (stride + 1) + 1, row, 0, stride);
            Unfilter(filter, row, previous, channels);
            for (int x = 0; x < width; x++)
            {
                int o = (y * width + x) * 4, s = x * channels;
                switch (colorType)
                {
                    case 0: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[s]; pixels[o + 3] = 255; break;
                    case 4: pixels[o] = pixels[o + 1] = pixels[o + 2] = row[s]; pixels[o + 3] = row[s + 1]; break;
                    case 2: pixels[o] = row[s]; pixels[o + 1] = row[s + 1]; pixels[o + 2] = row[s + 2]; pixels[o + 3] = 255; break;
                    case 6: pixels[o] = row[s]; pixels[o + 1] = row[s + 1]; pixels[o + 2] = row[s + 2]; pixels[o + 3] = row[s + 3]; break;
                    default:
                        int index = row[s];
                        // Entries are three bytes each, so index 5 needs bytes 15 to 17 and a
                        // palette of at least 18 bytes.
                        if (index * 3 + 2 >= palette!.Length) throw new InvalidDataException("The PNG picture points past its palette.");
                        pixels[o] = palette[index * 3];
                        pixels[o + 1] = palette[index * 3 + 1];
                        pixels[o + 2] = palette[index * 3 + 2];
                        // The alpha table may be shorter than the palette; entries beyond its end
                        // are opaque.
                        pixels[o + 3] = paletteAlpha is not null && index < paletteAlpha.Length ? paletteAlpha[index] : (byte)255;
                        break;
                }
            }
            (previous, row) = (row, previous);
        }
        return new Texture2D(width, height, pixels);
    }

    /// <summary>
    /// Undoes one row's filter in place. It must run left to right, because a is the already
    /// restored byte one pixel back; b is the byte above and c the one above a. Sums wrap at 256:
    /// 200 + 100 gives 44.
    /// </summary>
    private static void Unfilter(int filter, byte[] row, byte[] previous, int bpp)
    {
        for (int i = 0; i < row.Length; i++)
        {
            int a = i >= bpp ? row[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
            row[i] = filter switch
            {
                0 => row[i],
                1 => (byte)(row[i] + a),
                2 => (byte)(row[i] + b),
                3 => (byte)(row[i] + ((a + b) >> 1)),
                4 => (byte)(row[i] + Paeth(a, b, c)),
                _ => throw new InvalidDataException("The PNG picture has an unknown row filter."),
            };
        }
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 12 the estimate is 18, the distances are 8, 2 and 6, and b is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
