using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The camera rig: it trails the character, eases its "Main Camera" child between the play view and the
/// steeper level-building view, eases the zoom toward <see cref="orthoSize"/>, and switches what the camera draws.
/// Every ease covers a fixed fraction of what is left per physics step, so the view trails its goals smoothly.
/// </summary>
public sealed class CameraController : Component, IFixedUpdate
{
    /// <summary>This world's CameraController, or null when the running world has none.</summary>
    public static CameraController? instance => World.CurrentOrNull?.Singleton<CameraController>();

    public float speed = 10f;
    public Transform? target;
    public Transform? cameraTransform;
    public Camera? cam;
    public float orthoSize;
    public Vector3 choosePathPosition = new(0f, 10f, 0f);
    public Vector3 choosePathRotation = new(80f, 45f, 0f);
    public Vector3 defaultPosition = new(-5f, 10f, -5f);
    public Vector3 defaultRotation = new(45f, 45f, 0f);
    public RoutineHandle? changeOrthoSizeCoroutine;

    public const float MinOrthoSize = 5f;
    public const float MaxOrthoSize = 8f;
    public const float DefaultOrthoSize = 7f;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        cam = GetComponentInChildren<Camera>(true);
        // The zoom the player left the game with comes back; a level's own reset still returns to the usual one.
        orthoSize = GameSettings.Zoom(SceneObject.World.Preferences) ?? DefaultOrthoSize;
        cameraTransform = Transform.Find("Main Camera");
        target = SceneObject.FindWithTag(SceneTags.Player)?.Transform;
    }

    public void FixedUpdate()
    {
        float t = Math.Clamp(Clock.DeltaTime * speed, 0f, 1f);
        var game = GameController.instance;
        if (game is not null && cameraTransform is not null)
        {
            bool playView = game.gameStatus is GameController.GameStatus.main or GameController.GameStatus.playing;
            var position = playView ? defaultPosition : choosePathPosition;
            var rotation = playView ? defaultRotation : choosePathRotation;
            cameraTransform.LocalPosition = Vector3.Lerp(cameraTransform.LocalPosition, position, t);
            // Angles ease component by component from the 0-360 values the engine reports, without wrapping.
            cameraTransform.LocalEulerAngles = Vector3.Lerp(cameraTransform.LocalEulerAngles, rotation, t);
        }
        if (target is not null && target.SceneObject.IsAlive)
        {
            Transform.Position = Vector3.Lerp(Transform.Position, target.Position, t);
            if (cam is not null) cam.OrthographicSize += (orthoSize - cam.OrthographicSize) * t;
        }
    }

    /// <summary>
    /// Puts the rig where its eases end: over the character, in the play view, at the default zoom. A run starts
    /// from here, so where the last run ended or how long the menu stayed does not move its first pointer rays.
    /// </summary>
    public void SettleForRun()
    {
        StopChangeOrthoSize();
        ResetOrthoSize();
        if (cameraTransform is not null)
        {
            cameraTransform.LocalPosition = defaultPosition;
            cameraTransform.LocalEulerAngles = defaultRotation;
        }
        if (target is not null && target.SceneObject.IsAlive) Transform.Position = target.Position;
        if (cam is not null) cam.OrthographicSize = orthoSize;
    }

    /// <summary>Starts zooming in steps of 0.1 per frame, out (<paramref name="add"/>) or in, until stopped.</summary>
    public void ChangeOrthoSize(bool add)
    {
        StopRoutine(changeOrthoSizeCoroutine);
        changeOrthoSizeCoroutine = StartRoutine(ChangeOrthoSizeIE(add));
    }

    public void StopChangeOrthoSize() => StopRoutine(changeOrthoSizeCoroutine);

    public void ResetOrthoSize() => orthoSize = DefaultOrthoSize;

    public IEnumerator<Wait> ChangeOrthoSizeIE(bool add)
    {
        while (true)
        {
            orthoSize += add ? 0.1f : -0.1f;
            orthoSize = Math.Clamp(orthoSize, MinOrthoSize, MaxOrthoSize);
            yield return Wait.NextFrame;
        }
    }

    public void ChangeCullingMaskEverything(float time) => StartRoutine(ChangeCullingMaskEverythingIE(time));

    public void ChangeCullingMaskUIOnly(float time) => StartRoutine(ChangeCullingMaskUIOnlyIE(time));

    /// <summary>After <paramref name="time"/> seconds of game time the camera draws the whole scene.</summary>
    public IEnumerator<Wait> ChangeCullingMaskEverythingIE(float time)
    {
        yield return Wait.Seconds(time);
        if (cam is null) yield break;
        cam.CullingMask = GameLayers.EverythingMask;
    }

    /// <summary>After <paramref name="time"/> seconds of game time the camera draws only the interface layers.</summary>
    public IEnumerator<Wait> ChangeCullingMaskUIOnlyIE(float time)
    {
        yield return Wait.Seconds(time);
        if (cam is null) yield break;
        cam.CullingMask = GameLayers.UIOnlyMask;
    }
}
