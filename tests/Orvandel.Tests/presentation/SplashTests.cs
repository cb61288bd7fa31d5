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

    /// <summary>One click or one key for the next frame.</summary>
    private sealed class OneTap(Key key, bool click) : IInputSource
    {
        private bool done;

        public void Fill(InputFrame frame, World world)
        {
            frame.KeysDown.Clear();
            if (done) return;
            done = true;
            if (key != Key.None) frame.PressKey(key);
            if (click)
            {
                frame.Press(new System.Numerics.Vector2(640, 360));
                frame.Release(new System.Numerics.Vector2(640, 360));
            }
        }
    }

    [Theory]
    [InlineData(Key.None, true, true)]
    [InlineData(Key.Space, false, true)]
    [InlineData(Key.Escape, false, true)]
    [InlineData(Key.Enter, false, true)]
    [InlineData(Key.Q, false, true)]
    [InlineData(Key.F11, false, false)]   // full screen is the window's, not a skip
    public void A_click_or_a_key_at_one_second_skips_to_the_menu(Key key, bool click, bool skips)
    {
        using var world = new World(1);
        GameScenes.Register(world);
        world.Scenes.LoadNow(GameScenes.Splash);
        world.Run(1.0);
        world.InputSources.Add(new OneTap(key, click));
        world.Tick(1 / 60.0);

        Assert.Equal(skips ? GameScene.Name : SplashScene.Name, Scenes.Active.Name);
        if (!skips) return;
        Assert.True(LoadingScript.instance!.loadingPanelObj!.ActiveSelf);
        // The game scene takes it from there as if the splash had ended on its own.
        Assert.True(world.RunUntil(() => UIController.instance is { } ui && ui.mainPanelObj.ActiveInHierarchy
            && !LoadingScript.instance!.loadingPanelObj!.ActiveSelf, 10));
        Assert.True(world.Time.Time < 5.0, $"The menu came up at {world.Time.Time:0.0} s.");
    }
}
