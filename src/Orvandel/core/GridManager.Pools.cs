using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The cells kept across levels: a new level takes the last level's cells back in place, so a level change makes
/// cells only when a level is larger than any before it.
/// </summary>
public sealed partial class GridManager
{
    /// <summary>Every cell this grid has made, in the order it hands them out.</summary>
    private readonly List<Cell> cellPool = new();

    /// <summary>How many of the kept cells the level in play uses.</summary>
    private int cellsInUse;

    /// <summary>
    /// The cell at <paramref name="index"/> in the pool, readied as a new one of the style, or a new cell. A kept cell
    /// of the last level stays on: once it has picked what it shows, the layout has it leave the physics and the
    /// drawing and join them again at their ends (see <see cref="SceneObject.Rejoin"/>), as switching it off and on
    /// would, with one pass over its tree instead of two.
    /// </summary>
    private Cell TakeCell(int index, Cell.StyleType styleType)
    {
        if (index < cellPool.Count)
        {
            var kept = cellPool[index];
            kept.PrepareReuse(styleType);
            return kept;
        }
        var cell = cellPrefab!.Instantiate(Transform).GetComponent<Cell>()!;
        cellPool.Add(cell);
        return cell;
    }

    // How many cells the pool is to hold before the next level is built, made a few at a time while the menu shows.
    private int cellsAhead;
    private const int CellsAheadPerStep = 32;

    /// <summary>
    /// Has the pool make cells ahead, switched off, a few each fixed step until it holds <paramref name="count"/> or
    /// the next level is built: a run started at a large level then finds them waiting, as cells a larger level
    /// before it would have left, and its first frame does not make them all.
    /// </summary>
    public void MakeCellsAhead(int count) => cellsAhead = count;

    private void MakeSomeCellsAhead()
    {
        for (int n = 0; n < CellsAheadPerStep && cellPool.Count < cellsAhead; n++)
        {
            var cell = cellPrefab!.Instantiate(Transform).GetComponent<Cell>()!;
            cell.SceneObject.SetActive(false);
            cellPool.Add(cell);
        }
        if (cellPool.Count >= cellsAhead) cellsAhead = 0;
    }

    /// <summary>The cells after the first <paramref name="used"/> wait switched off; none may answer to a name of the level in play.</summary>
    private void NameUnusedCells(int used)
    {
        for (int i = used; i < cellsInUse; i++) cellPool[i].SceneObject.Name = cellPrefab!.Name;
    }
}
