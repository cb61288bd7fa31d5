using Orvandel.Platform;

namespace Orvandel;

/// <summary>Keeps the clouds' trigger volume on the character, so the clouds between the camera and it thin out.</summary>
public sealed class CloudKillerController : Component, IFixedUpdate
{
    public Transform? target;

    protected override void Awake() => target = SceneObject.FindWithTag(SceneTags.Player)?.Transform;

    public void FixedUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive) return;
        Transform.Position = target.Position;
    }
}
