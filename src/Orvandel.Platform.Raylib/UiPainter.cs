/*
 * Turns a frame's interface items into raylib draw calls in list order, so later items land over
 * earlier ones. Draw hands text to the shared fonts and gets sprite pictures from TextureOf, which
 * keeps one graphics texture per engine texture and uploads again when its version changes. WarmUp
 * takes the same paths beforehand. All of it needs the open window's graphics context, so Dispose
 * must run before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlTexture = Raylib_cs.Texture2D;
using EngineTexture = Orvandel.Platform.Texture2D;
using RlImage = Raylib_cs.Image;

namespace Orvandel.Platform.Desktop;

/// <summary>Draws the interface over the world: filled rectangles, sprites and text runs, in the order given.</summary>
internal sealed unsafe class UiPainter : IDisposable
{
    /// <summary>
    /// Borrowed from the creator, which disposes it after this painter.
    /// </summary>
    private readonly Fonts fonts;
    /// <summary>
    /// Keyed by object identity, so equal-looking textures get separate entries. The version is the
    /// one last uploaded.
    /// </summary>
    private readonly Dictionary<EngineTexture, (RlTexture texture, int version)> textures = new(ReferenceEqualityComparer.Instance);

    public UiPainter(Fonts fonts) => this.fonts = fonts;

    public void Draw(RenderFrame frame)
    {
        foreach (var d in frame.Ui)
        {
            var color = ToRaylib(d.Color);
            // A sprite or text item whose payload is null matches no case and draws nothing.
            switch (d.Kind)
            {
                case UiDrawKind.Rect:
                    Raylib.DrawRectangleRec(new Rectangle(d.X, d.Y, d.Width, d.Height), color);
                    break;
                case UiDrawKind.Sprite when d.Sprite is { } sprite:
                    var texture = TextureOf(sprite.Texture);
                    var source = new Rectangle(sprite.X, sprite.Y, sprite.Width, sprite.Height);
                    Raylib.DrawTexturePro(texture, source, new Rectangle(d.X, d.Y, d.Width, d.Height), Vector2.Zero, 0f, color);
                    break;
                case UiDrawKind.Text when d.Text is { } text:
                    fonts.Draw(text, new Vector2(d.X, d.Y), d.FontSize, d.Bold, color);
                    break;
            }
        }
    }

    /// <summary>
    /// Draws a rectangle, a picture and text in both faces once before the first frame, so the graphics driver has
    /// compiled what the interface needs before the player sees a frame; the next frame clears it away.
    /// </summary>
    public void WarmUp()
    {
        var white = new RlColor(255, 255, 255, 255);
        Raylib.DrawRectangleRec(new Rectangle(0f, 0f, 8f, 8f), white);
        var picture = new EngineTexture(2, 2);
        Raylib.DrawTexturePro(TextureOf(picture), new Rectangle(0f, 0f, 2f, 2f), new Rectangle(0f, 0f, 8f, 8f), Vector2.Zero, 0f, white);
        fonts.Draw("Warm up", Vector2.Zero, 24f, isBold: false, white);
        fonts.Draw("Warm up", Vector2.Zero, 24f, isBold: true, white);
        // Raylib queues draws, so the batch is sent while the texture its quads refer to still
        // exists; the next line unloads it.
        Rlgl.DrawRenderBatchActive();
        if (textures.Remove(picture, out var kept)) Raylib.UnloadTexture(kept.texture);
    }

    private RlTexture TextureOf(EngineTexture source)
    {
        if (textures.TryGetValue(source, out var kept) && kept.version == source.Version) return kept.texture;
        fixed (byte* pixels = source.Pixels)
        {
            // On a cache miss kept is all defaults, so Id 0 skips both this and the unload below.
            // A 64x64 texture with a new version is overwritten in place; had it become 128x64,
            // the old one is unloaded and another made.
            if (kept.texture.Id != 0 && kept.texture.Width == source.Width && kept.texture.Height == source.Height)
            {
                Raylib.UpdateTexture(kept.texture, pixels);
                textures[source] = (kept.texture, source.Version);
                return kept.texture;
            }
            if (kept.texture.Id != 0) Raylib.UnloadTexture(kept.texture);
            // The image only borrows the pinned managed pixels, so it must not go to UnloadImage,
            // which would try to free them.
            var image = new RlImage
            {
                Data = pixels,
                Width = source.Width,
                Height = source.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            textures[source] = (texture, source.Version);
            return texture;
        }
    }

    internal static RlColor ToRaylib(Color c) =>
        new(GpuMeshes.ToByte(c.R), GpuMeshes.ToByte(c.G), GpuMeshes.ToByte(c.B), GpuMeshes.ToByte(c.A));

    public void Dispose()
    {
        foreach (var (texture, _) in textures.Values) Raylib.UnloadTexture(texture);
        textures.Clear();
    }
}
