using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

public class PlayPanelPointerTests
{
    /// <summary>
    /// Over the play panel's buttons the character ignores the pointer; once the button has done its work and its
    /// panel is gone, the character must listen again, or the next run could not be walked.
    /// </summary>
    [Theory]
    [InlineData("Back Button")]
    [InlineData("Pause Button")]
    public void The_character_ignores_the_pointer_only_while_it_is_over_a_play_button(string button)
    {
        using var session = new GameSession(8);
        var hand = new PointerHand();
        session.World.InputSources.Add(hand);
        session.RunToMenu();
        var ui = UIController.instance!;
        hand.Tap(session.World, ui.mainPanelObj.Transform.Find("Play Button")!.SceneObject);
        Assert.True(session.RunUntil(() => GameController.instance!.gameStatus == GameController.GameStatus.playing
            && ui.playPanelObj.ActiveInHierarchy && LoadingScript.instance!.loadingPanelObj is { ActiveInHierarchy: false }, 5));
        var target = ui.playPanelObj.Transform.Find(button)!.SceneObject;

        hand.MoveTo(session.World.Ui.ScreenCenterOf(target));
        session.Run(0.1);
        Assert.True(ui.UseUI);

        hand.Tap(session.World, target);
        session.Run(2.5);

        Assert.False(ui.UseUI);
        Assert.False(PlayerController.instance!.isDead);
    }
}
