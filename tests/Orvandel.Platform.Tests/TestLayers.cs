namespace Orvandel.Platform.Tests;

/// <summary>Two layers a game would name for itself, for tests of masks and of what is walkable.</summary>
internal static class TestLayers
{
    public const int Enemy = Layers.FirstUserLayer;
    public const int Floor = Layers.FirstUserLayer + 1;
}
