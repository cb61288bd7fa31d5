/*
 * Reads the controllers' static instance properties while worlds start, end and lose an object.
 * Controllers takes a snapshot in a fixed order, so two worlds can be compared index by index.
 */
using Orvandel.Platform;

namespace Orvandel.Tests.Scene;

/// <summary>Each world hands out its own controllers and nothing of a world that has ended.</summary>
public class WorldControllersTests
{
    /// <summary>
    /// An absent controller keeps its slot as null; a controller not listed here goes unchecked by
    /// the two-world test.
    /// </summary>
    private static Component?[] Controllers() =>
    [
        GameController.instance, GridManager.instance, PlayerController.instance, LoadingScript.instance,
        UIController.instance, CameraController.instance, AudioController.instance, AuthenticationScript.instance,
        InitializeAdsScript.instance, WaterScript.instance, SunScript.instance,
    ];

    [Fact]
    public void A_second_world_sees_only_its_own_controllers()
    {
        Component?[] first;
        // The block form ends this world before the null check below, while first keeps its
        // controllers for the later comparison.
        using (var earlier = new GameSession(3))
        {
            earlier.RunToMenu();
            first = Controllers();
            Assert.All(first, c => Assert.Same(earlier.World, c!.SceneObject.World));
        }
        Assert.All(Controllers(), Assert.Null);

        // A bare world without a session has no controllers, so anything found here would be left
        // over.
        using (var empty = new World(4)) Assert.All(Controllers(), Assert.Null);

        using var later = new GameSession(5);
        later.RunToMenu();
        var second = Controllers();
        for (int i = 0; i < second.Length; i++)
        {
            Assert.NotNull(second[i]);
            Assert.Same(later.World, second[i]!.SceneObject.World);
            Assert.NotSame(first[i], second[i]);
        }
        // The click goes through this world's audio, not an object under the ended world.
        AudioController.instance!.PlayClick();
        Assert.Same(later.World, AudioController.instance.clickAudioSource!.SceneObject.World);
    }

    [Fact]
    public void A_destroyed_controller_is_no_longer_handed_out()
    {
        using var session = new GameSession(6);
        session.RunToMenu();
        var camera = CameraController.instance!;
        SceneObject.Destroy(camera.SceneObject);
        // One step of a sixtieth of a second passes before the check, so instance need not be null
        // straight after Destroy.
        session.Run(1.0 / 60.0);
        Assert.Null(CameraController.instance);
    }
}
