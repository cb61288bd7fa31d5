using Orvandel.Platform;
using static Orvandel.Shapes;

namespace Orvandel;

/// <summary>The colours of one ground style: the grass or paving on top, the earth or stone of the sides, an accent.</summary>
internal readonly record struct StyleColors(Color Top, Color Side, Color Accent, Color Water);

/// <summary>The seven ground styles' colours, indexed by the style's number (plain, desert, cave, lava, forest, fort, ice).</summary>
internal static class StylePalette
{
    public static readonly StyleColors[] Colors =
    [
        // plain: meadow grass on brown earth, a pond-blue water
        new(Rgb(0.47f, 0.76f, 0.33f), Rgb(0.55f, 0.39f, 0.24f), Rgb(0.96f, 0.88f, 0.35f), Rgb(0.25f, 0.55f, 0.85f)),
        // desert: pale sand on ochre, turquoise oasis water
        new(Rgb(0.94f, 0.82f, 0.52f), Rgb(0.80f, 0.62f, 0.36f), Rgb(0.55f, 0.72f, 0.30f), Rgb(0.20f, 0.72f, 0.74f)),
        // cave: grey-brown rock, dark underground water
        new(Rgb(0.45f, 0.41f, 0.39f), Rgb(0.30f, 0.27f, 0.26f), Rgb(0.55f, 0.80f, 0.90f), Rgb(0.12f, 0.22f, 0.38f)),
        // lava: black basalt with glowing cracks over molten rock
        new(Rgb(0.24f, 0.20f, 0.20f), Rgb(0.15f, 0.12f, 0.12f), Rgb(1.00f, 0.45f, 0.08f), Rgb(0.72f, 0.24f, 0.06f)),
        // forest: dark moss on root-brown earth, green-tinted water
        new(Rgb(0.22f, 0.52f, 0.25f), Rgb(0.40f, 0.29f, 0.18f), Rgb(0.80f, 0.30f, 0.25f), Rgb(0.16f, 0.42f, 0.42f)),
        // fort: worn paving stones on masonry, a grey moat
        new(Rgb(0.72f, 0.69f, 0.62f), Rgb(0.50f, 0.47f, 0.43f), Rgb(0.62f, 0.22f, 0.20f), Rgb(0.30f, 0.42f, 0.52f)),
        // ice: packed snow on blue ice, icy water
        new(Rgb(0.90f, 0.95f, 1.00f), Rgb(0.62f, 0.78f, 0.92f), Rgb(0.55f, 0.85f, 0.98f), Rgb(0.55f, 0.80f, 0.95f)),
    ];

    /// <summary>The water colours in the order of the level's style draw, which is how the water object is told the style.</summary>
    public static Color[] WaterColorsByDraw()
    {
        var colors = new Color[GroundStyles.Count];
        for (int d = 0; d < colors.Length; d++) colors[d] = Colors[(int)GroundStyles.ByDraw[d]].Water;
        return colors;
    }
}
