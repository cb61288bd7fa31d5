using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class GameSceneTests
{
    [Fact]
    public void Start_up_builds_level_zero_behind_the_menu_without_errors()
    {
        using var session = new GameSession(4);

        session.RunToMenu();

        var grid = GridManager.instance!;
        Assert.Equal(2, grid.cells.GetLength(0));
        Assert.Single(grid.enemyControllers);
        Assert.Equal(GameController.GameStatus.main, GameController.instance!.gameStatus);
        Assert.True(PlayerController.instance!.agent!.IsOnNavMesh, "The player must stand on the walking surface of level 0.");
        Assert.Empty(session.Errors);
    }

    /// <summary>
    /// The camera's "everything" mask holds Default, TransparentFX, Ignore Raycast, Water and UI only: anything
    /// drawn on another layer (the floor's or the enemies') would never be seen.
    /// </summary>
    [Fact]
    public void Everything_drawn_is_on_a_layer_the_camera_draws()
    {
        using var session = new GameSession(6);
        session.RunToMenu();
        int drawn = GameLayers.Mask("Default", "TransparentFX", "Ignore Raycast", "Water", "UI");

        var hidden = session.AllObjects()
            .Where(o => o.GetComponent<Renderer>() is not null && !Layers.InMask(o.Layer, drawn))
            .Select(o => o.Name).Distinct().ToList();

        Assert.Empty(hidden);
        Assert.Equal(drawn, CameraController.instance!.cam!.CullingMask);
    }

    [Fact]
    public void The_tags_the_game_looks_up_are_on_the_right_objects()
    {
        using var session = new GameSession(6);
        session.RunToMenu();

        var all = session.AllObjects();
        var player = Assert.Single(all, o => o.Tag == SceneTags.Player);
        Assert.NotNull(player.GetComponent<PlayerController>());
        Assert.NotNull(player.GetComponent<Collider>());
        var fake = Assert.Single(all, o => o.Tag == SceneTags.FakeGround);
        Assert.Same(GridManager.instance!.fakeFloorTransform, fake.Transform);
        Assert.All(GridManager.instance.enemyControllers, e => Assert.Equal(SceneTags.Enemy, e.Tag));
        Assert.NotNull(Camera.Main);
    }

    /// <summary>
    /// The level generator scales the fake floor by (2 × first length, 1, 2 × second length); the first length runs
    /// along world Z, so the floor must be turned for its scale to cover long thin levels either way.
    /// </summary>
    [Theory]
    [InlineData(2, 7)]
    [InlineData(7, 2)]
    [InlineData(5, 5)]
    [InlineData(2, 12)]
    public void The_fake_floor_lies_under_every_cell_of_a_level(int x, int z)
    {
        using var world = new World(1);
        var floor = GameScene.BuildFakeFloor();
        floor.Transform.LocalScale = new Vector3(2 * x, 1, 2 * z);
        int mask = GameLayers.Mask("Floor");

        for (int i = 0; i < x; i++)
            for (int j = 0; j < z; j++)
            {
                // Cell [i, j] stands at (j, 0, i); test its far corner too.
                var over = new Vector3(j + 0.45f, 3f, i + 0.45f);
                Assert.True(Physics.Raycast(new Ray(over, -Vector3.UnitY), out var hit, 10f, mask), $"nothing under cell {i},{j}");
                Assert.InRange(hit.Point.Y, -0.05f, 0f);
            }
    }

    [Fact]
    public void The_canvas_holds_eight_leaderboard_rows_and_labelled_buttons()
    {
        using var session = new GameSession(6);
        session.RunToMenu();
        var ui = UIController.instance!;

        Assert.Equal(MenuCanvas.BoardRows, ui.usernameText.Length);
        Assert.NotNull(ui.defaultPhotoImage);
        Assert.All(ui.photoImage, p => Assert.Same(ui.defaultPhotoImage, p.Sprite));
        var buttons = new List<Button>();
        ui.SceneObject.GetComponentsInChildren(buttons, includeInactive: true);
        Assert.True(buttons.Count >= 16);
        Assert.All(buttons, b => Assert.False(string.IsNullOrWhiteSpace(b.GetComponentInChildren<Label>(true)?.Text), b.Name + " has no caption"));
    }
}
