namespace Orvandel.Platform;

/// <summary>The world's surfaces and agents; agents move once per frame by the frame's game-time delta.</summary>
public sealed class NavigationWorld
{
    private readonly World world;

    internal NavigationWorld(World world) => this.world = world;

    internal void Advance(float deltaSeconds) { }
}
