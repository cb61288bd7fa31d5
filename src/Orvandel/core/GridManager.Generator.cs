using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>The level build: grid, player, goal, enemies and content, the route check, patrols and the finish.</summary>
public sealed partial class GridManager
{
    /// <summary>
    /// Builds a whole level in one call: the grid, the player on the start, the goal, enemies and content within
    /// the free cells, a proven route to the goal, the enemies' patrols and the walkable surface. A routine
    /// finishes it one second later. Sizes below 2 are raised to 2.
    /// </summary>
    public void GenerateLevel(LevelRecipe recipe)
    {
        // The player may have come up after this controller.
        playerController ??= PlayerController.instance;
        SetPlayerAgent(false);

        int x = Math.Max(recipe.X, 2);
        int z = Math.Max(recipe.Z, 2);

        levelGenerated = false;
        surfaceStale = true;
        // The level takes what was made ahead; the rest is made as it is laid out.
        cellsAhead = 0;
        levelSize = new Vector2(x, z);
        localScale = new Vector3(2 * x, 1, 2 * z);
        if (fakeFloorTransform is not null) fakeFloorTransform.LocalScale = localScale;

        if (enemyControllers.Count > 0)
            for (int i = 0; i < enemyControllers.Count; i++) enemyControllers[i].Delete();
        enemyControllers = new List<EnemyController>();

        CleanGround(x * z);

        LayOutGrid(recipe.LevelIndex, x, z, recipe.Style);

        // Built once from the laid-out grid: the player's agent stands on it at once. Content and the route check
        // change it afterwards only under the cells they touch.
        BuildSurface();
        reshaped.Clear();
        trackReshapes = true;

        playerController?.InitPosition(cells[0, 0]);
        cells[0, 0].isStart = true;
        cells[x - 1, z - 1].DisplayGoal(true);

        int free = x * z - 2;

        // Too many enemies for the room: archers go first, footmen last.
        int archerCount = recipe.Archers, horsemanCount = recipe.Horsemen, knightCount = recipe.Knights, footmanCount = recipe.Footmen;
        while (archerCount + horsemanCount + knightCount + footmanCount > free)
        {
            if (archerCount >= 1) archerCount -= 1;
            else if (horsemanCount >= 1) horsemanCount -= 1;
            else if (knightCount >= 1) knightCount -= 1;
            else footmanCount -= 1;
        }

        if (archerCount >= 1) GenerateEnemy(archerPrefab, archerCount);
        if (footmanCount >= 1) GenerateEnemy(footmanPrefab, footmanCount);
        if (knightCount >= 1) GenerateEnemy(knightPrefab, knightCount);
        if (horsemanCount >= 1) GenerateEnemy(horsemanPrefab, horsemanCount);

        // Content shares what the enemy request left, whether or not every enemy found a cell.
        int rest = free - (archerCount + horsemanCount + knightCount + footmanCount);
        if (rest >= 1)
        {
            int waterCount = recipe.Waters, treeCount = recipe.Trees, trapCount = recipe.Traps;
            while (waterCount + treeCount + trapCount > rest)
            {
                if (waterCount >= 1) waterCount -= 1;
                else if (treeCount >= 1) treeCount -= 1;
                else trapCount -= 1;
            }
            if (waterCount >= 1) GenerateContent(Cell.ContentType.water, waterCount);
            if (treeCount >= 1) GenerateContent(Cell.ContentType.tree, treeCount);
            if (trapCount >= 1) GenerateContent(Cell.ContentType.trap, trapCount);
        }

        CheckPath(cells[0, 0], cells[x - 1, z - 1]);

        for (int i = 0; i < enemyControllers.Count; i++) enemyControllers[i].FindPath();

        RebuildReshapedSurface();
        SetPlayerAgent(true);

        StartRoutine(GenerateLevelIE());
    }

    /// <summary>
    /// Finishes a level one second after it was built: the surface is built once more if the grid changed since,
    /// the enemies may walk, and the grounds shrink, ready to grow into view. It reads the fields when it resumes,
    /// so a newer level built in the meantime is the one it finishes.
    /// </summary>
    private IEnumerator<Wait> GenerateLevelIE()
    {
        yield return Wait.Seconds(1f);
        if (surfaceStale) BuildSurface();
        for (int i = 0; i < enemyControllers.Count; i++) enemyControllers[i].EnableAgent();
        levelGenerated = true;
        HideGrounds();
    }

    /// <summary>
    /// Retires the previous level's cells: those the next layout of <paramref name="nextCells"/> cells takes back
    /// are switched off as it takes each, the others here, to wait for a larger level. Whatever else is under
    /// the grid goes. The player is taken out of the grid first so that it stays wherever it was left.
    /// </summary>
    private void CleanGround(int nextCells)
    {
        playerController?.Transform.SetParent(null, true);
        SceneObject.World.Render.ReleaseStatic();
        // The grid's children are its cells, which never leave it, and now and then something else: only then is
        // each child looked at.
        int count = Transform.ChildCount;
        if (count != cellPool.Count)
            for (int i = count - 1; i >= 0; i--)
            {
                var obj = Transform.GetChild(i).SceneObject;
                if (obj.GetComponent<Cell>() is null) Destroy(obj);
            }
        for (int i = cellPool.Count - 1; i >= nextCells; i--) cellPool[i].SceneObject.SetActive(false);
    }

    /// <summary>
    /// Lays out the cells of a new level with the cells kept from earlier levels, and new ones only when the level is
    /// larger than any before it. Each cell laid out goes first among its siblings.
    /// </summary>
    private void LayOutGrid(int levelIndex, int x, int z, Cell.StyleType styleType)
    {
        gridPosition = Vector3.Zero;
        if (cells.GetLength(0) != x || cells.GetLength(1) != z) cells = new Cell[x, z];
        if (grounds.Length != x || grounds[0].Length != z)
        {
            grounds = new SceneObject[x][];
            for (int i = 0; i < x; i++) grounds[i] = new SceneObject[z];
        }

        laidOut.Clear();
        int used = 0;
        for (int i = 0; i < x; i++)
        {
            gridPosition = new Vector3(0f, gridPosition.Y, cellSize * i);
            for (int j = 0; j < z; j++)
            {
                // A cell of the last level is still on; one that waited for a larger level, or a new one, is not yet
                // in the physics and the drawing with what it shows.
                bool keptOn = used < cellPool.Count && cellPool[used].SceneObject.ActiveSelf;
                var cell = TakeCell(used++, styleType);
                var obj = cell.SceneObject;
                grounds[i][j] = obj;
                laidOut.Add(obj.Transform);
                obj.Transform.LocalPosition = gridPosition;

                cell.coordinates = new Vector2(i, j);
                cells[i, j] = cell;
                cell.x = i;
                cell.z = j;
                // "level : Ground x-z", made only if something asks for it.
                cell.NameForLevel(levelIndex);
                cell.Init(styleType);
                if (keptOn) obj.Rejoin();
                else obj.SetActive(true);
                cell.PlaceShownGround();

                gridPosition = new Vector3(gridPosition.X + cellSize, gridPosition.Y, gridPosition.Z);
            }
        }
        // Each laid-out cell goes first among its siblings, as if made last: the children list the level's cells from
        // the last laid out to the first, then the unused ones.
        Transform.MoveToFront(laidOut);
        laidOut.Clear();
        NameUnusedCells(used);
        cellsInUse = used;
    }

    private readonly List<Transform> laidOut = new();

    private void SetPlayerAgent(bool on)
    {
        if (playerController?.agent is { } agent) agent.Enabled = on;
    }

    /// <summary>A random cell other than the start and the goal, kept in <see cref="randomValueA"/> and <see cref="randomValueB"/>.</summary>
    private void GetRandomValue()
    {
        int x = (int)levelSize.X, z = (int)levelSize.Y;
        int a = Rng.Range(0, x - 1);
        int b = Rng.Range(0, z - 1);
        if (a == 0 && b == 0)
        {
            if (Rng.Range(0, 1) == 1) b = 1;
            else a = 1;
        }
        else if (a == x - 1 && b == z - 1)
        {
            if (Rng.Range(0, 1) == 1) b = z - 2;
            else a = x - 2;
        }
        randomValueA = a;
        randomValueB = b;
    }

    private Cell? DrawnCell()
    {
        if (randomValueA < 0 || randomValueB < 0 || randomValueA >= cells.GetLength(0) || randomValueB >= cells.GetLength(1)) return null;
        return cells[randomValueA, randomValueB];
    }

    private void GenerateEnemy(Template? template, int count)
    {
        if (template is null) return;
        PlaceOnFreeCells(count, cell =>
        {
            var enemy = template.Take().GetComponent<EnemyController>()!;
            enemyControllers.Add(enemy);
            enemy.Init(cell);
        });
    }

    private void GenerateContent(Cell.ContentType content, int count)
    {
        if (content == Cell.ContentType.none) return;
        PlaceOnFreeCells(count, cell => SetContent(cell, content));
    }

    /// <summary>
    /// Puts <paramref name="count"/> things on random free cells other than the start and the goal, with three
    /// draws per thing in all; those that find no free cell in time are left out.
    /// </summary>
    private void PlaceOnFreeCells(int count, Action<Cell> place)
    {
        tentative = 3 * count;
        while (count > 0)
        {
            GetRandomValue();
            var cell = DrawnCell();
            if (cell is not null && cell.IsFree())
            {
                place(cell);
                count -= 1;
            }
            tentative -= 1;
            if (tentative < 1) break;
        }
    }
}
