namespace Orvandel;

/// <summary>
/// What the game controller's draw asks of one level: its number, its size in cells (<see cref="X"/> along the
/// first grid index, <see cref="Z"/> along the second), its ground style, and how many trees, waters and traps and
/// how many enemies of each kind it should hold. The level generator may place fewer when room runs out.
/// </summary>
public sealed record LevelRecipe(
    int LevelIndex, int X, int Z, Cell.StyleType Style,
    int Trees, int Waters, int Traps,
    int Archers, int Horsemen, int Knights, int Footmen);
