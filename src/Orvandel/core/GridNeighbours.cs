namespace Orvandel;

/// <summary>
/// The four sides of a grid cell [x, z], in the order every search over the grid tries them: z − 1, z + 1,
/// x − 1, x + 1. With equal costs that order decides the route, so the path finder, the level's route check and
/// the built-in player share it.
/// </summary>
internal static class GridNeighbours
{
    public const int Count = 4;

    /// <summary>The neighbour on <paramref name="side"/> (0 to 3) of [x, z]; false when it lies off a grid of <paramref name="width"/> × <paramref name="height"/>.</summary>
    public static bool TryGet(int x, int z, int side, int width, int height, out int nx, out int nz)
    {
        nx = x + (side == 2 ? -1 : side == 3 ? 1 : 0);
        nz = z + (side == 0 ? -1 : side == 1 ? 1 : 0);
        return nx >= 0 && nz >= 0 && nx < width && nz < height;
    }
}
