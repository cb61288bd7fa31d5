/*
 * Builds a small PNG by hand, without an imaging library. Png derives colours from a hash of the
 * user id, so an id keeps its look without anything being stored, then compresses the raw rows.
 * Chunk frames each part with its length and the checksum from Crc.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;

namespace Orvandel.CloudFake;

/// <summary>A player's photo as the fake serves it: a 48 × 48 PNG in a colour of the user id, with a lighter cross.</summary>
internal static class Picture
{
    public static byte[] Png(string userId)
    {
        const int size = 48;
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        var rows = new MemoryStream();
        for (int y = 0; y < size; y++)
        {
            // Each PNG row starts with a filter type; 0 means the pixels follow unfiltered.
            rows.WriteByte(0);
            for (int x = 0; x < size; x++)
            {
                bool mark = Math.Abs(x - size / 2) < 5 || Math.Abs(y - size / 2) < 5;
                // The cross gets 200 to 255 and the ground 40 to 189, so the cross is lighter in
                // each channel and nothing overflows the byte.
                for (int c = 0; c < 3; c++) rows.WriteByte((byte)(mark ? 200 + hash[c] % 56 : 40 + hash[c] % 150));
            }
        }
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        var header = new byte[13];
        // Width and height are big-endian, and only their low bytes are set, so size must stay
        // below 256. Then come 8 bits per channel and colour type 2, RGB.
        header[3] = size; header[7] = size; header[8] = 8; header[9] = 2;
        Chunk(png, "IHDR", header);
        var packed = new MemoryStream();
        // The compressor must be disposed before packed is read, since that writes the end of its
        // stream.
        using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) rows.WriteTo(z);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream png, string type, byte[] data)
    {
        Span<byte> number = stackalloc byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        png.Write(number);
        // The checksum covers type and data, while the length above counts the data alone.
        byte[] typed = [.. Encoding.ASCII.GetBytes(type), .. data];
        png.Write(typed);
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(number, Crc(typed));
        png.Write(number);
    }

    private static uint Crc(byte[] bytes)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            crc ^= b;
            for (int k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320 ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }
}
