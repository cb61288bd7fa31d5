/*
 * Projects the corners of a level's cells through the main camera at different window sizes and
 * compares what stays in view. CellCornersOnScreen resizes the world's screen and returns the
 * points in grid order, so equal indexes in two lists mean the same corner. A separate test checks
 * the camera's half extents at 16:9.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>What the game camera shows of a level as the window changes shape.</summary>
public class FramingTests
{
    /// <summary>The corners of every cell of the level on the ground, as the screen shows them.</summary>
    private static List<Vector2> CellCornersOnScreen(World world, int width, int height)
    {
        // The resize comes before the projection, because the screen points depend on the current
        // size. It also stays in force after the method returns.
        world.Screen.Resize(width, height);
        var camera = Camera.Main!;
        var points = new List<Vector2>();
        foreach (var cell in GridManager.instance!.GetCells())
        {
            // Grid slots may be empty. They are skipped alike in each call, so the lists keep
            // matching indexes.
            if (cell is null) continue;
            var p = cell.Transform.Position;
            foreach (var (dx, dz) in new[] { (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, 0.5f) })
                points.Add(camera.WorldToScreenPoint(new Vector3(p.X + dx, 0f, p.Z + dz)));
        }
        return points;
    }

    /// <summary>
    /// Points exactly on the border count as seen.
    /// </summary>
    private static bool OnScreen(Vector2 p, int width, int height) => p.X >= 0 && p.X <= width && p.Y >= 0 && p.Y <= height;

    [Theory]
    [InlineData(1024, 768)]    // 4:3
    [InlineData(1280, 800)]    // 16:10
    [InlineData(1920, 800)]
    [InlineData(2560, 1080)]   // 21:9
    [InlineData(3440, 1440)]
    public void Every_shape_from_4_3_to_21_9_shows_all_the_ground_a_16_9_window_shows(int width, int height)
    {
        using var session = new GameSession(5, options: new GameOptions { StartLevel = 7 });
        session.RunToMenu();
        GameController.instance!.Play();
        Assert.True(session.RunUntil(() => GameController.instance!.gameStatus == GameController.GameStatus.playing, 5));
        session.Run(2);

        // Nothing runs between the two calls, so the camera and cells stay where they are and only
        // the window's shape differs.
        var wide = CellCornersOnScreen(session.World, 1280, 720);
        var shaped = CellCornersOnScreen(session.World, width, height);
        int seenAt16By9 = 0;
        for (int i = 0; i < wide.Count; i++)
        {
            if (!OnScreen(wide[i], 1280, 720)) continue;
            seenAt16By9++;
            Assert.True(OnScreen(shaped[i], width, height), $"A corner seen at 16:9 is off a {width}×{height} screen at {shaped[i]}.");
        }
        // Keeps the loop from passing with hardly anything to compare. Corners count once per
        // cell, so more than 20 means at least six cells.
        Assert.True(seenAt16By9 > 20, "The level is barely in view at 16:9.");
        // 21:9 used to measure the zoom across the width only, cutting the top and bottom of the 16:9 view.
        Assert.True(shaped.Count(p => OnScreen(p, width, height)) >= seenAt16By9);
    }

    [Fact]
    public void A_16_9_window_frames_as_the_zoom_sizes_say()
    {
        using var world = new World(1);
        GameScenes.Register(world);
        world.Scenes.LoadNow(GameScenes.Game);
        var (halfWidth, halfHeight) = Camera.Main!.HalfExtents(1280f / 720f);
        Assert.Equal(7f, halfWidth, 4);
        // At 16:9 a half width of 7 gives a half height of 7 × 9 / 16 = 3.9375, compared to four
        // decimals.
        Assert.Equal(7f * 9f / 16f, halfHeight, 4);
    }
}
