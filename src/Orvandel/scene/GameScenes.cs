using Orvandel.Platform;

namespace Orvandel;

/// <summary>The game's scenes in build order: the splash, then the game.</summary>
public static class GameScenes
{
    public const int Splash = 0;
    public const int Game = 1;

    /// <summary>The scene a session opens on: the splash, or the game itself when the options skip it.</summary>
    public static int FirstScene(GameOptions? options) => options is { SkipSplash: true } ? Game : Splash;

    /// <summary>Registers the scenes and gives the world the player's kept settings (volumes, frame cap).</summary>
    public static void Register(World world, GameOptions? options = null)
    {
        GameSettings.Apply(world);
        world.Scenes.Register(Splash, SplashScene.Name, SplashScene.Build);
        world.Scenes.Register(Game, GameScene.Name, () => GameScene.Build(options));
    }
}
