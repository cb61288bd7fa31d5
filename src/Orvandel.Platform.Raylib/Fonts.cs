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
    // Room around each glyph in the atlas, as raylib's own loading leaves it, so bilinear filtering stays inside.
    private const int GlyphPadding = 4;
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

    // The glyphs of both faces, read and drawn on a worker thread while the window opens (BeginLoading).
    private static Task<Faces>? loading;

    /// <summary>The faces' glyphs and atlas pictures, made without the graphics context; null for a face not found.</summary>
    private sealed record Faces(Face? Regular, Face? Bold);

    private sealed record Face(Font Font, Raylib_cs.Image Atlas);

    /// <summary>
    /// Starts reading and drawing the faces' glyphs on a worker thread, which needs no window, so that it goes on
    /// while the window opens; the next <see cref="Fonts"/> made takes them from there.
    /// </summary>
    public static void BeginLoading() => loading ??= Task.Run(() => new Faces(Rasterise(RegularCandidates), Rasterise(BoldCandidates)));

    public Fonts()
    {
        var faces = TakeLoaded() ?? new Faces(Rasterise(RegularCandidates), Rasterise(BoldCandidates));
        (regular, ownsRegular) = Upload(faces.Regular);
        (bold, ownsBold) = Upload(faces.Bold);
        if (!ownsBold && ownsRegular) bold = regular;
        if (!ownsRegular) Log.Warning("No system font found; the interface uses the built-in font.");
    }

    private static Faces? TakeLoaded()
    {
        var task = loading;
        loading = null;
        try
        {
            return task?.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Warning($"The fonts could not be read ahead ({e.Message}); reading them now.");
            return null;
        }
    }

    // Latin-1 and the typographic marks the interface's texts use: dashes, quotes, bullet, ellipsis, arrows, the
    // board's check mark and play sign.
    private static int[] Codepoints()
    {
        int[] marks = [0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2192, 0x2605, 0x2665, 0x2713, 0x25B6];
        return [.. Enumerable.Range(32, 256 - 32), .. marks];
    }

    /// <summary>
    /// The first of <paramref name="candidates"/> that can be read, as raylib's own font loading makes it but
    /// without the texture, which needs the window: glyphs drawn at the loaded size, their atlas, each glyph's
    /// picture cut from it. Null when none can be read.
    /// </summary>
    private static Face? Rasterise(string[] candidates)
    {
        var codepoints = Codepoints();
        foreach (var path in candidates)
        {
            if (!File.Exists(path)) continue;
            int size = 0;
            byte* data = Raylib.LoadFileData(path, ref size);
            if (data == null) continue;
            GlyphInfo* glyphs;
            fixed (int* points = codepoints)
                glyphs = Raylib.LoadFontData(data, size, LoadedPixels, points, codepoints.Length, FontType.Default);
            Raylib.UnloadFileData(data);
            if (glyphs == null) continue;
            var font = new Font { BaseSize = LoadedPixels, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding, Glyphs = glyphs };
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
            font.Recs = recs;
            for (int i = 0; i < font.GlyphCount; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Face(font, atlas);
        }
        return null;
    }

    /// <summary>The face with its atlas as a texture, or raylib's built-in font when there is none.</summary>
    private static (Font font, bool owned) Upload(Face? face)
    {
        if (face is null) return (Raylib.GetFontDefault(), false);
        var font = face.Font;
        font.Texture = Raylib.LoadTextureFromImage(face.Atlas);
        Raylib.UnloadImage(face.Atlas);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return (Raylib.GetFontDefault(), false);
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return (font, true);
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
