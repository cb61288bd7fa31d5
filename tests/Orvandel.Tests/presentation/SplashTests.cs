using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class SplashTests
{
    private static Label Line(string path) => Scenes.Active.Roots.Single(r => r.Name == "Canvas").Transform.Find("Entrance/Logo/" + path)!.SceneObject.GetComponent<Label>()!;

    [Fact]
    public void The_splash_types_both_lines_then_covers_the_screen_and_loads_the_game()
    {
        using var world = new World(1);
        GameScenes.Register(world);
        world.Scenes.LoadNow(GameScenes.Splash);
        var a = Line("A");
        var b = Line("B");
        var splashOverlay = LoadingScript.instance!;
        bool Overlay() => LoadingScript.instance!.loadingPanelObj!.ActiveSelf;

        world.Run(1.9);
        Assert.Equal(("", ""), (a.Text, b.Text));
        Assert.False(Overlay());

        // Two seconds of quiet, then a letter every 0.05 s: the first alone at full size, the rest at 95 %.
        world.Run(0.2);
        Assert.StartsWith("t<size=95%>a", a.Text);
        world.Run(0.4);
        Assert.Equal("t<size=95%>arvessin", a.Text);

        // The second line grows from its last letter toward its first.
        Assert.NotEqual("interactive", b.Text);
        Assert.EndsWith(b.Text, "interactive");

        // 2 + 0.45 + 0.55 + 2.5 s: the overlay comes up, and two seconds later the game scene replaces the splash
        // (each letter's wait ends on a whole frame, so the typing runs a little long).
        Assert.True(world.RunUntil(Overlay, 4));
        double covered = world.Time.Time;
        Assert.InRange(covered, 5.5, 5.9);
        Assert.Equal("interactive", b.Text);
        Assert.True(world.RunUntil(() => Scenes.Active.Name == GameScene.Name, 3));
        Assert.InRange(world.Time.Time - covered, 1.95, 2.05);
        Assert.True(Overlay());
        // The game scene's own overlay gave way to the one the splash made.
        Assert.Same(splashOverlay, LoadingScript.instance);
        Assert.True(splashOverlay.IsAlive);
    }

    [Fact]
    public void Skipping_the_splash_opens_on_the_game()
    {
        Assert.Equal(GameScenes.Splash, GameScenes.FirstScene(new GameOptions()));
        Assert.Equal(GameScenes.Game, GameScenes.FirstScene(new GameOptions { SkipSplash = true }));
    }
}
