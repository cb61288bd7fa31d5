using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The one-line hint for a newcomer on the play panel: shown while the first level waits for its first touch, and
/// gone for the rest of the session once the player has touched the ground.
/// </summary>
public sealed class FirstLevelHint : Component, IUpdate
{
    // A soldier that is not struck again quickly strikes back, so the hint says "fast"; and a newcomer does not
    // know yet that the glowing gate ends the level.
    public const string Text = "hold the mouse on the ground to run · click soldiers fast — they strike back · reach the glowing gate";

    private Label? label;
    private bool learned;

    protected override void Awake()
    {
        label = GetComponent<Label>();
        if (label is not null) label.Enabled = false;
    }

    public void Update()
    {
        if (label is null) return;
        var game = GameController.instance;
        bool waiting = game is { gameStatus: GameController.GameStatus.playing, levelIndex: 0 };
        if (waiting && game!.firstTouch) learned = true;
        bool show = waiting && !learned && !game!.firstTouch;
        if (label.Enabled != show) label.Enabled = show;
    }
}
