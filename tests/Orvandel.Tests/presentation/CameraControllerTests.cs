/*
 * Checks how the camera rig follows the player, eases its camera to a pose chosen by the game
 * status, zooms and switches its culling mask, and how a billboard copies the camera's
 * orientation. A test builds a scene, sets a starting state, advances time and compares the
 * result. Where exact step values matter it ticks 0.02 seconds at a time; where the end state
 * matters it runs for seconds and allows a tolerance, since easing approaches its goal gradually.
 * Zoom has two values: orthoSize is the target that the zoom calls move, and the camera's
 * OrthographicSize is the visible size that eases after it.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Tests.Presentation;

public class CameraControllerTests
{
    /// <summary>
    /// A culling mask has one bit per layer, so this one keeps two layers visible and hides the
    /// rest.
    /// </summary>
    private const int UiOnlyMask = (1 << Layers.UI) | (1 << Layers.IgnoreRaycast);
    /// <summary>
    /// Five named layers, written out instead of using Layers.Everything, which is the mask the
    /// camera starts with.
    /// </summary>
    private const int EverythingMask = (1 << Layers.Default) | (1 << Layers.TransparentFX) | (1 << Layers.IgnoreRaycast) | (1 << Layers.Water) | (1 << Layers.UI);

    /// <summary>
    /// Measures one distance over all three components. Angles are compared as plain numbers too,
    /// so 360 and 0 would count as far apart.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 0.01f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(GameController.GameStatus.main, -5f, 10f, -5f, 45f, 45f, 0f)]
    [InlineData(GameController.GameStatus.playing, -5f, 10f, -5f, 45f, 45f, 0f)]
    [InlineData(GameController.GameStatus.waiting, 0f, 10f, 0f, 80f, 45f, 0f)]
    public void CameraEasesToThePoseOfTheGameStatus(GameController.GameStatus status, float px, float py, float pz, float rx, float ry, float rz)
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        var game = scene.WithGameController();
        // This start differs from both expected poses in position and angles, so the test cannot
        // pass without movement. main and playing share a pose; waiting looks down steeply from
        // straight above the rig.
        rig.cameraTransform!.LocalPosition = new Vector3(3f, 2f, 1f);
        rig.cameraTransform.LocalEulerAngles = new Vector3(20f, 10f, 0f);
        game.gameStatus = status;
        scene.RunSeconds(3);
        Near(new Vector3(px, py, pz), rig.cameraTransform.LocalPosition);
        Near(new Vector3(rx, ry, rz), rig.cameraTransform.LocalEulerAngles, 0.1f);
    }

    [Theory]
    // physics steps, the turn angle the camera reports: from 350 toward 45 a fifth of the way per step, the long way round
    [InlineData(1, 289f)]
    [InlineData(2, 240.2f)]
    [InlineData(3, 201.16f)]
    public void AnglesEaseFromTheirReportedValuesWithoutWrappingRound(int steps, float turn)
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        scene.WithGameController();
        // Position and pitch already sit at their goals, which leaves the turn as the one value
        // that changes.
        rig.cameraTransform!.LocalPosition = rig.defaultPosition;
        rig.cameraTransform.LocalEulerAngles = new Vector3(45f, 350f, 0f);
        // With the goal at 45: 350 − 305/5 = 289, then 289 − 244/5 = 240.2, then 240.2 − 195.2/5 =
        // 201.16. The short way round would have gone up through 360 instead.
        for (int i = 0; i < steps; i++) scene.World.Tick(0.02);
        Near(new Vector3(45f, turn, 0f), rig.cameraTransform.LocalEulerAngles, 0.05f);
    }

    [Fact]
    public void EachPhysicsStepCoversAFifthOfTheWayToThePlayer()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        var player = SceneObject.FindWithTag("Player")!;
        player.Transform.Position = new Vector3(10f, 0f, 5f);
        // A fifth of (10, 0, 5) is (2, 0, 1). The next step covers a fifth of the remaining (8, 0,
        // 4), which adds (1.6, 0, 0.8) and gives (3.6, 0, 1.8).
        scene.World.Tick(0.02);
        Near(new Vector3(2f, 0f, 1f), rig.Transform.Position, 1e-4f);
        scene.World.Tick(0.02);
        Near(new Vector3(3.6f, 0f, 1.8f), rig.Transform.Position, 1e-4f);
        Assert.Equal(7f, rig.orthoSize);
    }

    [Fact]
    public void WithoutAPlayerTheRigAndZoomStayButTheCameraStillEases()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera(player: false);
        scene.WithGameController();
        // A visible size of 4 is away from the usual target of 7, so any easing of the zoom would
        // show. Without a player it has to stay exactly as set.
        rig.cam!.OrthographicSize = 4f;
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        scene.RunSeconds(3);
        Assert.Null(rig.target);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Transform.Position);
        Assert.Equal(4f, rig.cam.OrthographicSize);
        // The local pose depends on the game status and not on the player, so it still reaches its
        // goal.
        Near(new Vector3(-5f, 10f, -5f), rig.cameraTransform!.LocalPosition);
    }

    [Fact]
    public void TheVisibleSizeFollowsTheTargetSize()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        // Starts the visible size 2 below the target of 7; nothing calls for a zoom here, so the
        // easing alone must close the gap.
        rig.cam!.OrthographicSize = 5f;
        scene.RunSeconds(3);
        Assert.Equal(7f, rig.cam.OrthographicSize, 0.01f);
    }

    [Theory]
    [InlineData(true, 8f)]
    [InlineData(false, 5f)]
    public void HeldZoomStepsATenthPerFrameAndStopsAtItsBound(bool add, float bound)
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        // The first step of 0.1 is taken inside the call itself, before a frame has run; later
        // steps come one per frame.
        rig.ChangeOrthoSize(add);
        Assert.Equal(add ? 7.1f : 6.9f, rig.orthoSize, 0.0001f);
        scene.Frames();
        Assert.Equal(add ? 7.2f : 6.8f, rig.orthoSize, 0.0001f);
        // Forty frames are more than enough: 8 is ten steps from 7 and 5 is twenty. The bound is
        // compared exactly, so repeated additions of 0.1 must end on it without overshoot.
        scene.Frames(40);
        Assert.Equal(bound, rig.orthoSize);
    }

    [Fact]
    public void ASecondZoomReplacesTheFirstAndStopLeavesTheSize()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        rig.ChangeOrthoSize(true);
        scene.Frames(3);
        // The handle is kept because the next call replaces it. If the first routine went on, its
        // +0.1 would cancel the second one's −0.1 on every frame.
        var first = rig.changeOrthoSizeCoroutine;
        rig.ChangeOrthoSize(false);
        Assert.False(first!.IsRunning);
        // Read after the second call, whose immediate step is therefore already included; two
        // frames then account for exactly 0.2.
        float before = rig.orthoSize;
        scene.Frames(2);
        Assert.Equal(before - 0.2f, rig.orthoSize, 0.0001f);

        rig.StopChangeOrthoSize();
        float stopped = rig.orthoSize;
        scene.Frames(5);
        Assert.Equal(stopped, rig.orthoSize);
        // Stopping leaves the handle set, so a non-null handle does not mean that a zoom is
        // running; IsRunning tells that.
        Assert.NotNull(rig.changeOrthoSizeCoroutine);
    }

    [Fact]
    public void ResetWhileZoomingGoesOnStepFromSeven()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        rig.ChangeOrthoSize(true);
        scene.Frames(5);
        // Reset changes the target but leaves the routine running, so the next frame steps from 7
        // to 7.1.
        rig.ResetOrthoSize();
        Assert.Equal(7f, rig.orthoSize);
        scene.Frames();
        Assert.Equal(7.1f, rig.orthoSize, 0.0001f);
    }

    [Theory]
    [InlineData(true, EverythingMask)]
    [InlineData(false, UiOnlyMask)]
    public void CullingRoutineWithNoDelayChangesTheMaskOnTheNextFrame(bool everything, int mask)
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        // Starts from a mask that neither routine sets, which makes the moment of change visible:
        // even with a delay of 0 it stays until the next frame.
        rig.cam!.CullingMask = 1 << GameLayers.Enemy;
        rig.StartRoutine(everything ? rig.ChangeCullingMaskEverythingIE(0) : rig.ChangeCullingMaskUIOnlyIE(0));
        Assert.Equal(1 << GameLayers.Enemy, rig.cam.CullingMask);
        scene.Frames();
        Assert.Equal(mask, rig.cam.CullingMask);
    }

    [Fact]
    public void InterfaceOnlyNowAndEverythingInASecondOverlap()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        rig.StartRoutine(rig.ChangeCullingMaskUIOnlyIE(0));
        // Neither routine cancels the other. The checks fall at roughly 0.9 and 1.1 seconds, on
        // either side of the one-second delay.
        rig.StartRoutine(rig.ChangeCullingMaskEverythingIE(1));
        scene.Frames();
        Assert.Equal(UiOnlyMask, rig.cam!.CullingMask);
        scene.RunSeconds(0.9);
        Assert.Equal(UiOnlyMask, rig.cam.CullingMask);
        scene.RunSeconds(0.2);
        Assert.Equal(EverythingMask, rig.cam.CullingMask);
    }

    [Fact]
    public void PlainCullingOperationsStartTheRoutinesWithTheirDelay()
    {
        using var scene = new PresentationScene();
        var rig = scene.WithCamera();
        // These wrappers start the routine themselves, so no StartRoutine is needed; 0.4 and 0.6
        // seconds bracket the delay of 0.5.
        rig.ChangeCullingMaskUIOnly(0.5f);
        scene.RunSeconds(0.4);
        Assert.Equal(Layers.Everything, rig.cam!.CullingMask);
        scene.RunSeconds(0.2);
        Assert.Equal(UiOnlyMask, rig.cam.CullingMask);
        rig.ChangeCullingMaskEverything(0);
        scene.Frames();
        Assert.Equal(EverythingMask, rig.cam.CullingMask);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BillboardLooksTheWayTheCameraLooks(bool madeBeforeTheCamera)
    {
        using var scene = new PresentationScene();
        // Covers both creation orders: a flag made first exists before there is a camera to
        // follow, and it must still pick the camera up later.
        var flag = madeBeforeTheCamera ? new SceneObject("Flag").AddComponent<CameraFacingBillboard>() : null;
        var rig = scene.WithCamera();
        rig.cameraTransform!.LocalEulerAngles = new Vector3(45f, 45f, 0f);
        flag ??= new SceneObject("Flag").AddComponent<CameraFacingBillboard>();
        flag.Transform.Position = new Vector3(2f, 1f, 2f);
        scene.Frames();
        var cameraTransform = rig.cameraTransform;
        // Forward and Up together fix the whole orientation, including roll.
        Near(cameraTransform.Forward, flag.Transform.Forward, 1e-3f);
        Near(cameraTransform.Up, flag.Transform.Up, 1e-3f);
    }
}
