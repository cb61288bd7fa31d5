using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// Hurts whoever steps into the trap during play. After it has hurt something it rests for a quarter of a
/// second; an entry in that time is simply lost, it is not saved for later.
/// </summary>
public sealed class TrapScript : Component, ITriggerReceiver
{
    private const float RestSeconds = 0.25f;
    private const int PlayerDamage = 5;

    public double trapTime;
    public GameController? gameController;

    protected override void Awake()
    {
        gameController = GameController.instance;
        var own = GetComponent<Collider>();
        if (own is not null) own.IsTrigger = true;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (gameController is null || gameController.gameStatus != GameController.GameStatus.playing) return;
        double now = Clock.Time;
        if (trapTime > now) return;

        if (other.Tag == SceneTags.Player && other.SceneObject.GetComponent<PlayerController>() is { } player)
        {
            player.GetHit(PlayerDamage);
            trapTime = now + RestSeconds;
        }
        if (other.Tag == SceneTags.Enemy && other.SceneObject.GetComponent<EnemyController>() is { } enemy)
        {
            enemy.GetHit();
            trapTime = now + RestSeconds;
        }
    }
}
