namespace Orvandel.Platform;

/// <summary>An image in memory: RGBA pixels, 8 bits per channel, rows from the top.</summary>
public sealed class Texture2D
{
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    public int Version { get; private set; }

    public Texture2D(int width, int height, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size.");
    }

    public void MarkChanged() => Version++;
}

/// <summary>A region of a texture drawn by an image widget, with its pivot.</summary>
public sealed class Sprite
{
    public string Name { get; }
    public Texture2D Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public System.Numerics.Vector2 Pivot { get; }

    public Sprite(string name, Texture2D texture, float x, float y, float width, float height, System.Numerics.Vector2 pivot)
    {
        Name = name;
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
        Pivot = pivot;
    }

    /// <summary>A sprite covering the whole texture.</summary>
    public static Sprite Create(string name, Texture2D texture) => new(name, texture, 0, 0, texture.Width, texture.Height, new(0.5f, 0.5f));
}
