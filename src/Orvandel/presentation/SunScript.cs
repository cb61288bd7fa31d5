using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The sun rig: it trails the object tagged "Player" loosely and carries the cloud layer, its descendant
/// "Sun Controller/Clouds", that the menu's cloud button switches.
/// </summary>
public sealed class SunScript : Component, IFixedUpdate
{
    /// <summary>This world's SunScript, or null when the running world has none.</summary>
    public static SunScript? instance => World.CurrentOrNull?.Singleton<SunScript>();

    public SceneObject? cloudsObject;
    public Transform? target;

    /// <summary>Easing rate of the rig toward the character, per second of physics step.</summary>
    public const float FollowRate = 4f;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        cloudsObject = Transform.Find("Sun Controller/Clouds")?.SceneObject;
        target = SceneObject.FindWithTag(SceneTags.Player)?.Transform;
    }

    public void FixedUpdate()
    {
        if (target is null || !target.SceneObject.IsAlive) return;
        float t = Math.Clamp(Clock.DeltaTime * FollowRate, 0f, 1f);
        Transform.Position = Vector3.Lerp(Transform.Position, target.Position, t);
    }

    /// <summary>Switches the cloud layer on when it is off and off when it is on.</summary>
    public void EnableClouds()
    {
        if (cloudsObject is null) return;
        cloudsObject.SetActive(!cloudsObject.ActiveSelf);
        Log.Info(cloudsObject.ActiveSelf ? "Clouds on." : "Clouds off.");
    }
}
