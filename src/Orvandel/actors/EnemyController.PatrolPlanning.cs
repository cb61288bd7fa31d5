namespace Orvandel;

public sealed partial class EnemyController
{
    /// <summary>
    /// Plans the patrol on the finished level and starts the patrol and attack routines. Footmen patrol their row,
    /// knights their column, horsemen a loop of up to four legs; archers only pick a first facing.
    /// </summary>
    public void FindPath()
    {
        pathCells.Clear();
        var grid = GridManager.instance;
        if (grid is not null && grid.GetCells() is { } cells)
            PlanPath(cells, (int)grid.levelSize.X, (int)grid.levelSize.Y);
        StartRoutines();
    }

    /// <summary>Plans the way-points for this enemy's kind on a grid of <paramref name="width"/> × <paramref name="height"/> cells.</summary>
    internal void PlanPath(Cell[,] cells, int width, int height)
    {
        pathCells.Clear();
        virtualCell = null;
        switch (enemyType)
        {
            case EnemyType.archer:
                ChangeRotationRandomly();
                break;
            case EnemyType.footman:
                ScanLine(cells, width, height, alongX: true);
                break;
            case EnemyType.knight:
                ScanLine(cells, width, height, alongX: false);
                break;
            case EnemyType.horseman:
                PlanLoop(cells, width, height);
                break;
        }
    }

    /// <summary>Ends one leg of a scan with the cell it reached, or with the start cell when asked and nothing was reached.</summary>
    public void AddCell(bool useCurrentCell)
    {
        if (virtualCell is not null) pathCells.Add(virtualCell);
        else if (useCurrentCell && currentCell is not null && !pathCells.Contains(currentCell)) pathCells.Add(currentCell);
        virtualCell = null;
    }

    /// <summary>
    /// The farthest usable cell on each side of the start along one line, within an unbroken run of usable cells.
    /// Scans toward lower indices stop at 1, so the first row and column are never a way-point.
    /// </summary>
    private void ScanLine(Cell[,] cells, int width, int height, bool alongX)
    {
        int start = alongX ? startX : startZ;
        int end = alongX ? width - 1 : height - 1;
        for (int i = start - 1; i >= 1; i--)
        {
            var cell = alongX ? Usable(cells, i, startZ) : Usable(cells, startX, i);
            if (cell is null) break;
            virtualCell = cell;
        }
        AddCell(true);
        for (int i = start + 1; i <= end; i++)
        {
            var cell = alongX ? Usable(cells, i, startZ) : Usable(cells, startX, i);
            if (cell is null) break;
            virtualCell = cell;
        }
        AddCell(true);
    }

    /// <summary>
    /// Four legs that turn at each end: down the column, along the row toward higher x, up the column, back along
    /// the row. Obstacles are passed over, and every accepted cell may end its leg with a chance of one in three.
    /// </summary>
    private void PlanLoop(Cell[,] cells, int width, int height)
    {
        int cx = startX, cz = startZ;

        for (int z = cz - 1; z >= 1; z--)
        {
            if (Usable(cells, cx, z) is not { } cell) continue;
            virtualCell = cell;
            cz = z;
            if (EndsLeg()) break;
        }
        AddCell(true);

        for (int x = cx + 1; x <= width - 1; x++)
        {
            if (Usable(cells, x, cz) is not { } cell) continue;
            virtualCell = cell;
            cx = x;
            if (EndsLeg()) break;
        }
        AddCell(false);

        for (int z = cz + 1; z <= height - 1; z++)
        {
            if (Usable(cells, cx, z) is not { } cell) continue;
            virtualCell = cell;
            cz = z;
            if (EndsLeg()) break;
        }
        AddCell(false);

        for (int x = cx - 1; x >= 1; x--)
        {
            if (Usable(cells, x, cz) is not { } cell) continue;
            virtualCell = cell;
            if (EndsLeg()) break;
        }
        AddCell(false);
    }

    private static bool EndsLeg() => Orvandel.Platform.Rng.Range(0, 2) == 0;

    /// <summary>The cell at [x, z] when it is in the grid and an enemy may patrol across it; null otherwise.</summary>
    private static Cell? Usable(Cell[,] cells, int x, int z)
    {
        if (x < 0 || z < 0 || x >= cells.GetLength(0) || z >= cells.GetLength(1)) return null;
        var cell = cells[x, z];
        return cell is not null && cell.IsWalkableSafely() ? cell : null;
    }
}
