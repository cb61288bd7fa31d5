using System.Numerics;
using System.Text;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// The interface's fonts: a regular and a bold face loaded large from the system's fonts and scaled down when
/// drawn, or raylib's built-in font when none is installed. Also measures text for the interface's layout.
/// </summary>
internal sealed unsafe class Fonts : ITextMeasurer, IDisposable
{
    private const int LoadedPixels = 64;
    private const float SpacingPerPixel = 0.02f;

    private static readonly string[] RegularCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "C:/Windows/Fonts/arial.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
    };

    private static readonly string[] BoldCandidates =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "C:/Windows/Fonts/arialbd.ttf",
        "/System/Library/Fonts/Supplemental/Arial Bold.ttf",
    };

    private readonly Font regular;
    private readonly Font bold;
    private readonly bool ownsRegular, ownsBold;
    // Texts are mostly the same strings frame after frame, so their UTF-8 bytes are kept.
    private readonly Dictionary<string, byte[]> utf8 = new();

    public Fonts()
    {
        // Latin-1 and the typographic marks the interface's texts use: dashes, quotes, bullet, ellipsis, arrows, the
        // board's check mark and play sign.
        int[] marks = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x25B6];
        int[] codepoints = [.. Enumerable.Range(32, 256 - 32), .. marks];
        (regular, ownsRegular) = Load(RegularCandidates, codepoints);
        (bold, ownsBold) = Load(BoldCandidates, codepoints);
        if (!ownsBold && ownsRegular) bold = regular;
        if (!ownsRegular) Log.Warning("No system font found; the interface uses the built-in font.");
    }

    private static (Font font, bool owned) Load(string[] candidates, int[] codepoints)
    {
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            var font = Raylib.LoadFontEx(path, LoadedPixels, codepoints, codepoints.Length);
            if (font.Texture.Id == 0) continue;
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            return (font, true);
        }
        return (Raylib.GetFontDefault(), false);
    }

    public float MeasureWidth(string text, float fontSizePixels, bool isBold)
    {
        if (text.Length == 0) return 0f;
        fixed (byte* bytes = Utf8(text))
            return Raylib.MeasureTextEx(isBold ? bold : regular, (sbyte*)bytes, fontSizePixels, fontSizePixels * SpacingPerPixel).X;
    }

    public void Draw(string text, Vector2 topLeft, float fontSizePixels, bool isBold, Raylib_cs.Color color)
    {
        if (text.Length == 0) return;
        fixed (byte* bytes = Utf8(text))
            Raylib.DrawTextEx(isBold ? bold : regular, (sbyte*)bytes, topLeft, fontSizePixels, fontSizePixels * SpacingPerPixel, color);
    }

    private byte[] Utf8(string text)
    {
        if (utf8.TryGetValue(text, out var bytes)) return bytes;
        // The score and the readouts make new strings now and then; a full cache starts again.
        if (utf8.Count > 4096) utf8.Clear();
        int n = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[n + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        utf8.Add(text, bytes);
        return bytes;
    }

    public void Dispose()
    {
        if (ownsRegular) Raylib.UnloadFont(regular);
        if (ownsBold) Raylib.UnloadFont(bold);
    }
}
