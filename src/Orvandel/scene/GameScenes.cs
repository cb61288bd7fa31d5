using Orvandel.Platform;

namespace Orvandel;

/// <summary>The game's scenes in build order.</summary>
public static class GameScenes
{
    public const int FirstScene = 0;

    public static void Register(World world)
    {
        world.Scenes.Register(0, GameScene.Name, GameScene.Build);
    }
}
