using Orvandel.Platform;

namespace Orvandel;

/// <summary>The picture shown for a leaderboard entry without a photo: a grey head and shoulders on a pale ground.</summary>
internal static class DefaultPhoto
{
    public const int Size = 32;

    private static readonly Lazy<Sprite> sprite = new(() => Sprite.Create("Default photo", Build()));

    public static Sprite Sprite => sprite.Value;

    private static Texture2D Build()
    {
        var texture = new Texture2D(Size, Size);
        var pixels = texture.Pixels;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cx = x + 0.5f - Size / 2f;
                // Rows run from the top: the head sits in the upper half, the shoulders rise from the bottom edge.
                float headY = y + 0.5f - Size * 0.38f;
                float shoulderY = y + 0.5f - Size * 1.05f;
                bool head = cx * cx + headY * headY <= (Size * 0.2f) * (Size * 0.2f);
                bool shoulders = cx * cx / (Size * 0.42f * Size * 0.42f) + shoulderY * shoulderY / (Size * 0.45f * Size * 0.45f) <= 1f;
                byte shade = head || shoulders ? (byte)150 : (byte)226;
                int i = (y * Size + x) * 4;
                pixels[i] = shade;
                pixels[i + 1] = shade;
                pixels[i + 2] = (byte)Math.Min(255, shade + 12);
                pixels[i + 3] = 255;
            }
        texture.MarkChanged();
        return texture;
    }
}
