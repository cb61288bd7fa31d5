using System.Security.Cryptography;
using System.Text;

namespace Orvandel.Services.Local;

/// <summary>
/// The local player's photo: a mirrored 5 × 5 pattern of blocks in one colour on a light ground, drawn from the
/// account's id, so every local profile has a picture of its own and keeps it.
/// </summary>
internal static class AvatarPicture
{
    public const int Size = 64;

    public static byte[] Png(string userId)
    {
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(userId));
        // A strong colour: one channel high, one low, one from the hash.
        byte r = (byte)(64 + hash[0] % 160), g = (byte)(64 + hash[1] % 160), b = (byte)(64 + hash[2] % 160);
        var pixels = new byte[Size * Size * 4];
        const int cells = 5, margin = 7;
        int cell = (Size - 2 * margin) / cells;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                int cx = (x - margin) / cell, cy = (y - margin) / cell;
                bool inside = x >= margin && y >= margin && cx < cells && cy < cells;
                int column = inside ? Math.Min(cx, cells - 1 - cx) : 0;
                bool on = inside && (hash[3 + cy * 3 + column] & 1) == 1;
                int i = (y * Size + x) * 4;
                pixels[i] = on ? r : (byte)240;
                pixels[i + 1] = on ? g : (byte)236;
                pixels[i + 2] = on ? b : (byte)226;
                pixels[i + 3] = 255;
            }
        }
        return PngWriter.Encode(Size, Size, pixels);
    }
}
