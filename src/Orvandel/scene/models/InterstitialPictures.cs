/*
 * Paints and caches one small top-down level picture per ground style, and holds the tip texts for
 * the same screens. Picture maps any number onto a style and, on first use, has Paint fill a
 * texture pixel by pixel: shaded water first, then a chequered grid with its markers. The cache
 * array doubles as the lock, so a style is painted once even if several threads ask.
 */
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The house interstitials' pictures, painted by the game: a level seen from above in one of the ground styles, with
/// its start, its goal, trees, a pond and the gold a run is about; each number takes the next style.
/// </summary>
internal static class InterstitialPictures
{
    public const int Width = 384;
    public const int Height = 240;
    private const int Cells = 6;

    private static readonly Sprite?[] made = new Sprite?[StylePalette.Colors.Length];

    public static readonly string[] Tips =
    [
        "Click a soldier to strike it, wherever it stands: every strike knocks a coin loose.",
        "Archers stand still and shoot. Strike them before they draw.",
        "Reach the glowing goal and the next level is built, a little larger each time.",
        "Your best run of the day goes on the leaderboard. Sign in to keep your row.",
        "Soldiers wait for your first touch of a level. Look before you run.",
        "Traps, blows and arrows end a run at once: there is one heart only.",
        "Share the day's board and dare your friends to beat your score.",
    ];

    /// <summary>The picture of interstitial <paramref name="number"/>; made once per style.</summary>
    public static Sprite Picture(int number)
    {
        // The second remainder keeps negative numbers in range: with 7 styles, -1 gives -1, then
        // 6, where a single % would index below zero.
        int style = ((number % made.Length) + made.Length) % made.Length;
        lock (made) return made[style] ??= new Sprite("Interstitial " + style, Paint(style), 0, 0, Width, Height, new(0.5f, 0.5f));
    }

    private static Texture2D Paint(int style)
    {
        var colors = StylePalette.Colors[style];
        var texture = new Texture2D(Width, Height);
        var px = texture.Pixels;
        // Two spare cells leave a margin of one above and below: 240 / 8 = 30 pixels per cell,
        // with the grid starting at x 102 and y 30.
        int cell = Height / (Cells + 2);
        int left = (Width - Cells * cell) / 2, top = (Height - Cells * cell) / 2;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                // The lake around the level, darker toward the edges.
                float edge = 1f - 0.35f * MathF.Abs(y - Height / 2f) / Height - 0.25f * MathF.Abs(x - Width / 2f) / Width;
                var c = Scale(colors.Water, edge);
                // Division rounds toward zero, so pixels just left of or above the grid also give
                // 0; the x and y tests below are what keep them out.
                int gx = (x - left) / cell, gy = (y - top) / cell;
                bool onGrid = x >= left && y >= top && gx < Cells && gy < Cells;
                if (onGrid)
                {
                    int fx = (x - left) % cell, fy = (y - top) % cell;
                    // Only a cell's first two columns and rows are lines, so neighbours share one
                    // line instead of doubling it.
                    bool border = fx < 2 || fy < 2;
                    c = border ? colors.Side : ((gx + gy) % 2 == 0 ? colors.Top : Scale(colors.Top, 0.92f));
                    float cx = fx - cell / 2f, cy = fy - cell / 2f;
                    float r2 = cx * cx + cy * cy;
                    // The first match wins, so goal and start outrank the patterns. Cell (2, 4)
                    // gives 26 % 5 = 1: its middle becomes a tree and the water fills the rest.
                    if (gx == Cells - 1 && gy == Cells - 1 && r2 < cell * cell * 0.12f) c = new Color(1f, 0.95f, 0.55f);
                    else if (gx == 0 && gy == 0 && r2 < cell * cell * 0.06f) c = new Color(0.25f, 0.45f, 0.95f);
                    else if ((gx * 7 + gy * 3) % 5 == 1 && r2 < cell * cell * 0.1f) c = new Color(0.18f, 0.42f, 0.2f);
                    else if ((gx * 5 + gy) % 7 == 3 && r2 < cell * cell * 0.05f) c = new Color(1f, 0.8f, 0.2f);
                    else if (gx == 2 && gy == 4 && !border) c = colors.Water;
                }
                int i = (y * Width + x) * 4;
                // Clamping comes first because a byte cast does not saturate.
                px[i] = (byte)(Math.Clamp(c.R, 0f, 1f) * 255);
                px[i + 1] = (byte)(Math.Clamp(c.G, 0f, 1f) * 255);
                px[i + 2] = (byte)(Math.Clamp(c.B, 0f, 1f) * 255);
                px[i + 3] = 255;
            }
        texture.MarkChanged();
        return texture;
    }

    private static Color Scale(Color c, float k) => new(c.R * k, c.G * k, c.B * k);
}
