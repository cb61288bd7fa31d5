using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Whether a controller reached through its class-wide instance is really there: set, not destroyed, and part of
/// the world running now (a world that ended leaves its instances behind until the next ones replace them).
/// </summary>
internal static class Alive
{
    public static bool Exists(Component? component) =>
        component is not null && component.IsAlive && component.SceneObject.World == World.CurrentOrNull;
}
