using Orvandel.Platform;

namespace Orvandel;

public sealed partial class GameController
{
    /// <summary>Draws the next level's numbers and has the grid manager build it.</summary>
    private void CreateLevel()
    {
        int d = DrawLevel();
        WaterScript.instance?.ChangeWater(d, groundX, groundY);
        GridManager.instance!.GenerateLevel(Recipe());
    }

    /// <summary>The level the last draw asks for.</summary>
    internal LevelRecipe Recipe() => new(levelIndex, groundX, groundY, styleType, treeCount, waterCount, trapCount,
        archerCount, horsemanCount, knightCount, footmanCount);

    /// <summary>The most cells a level of <paramref name="index"/> can have: each side is drawn from 2 to the index plus one.</summary>
    internal static int LargestCellCount(int index)
    {
        int side = 2 + Math.Max(index - 1, 0);
        return side * side;
    }

    /// <summary>
    /// The difficulty draw: size, style and the requested content and enemy counts for <see cref="levelIndex"/>.
    /// Returns the style draw. Each side grows with the level count, so the first two levels are always 2 × 2.
    /// </summary>
    internal int DrawLevel()
    {
        // The water is told the draw itself, not the style's own number.
        int d = Rng.Range(0, GroundStyles.Count - 1);
        styleType = GroundStyles.ByDraw[d];

        groundX = 2 + (levelIndex > 0 ? Rng.Range(0, levelIndex - 1) : 0);
        groundY = 2 + (levelIndex > 0 ? Rng.Range(0, levelIndex - 1) : 0);

        treeCount = waterCount = trapCount = 0;
        if (Rng.Range(0, 9) == 0)
        {
            // One level in ten is bare ground.
            count = 0;
        }
        else
        {
            count = groundX + groundY - 4;
            for (int i = 0; i < count; i++)
            {
                chance = Rng.Range(0, 99);
                if (chance <= 49) treeCount += 1;
                else if (chance <= 79) waterCount += 1;
                else trapCount += 1;
            }
        }

        archerCount = horsemanCount = knightCount = footmanCount = 0;
        count = Math.Max(groundX + groundY - 5, 1);
        for (int i = 0; i < count; i++)
        {
            chance = Rng.Range(0, 99);
            if (chance <= 39) footmanCount += 1;
            else if (chance <= 59) knightCount += 1;
            else if (chance <= 89) archerCount += 1;
            else horsemanCount += 1;
        }
        return d;
    }
}
