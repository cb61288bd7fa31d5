namespace Orvandel;

/// <summary>The tags the game's code looks objects up by.</summary>
public static class SceneTags
{
    public const string Player = "Player";
    public const string Enemy = "Enemy";
    public const string FakeGround = "Fake Ground";
    public const string MainCamera = "MainCamera";
}
