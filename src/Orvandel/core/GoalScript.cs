using Orvandel.Platform;

namespace Orvandel;

/// <summary>Tells the game controller, once per level, that the player has walked into the goal during play.</summary>
public sealed class GoalScript : Component, ITriggerReceiver
{
    public GameController? gameController;
    public bool used;

    protected override void Awake()
    {
        gameController = GameController.instance;
        var own = GetComponent<Collider>();
        if (own is not null) own.IsTrigger = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (gameController is null) return;
        if (gameController.gameStatus != GameController.GameStatus.playing) return;
        if (used) return;
        if (other.Tag != SceneTags.Player) return;
        if (other.SceneObject.GetComponent<PlayerController>() is null) return;
        used = true;
        gameController.startNextLevel = true;
    }
}
