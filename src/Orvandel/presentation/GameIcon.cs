using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The game's icon, drawn here rather than kept as an asset: a 2 × 2 grid of gold ground seen from the play view's
/// corner, on a deep blue tile, with the glowing goal on its far cell. The window shows it; the packaged
/// orvandel.png and orvandel.ico are written from it by the "icons" command.
/// </summary>
public static class GameIcon
{
    private static readonly Vector3 Tile = new(0.06f, 0.08f, 0.16f);
    private static readonly Vector3 Gold = new(0.96f, 0.76f, 0.22f);
    private static readonly Vector3 GoldDark = new(0.72f, 0.5f, 0.12f);
    private static readonly Vector3 Glow = new(0.55f, 1f, 0.85f);

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, smoothed by four-by-four sampling.</summary>
    public static Texture2D Draw(int size)
    {
        var pixels = new byte[size * size * 4];
        const int Samples = 4;
        for (int py = 0; py < size; py++)
        for (int px = 0; px < size; px++)
        {
            var sum = Vector4.Zero;
            for (int sy = 0; sy < Samples; sy++)
            for (int sx = 0; sx < Samples; sx++)
            {
                float x = (px + (sx + 0.5f) / Samples) / size;
                float y = (py + (sy + 0.5f) / Samples) / size;
                sum += Shade(x, y);
            }
            sum /= Samples * Samples;
            int at = (py * size + px) * 4;
            // Colours are kept premultiplied while averaging, so the rounded corners fade without a dark fringe.
            float alpha = sum.W;
            pixels[at] = Byte(alpha > 0 ? sum.X / alpha : 0);
            pixels[at + 1] = Byte(alpha > 0 ? sum.Y / alpha : 0);
            pixels[at + 2] = Byte(alpha > 0 ? sum.Z / alpha : 0);
            pixels[at + 3] = Byte(alpha);
        }
        return new Texture2D(size, size, pixels);
    }

    /// <summary>The premultiplied colour at a point of the unit square, y down.</summary>
    private static Vector4 Shade(float x, float y)
    {
        if (!InRoundedSquare(x, y, 0.04f, 0.2f)) return Vector4.Zero;
        var colour = Tile;
        // The grid as a diamond: u and v run along its two sides from the near corner, 0 to 1 each.
        float cx = x - 0.5f, cy = y - 0.55f;
        float u = 0.5f + (cx / 0.4f - cy / 0.27f) * 0.5f;
        float v = 0.5f + (-cx / 0.4f - cy / 0.27f) * 0.5f;
        if (u is >= 0f and <= 1f && v is >= 0f and <= 1f)
        {
            bool seam = MathF.Abs(u - 0.5f) < 0.025f || MathF.Abs(v - 0.5f) < 0.025f || u < 0.03f || v < 0.03f || u > 0.97f || v > 0.97f;
            colour = seam ? GoldDark : Gold;
            // The far cell holds the goal.
            float du = u - 0.75f, dv = v - 0.75f;
            float d = MathF.Sqrt(du * du + dv * dv);
            if (d < 0.16f) colour = Vector3.Lerp(Glow, colour, d / 0.16f);
        }
        else if (cy > 0 && u is >= 0f and <= 1.06f && v is >= 0f and <= 1.06f)
        {
            // A thin dark edge below the ground gives it depth.
            colour = new Vector3(0.32f, 0.2f, 0.06f);
        }
        return new Vector4(colour, 1f);
    }

    private static bool InRoundedSquare(float x, float y, float margin, float radius)
    {
        float lo = margin + radius, hi = 1f - margin - radius;
        float qx = x < lo ? lo - x : x > hi ? x - hi : 0f;
        float qy = y < lo ? lo - y : y > hi ? y - hi : 0f;
        if (x < margin || x > 1f - margin || y < margin || y > 1f - margin) return false;
        return qx * qx + qy * qy <= radius * radius;
    }

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);

    /// <summary>A Windows icon file holding the PNG pictures given, one entry each (sides up to 256).</summary>
    public static byte[] IcoFile(IReadOnlyList<(int Size, byte[] Png)> pictures)
    {
        using var output = new MemoryStream();
        using var writer = new BinaryWriter(output);
        writer.Write((ushort)0);
        writer.Write((ushort)1);
        writer.Write((ushort)pictures.Count);
        int offset = 6 + 16 * pictures.Count;
        foreach (var (size, png) in pictures)
        {
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)(size >= 256 ? 0 : size));
            writer.Write((byte)0);
            writer.Write((byte)0);
            writer.Write((ushort)1);
            writer.Write((ushort)32);
            writer.Write(png.Length);
            writer.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in pictures) writer.Write(png);
        writer.Flush();
        return output.ToArray();
    }
}
