/*
 * Runs the whole game in a GameSession up to the menu, then changes panels through UIController or
 * starts play through GameController and looks at what the player would see or hit. The
 * controllers are read from their static instances, so they are fetched after RunToMenu has
 * brought the scene up. Short runs between a change and its check give the interface time to lay
 * itself out.
 */
using System.Numerics;
using Orvandel.Platform;
using Orvandel.Tests.Scene;

namespace Orvandel.Tests.Presentation;

/// <summary>What a newcomer meets on the menu and the first level.</summary>
public class FirstTimePlayerTests
{
    [Fact]
    public void The_about_panel_is_opaque_and_takes_every_press_meant_for_the_menu()
    {
        using var session = new GameSession(2);
        session.RunToMenu();
        var ui = UIController.instance!;
        ui.onAboutButtonClicked();
        session.Run(0.1);
        var about = ui.aboutPanelObj;
        Assert.Equal(1f, about.GetComponent<Image>()!.Color.A);

        var covered = new[] { "Play Button", "Leaderboard Button", "Quit Button", "Cloud Button" }
            .Select(name => ui.mainPanelObj.Transform.Find(name)!.SceneObject)
            .Append(ui.authenticationPanelObj.Transform.Find("Facebook Button")!.SceneObject);
        foreach (var button in covered)
        {
            // Tests the point where the covered button is centred. The hit must be the about panel
            // or a direct child of it; hitting nothing fails too, as the press would then not be
            // taken.
            var hit = session.World.Ui.HitTest(session.World.Ui.ScreenCenterOf(button));
            Assert.True(hit == about || hit?.Transform.Parent == about.Transform, $"{button.Name} answers through the about panel");
        }
    }

    /// <summary>
    /// The Back Button is never switched here, so it is the one left in the last case. Centring is
    /// judged by the middle of the outermost edges and not by the average of the centres, which
    /// would be off for buttons of unequal width.
    /// </summary>
    [Theory]
    [InlineData(true, true, 3)]
    [InlineData(true, false, 2)]
    [InlineData(false, false, 1)]
    public void The_board_buttons_stay_centred_whichever_are_shown(bool restart, bool share, int shown)
    {
        using var session = new GameSession(2);
        session.RunToMenu();
        var ui = UIController.instance!;
        ui.HideAllPanel(false);
        ui.leaderboardPanelObj.SetActive(true);
        ui.restartButtonObj.SetActive(restart);
        ui.shareButtonObj.SetActive(share);
        session.Run(0.1);

        var panelCentre = session.World.Ui.ScreenCenterOf(ui.leaderboardPanelObj).X;
        // At 1280 × 720 an interface unit is a pixel, so a button's edges are its centre ± half its width.
        var visible = new[] { "Back Button", "Restart Button", "Share Button" }
            .Select(n => ui.leaderboardPanelObj.Transform.Find(n)!.SceneObject)
            .Where(b => b.ActiveSelf)
            .Select(b => (Centre: session.World.Ui.ScreenCenterOf(b).X, Half: b.GetComponent<RectTransform>()!.SizeDelta.X / 2f))
            .ToList();
        Assert.Equal(shown, visible.Count);
        float left = visible.Min(b => b.Centre - b.Half), right = visible.Max(b => b.Centre + b.Half);
        Assert.Equal(panelCentre, (left + right) / 2f, 1f);
        // The list is built as back, restart, share, so sorting by centre must leave it unchanged.
        Assert.Equal(visible.OrderBy(b => b.Centre), visible);
    }

    [Fact]
    public void The_first_level_hint_shows_until_the_first_touch_and_not_again()
    {
        using var session = new GameSession(2);
        var hand = new PointerHand();
        session.World.InputSources.Add(hand);
        session.RunToMenu();
        var ui = UIController.instance!;
        var hint = ui.playPanelObj.Transform.Find("Hint")!.SceneObject.GetComponent<Label>()!;
        var game = GameController.instance!;
        game.Play();
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing, 5));
        session.Run(0.1);
        Assert.True(hint.Enabled);
        Assert.Equal(FirstLevelHint.Text, hint.Text);

        hand.Press(new Vector2(640, 420));
        session.Run(0.1);
        hand.Lift();
        session.Run(0.1);
        Assert.False(hint.Enabled);

        game.Back(true, false, false);
        // Waiting for firstTouch to be false as well puts the last check in a new run before its
        // first touch, the moment at which the hint showed in the first run.
        Assert.True(session.RunUntil(() => game.gameStatus == GameController.GameStatus.playing && !game.firstTouch, 5));
        session.Run(0.1);
        Assert.False(hint.Enabled);
    }
}
