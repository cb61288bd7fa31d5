using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

public sealed partial class BotPlayer
{
    private static readonly int enemyMask = GameLayers.EnemyMask;
    private static readonly int floorMask = GameLayers.FloorMask;

    /// <summary>Strikes the nearest enemy that came close, once the bot has had time to react; returns whether it tapped.</summary>
    private bool Defend(InputFrame frame, World world, PlayerController player, GridManager grid, Camera camera, double now)
    {
        var threat = NearestThreat(player.Transform.Position, grid.enemyControllers);
        if (threat is null)
        {
            target = null;
            return false;
        }
        if (threat != target)
        {
            // A new danger: a person needs a moment before the finger gets there.
            target = threat;
            reactAt = now + ReactionMinSeconds + (float)random.NextDouble() * (ReactionMaxSeconds - ReactionMinSeconds);
            return false;
        }
        if (now < reactAt || now < nextTapAt) return false;
        var aim = threat.Transform.Position + new Vector3(0f, threat.enemyType == EnemyController.EnemyType.horseman ? 0.55f : 0.45f, 0f);
        var point = camera.WorldToScreenPoint(aim);
        if (!OnScreen(world, point) || world.Ui.WouldTakePress(point)) return false;
        if (!Physics.Raycast(camera.ScreenPointToRay(point), out var hit, 100f, enemyMask)
            || hit.Collider.SceneObject.GetComponent<EnemyController>() is not { } struck
            || struck.moveState == EnemyController.MoveState.dead) return false;
        nextTapAt = now + TapIntervalSeconds;
        Tap(frame, point);
        return true;
    }

    private static EnemyController? NearestThreat(Vector3 from, List<EnemyController> enemies)
    {
        EnemyController? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (!enemy.IsAlive || enemy.moveState == EnemyController.MoveState.dead) continue;
            float d = Vector3.Distance(from, enemy.Transform.Position);
            float notice = enemy.enemyType == EnemyController.EnemyType.archer ? ArcherNoticeDistance : SoldierNoticeDistance;
            if (d > notice || d >= bestDistance) continue;
            best = enemy;
            bestDistance = d;
        }
        return best;
    }

    /// <summary>Holds the finger on the floor beyond the next cell of the way to the goal.</summary>
    private void Walk(InputFrame frame, World world, PlayerController player, GridManager grid, Camera camera, double now)
    {
        var cells = grid.cells;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        if (w == 0 || h == 0 || cells[0, 0] is null) return;
        var position = player.Transform.Position;
        var (cx, cz) = CellUnder(cells, position);

        if (now >= nextPlanAt)
        {
            nextPlanAt = now + ReplanSeconds;
            route.Find(cells, cx, cz, w - 1, h - 1);
        }
        if (Vector3.Distance(position, stuckFrom) > 0.3f)
        {
            stuckFrom = position;
            stuckSince = now;
        }
        else if (now - stuckSince > StuckSeconds && detour is null)
        {
            // Caught on a corner, or the finger came down on someone: lift it and step to a neighbouring safe cell.
            detour = RandomNeighbour(cells, cx, cz);
            detourUntil = now + 1f;
            stuckSince = now;
            if (frame.PointerDown)
            {
                frame.Release(frame.PointerPosition);
                return;
            }
        }
        if (detour is not null && now > detourUntil) detour = null;

        var next = detour ?? NextWaypoint(position);
        if (next is null) return;
        var toward = next.Transform.Position - position;
        toward.Y = 0f;
        float distance = toward.Length();
        if (distance < 1e-3f) return;
        var direction = toward / distance;
        // The character walks toward a point a tenth of the way to the finger, so a finger further out keeps the pace.
        Span<float> reaches = [distance + 1.5f, distance + 0.5f, distance];
        foreach (float reach in reaches)
        {
            var point = camera.WorldToScreenPoint(position + direction * reach);
            if (!OnScreen(world, point) || world.Ui.WouldTakePress(point)) continue;
            var ray = camera.ScreenPointToRay(point);
            if (!Physics.Raycast(ray, out _, 100f, floorMask)) continue;
            if (frame.PointerDown)
            {
                frame.PointerPosition = point;
                return;
            }
            // A press that lands on a soldier strikes it and holds the character still, so walking presses avoid them.
            if (Physics.Raycast(ray, out _, 100f, enemyMask)) continue;
            frame.Press(point);
            return;
        }
    }

    private Cell? NextWaypoint(Vector3 position)
    {
        var path = route.Path;
        for (int i = 0; i < path.Count; i++)
        {
            var cell = path[i];
            if (!cell.IsAlive) return null;
            var offset = cell.Transform.Position - position;
            offset.Y = 0f;
            if (offset.Length() > ArrivedDistance) return cell;
        }
        return path.Count > 0 ? path[^1] : null;
    }

    private Cell? RandomNeighbour(Cell[,] cells, int x, int z)
    {
        int w = cells.GetLength(0), h = cells.GetLength(1);
        int first = random.Next(GridNeighbours.Count);
        for (int k = 0; k < GridNeighbours.Count; k++)
        {
            int side = (first + k) % GridNeighbours.Count;
            if (!GridNeighbours.TryGet(x, z, side, w, h, out int nx, out int nz)) continue;
            if (cells[nx, nz] is { } cell && BotRoute.IsSafe(cell)) return cell;
        }
        return null;
    }

    /// <summary>The grid indices of the cell whose centre is nearest to a world position.</summary>
    private static (int X, int Z) CellUnder(Cell[,] cells, Vector3 position)
    {
        var origin = cells[0, 0].Transform.Position;
        int w = cells.GetLength(0), h = cells.GetLength(1);
        // The first index runs along world Z and the second along world X.
        int x = Math.Clamp((int)MathF.Round(position.Z - origin.Z), 0, w - 1);
        int z = Math.Clamp((int)MathF.Round(position.X - origin.X), 0, h - 1);
        return (x, z);
    }

    private static bool OnScreen(World world, Vector2 p) =>
        p.X >= 0 && p.Y >= 0 && p.X < world.Screen.Width && p.Y < world.Screen.Height;
}
