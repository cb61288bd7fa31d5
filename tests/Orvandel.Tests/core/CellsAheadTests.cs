using System.Globalization;
using System.Numerics;
using System.Text;
using Orvandel.Platform;

namespace Orvandel.Tests.Core;

/// <summary>Cells made ahead while the menu shows give the level that cells made during its build give.</summary>
public class CellsAheadTests
{
    [Theory]
    [InlineData(11, 5, 6, 40)]
    [InlineData(12, 7, 4, 20)]
    public void A_level_laid_out_on_cells_made_ahead_is_the_level_new_cells_give(int seed, int x, int z, int ahead)
    {
        string fresh = BuildLevel(seed, x, z, ahead: 0, out int freshChildren);
        string early = BuildLevel(seed, x, z, ahead, out int earlyChildren);

        Assert.Equal(fresh, early);
        Assert.Equal(Math.Max(x * z, ahead), earlyChildren);
        Assert.Equal(x * z, freshChildren);
    }

    [Fact]
    public void Cells_are_made_a_few_at_a_time_and_no_more_once_a_level_is_built()
    {
        using var scene = new CoreScene(3);
        scene.AddPlayer();
        var grid = scene.AddGridManager();
        grid.cellPrefab = CellTemplate.Create();
        grid.GenerateLevel(new LevelRecipe(0, 2, 2, Cell.StyleType.plain, 0, 0, 0, 0, 0, 0, 0));
        scene.Frame();

        grid.MakeCellsAhead(500);
        scene.Frame();
        scene.Frame();
        int made = grid.Transform.ChildCount;
        Assert.InRange(made, 5, 499);
        Assert.All(Enumerable.Range(4, made - 4), i => Assert.False(grid.Transform.GetChild(i).SceneObject.ActiveSelf));

        grid.GenerateLevel(new LevelRecipe(1, 3, 3, Cell.StyleType.plain, 0, 0, 0, 0, 0, 0, 0));
        for (int i = 0; i < 10; i++) scene.Frame();
        Assert.Equal(made, grid.Transform.ChildCount);
    }

    /// <summary>
    /// Builds level 0 for the menu, makes <paramref name="ahead"/> cells ahead, then builds a level of x × z with
    /// content and enemies, and describes it: every cell's objects that are on with their turns, its flags, where
    /// the enemies stand, and the order in which its colliders joined the physics.
    /// </summary>
    private static string BuildLevel(int seed, int x, int z, int ahead, out int children)
    {
        using var scene = new CoreScene(seed);
        var player = scene.AddPlayer();
        var grid = scene.AddGridManager();
        grid.cellPrefab = CellTemplate.Create();
        grid.GenerateLevel(new LevelRecipe(0, 2, 2, Cell.StyleType.plain, 0, 0, 0, 0, 0, 0, 1));
        scene.Frame();
        if (ahead > 0)
        {
            grid.MakeCellsAhead(ahead);
            for (int i = 0; i < 100 && grid.Transform.ChildCount < ahead; i++) scene.Frame();
            Assert.Equal(ahead, grid.Transform.ChildCount);
        }
        for (int i = 0; i < 3; i++) scene.Frame();

        grid.GenerateLevel(new LevelRecipe(5, x, z, Cell.StyleType.forest, 4, 3, 3, 1, 0, 1, 2));
        // A volume over the whole level meets every collider in it in the order they joined the physics; the
        // floors, there for rays only, are made to meet it too.
        foreach (var cell in grid.cells)
        {
            var boxes = new List<BoxCollider>();
            cell.SceneObject.GetComponentsInChildren(boxes);
            foreach (var box in boxes) box.RaysOnly = false;
        }
        var all = new SceneObject("Everything");
        var volume = all.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(x / 2f, 0f, z / 2f);
        volume.Size = new Vector3(x + 4, 6f, z + 4);
        var met = all.AddComponent<Met>();
        for (int i = 0; i < 3; i++) scene.Frame();
        children = grid.Transform.ChildCount;

        var text = new StringBuilder();
        foreach (var cell in grid.cells)
        {
            text.Append(CultureInfo.InvariantCulture, $"[{cell.x},{cell.z} {cell.IsWalkable} {cell.isTrap} {cell.isWater} {cell.isGoal}]");
            Describe(cell.Transform, text);
            text.Append('\n');
        }
        foreach (var enemy in grid.enemyControllers) text.Append(CultureInfo.InvariantCulture, $"{enemy.enemyType} at {enemy.Transform.Position}\n");
        Assert.True(met.Order.Count > x * z, $"the volume met {met.Order.Count} colliders");
        foreach (var c in met.Order) text.Append(Path(c.Transform)).Append(';');
        return text.ToString();
    }

    private static string Path(Transform t) => t.Parent is null ? t.Name : Path(t.Parent) + "/" + t.Name;

    private sealed class Met : Component, ITriggerReceiver
    {
        public readonly List<Collider> Order = new();

        public void OnTriggerEnter(Collider other) => Order.Add(other);
    }

    private static void Describe(Transform t, StringBuilder text)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (!child.SceneObject.ActiveSelf) continue;
            text.Append(CultureInfo.InvariantCulture, $" {child.Name}:{MathF.Round(child.LocalEulerAngles.Y)}(");
            Describe(child, text);
            text.Append(')');
        }
    }
}
