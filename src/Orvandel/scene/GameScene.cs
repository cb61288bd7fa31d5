using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The game scene as its scene file would hold it: the audio, ads and loading overlay that outlive scene loads,
/// the camera rig, the sun, the lake, the fake floor, the player, the grid manager with the cell and enemy
/// templates, the interface and the game controller. Objects are made in an order in which every component finds
/// what it looks up when it initialises (the player before the grid manager, the game controller last).
/// </summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(GameOptions? options)
    {
        BuildAudio();
        BuildAds();
        MenuCanvas.BuildLoading();
        var rig = BuildCameraRig();
        BuildSun();
        BuildWater();
        var fakeFloor = BuildFakeFloor();

        var flag = PickupTemplates.Flag();
        var coin = PickupTemplates.Coin();
        var arrow = PickupTemplates.Arrow();
        var player = CharacterTemplates.BuildPlayer(flag);
        // The rig starts over the player so the first frames do not sweep across the level.
        rig.Transform.Position = player.Transform.Position;

        var gridObj = new SceneObject("Grid Manager");
        var surface = gridObj.AddComponent<NavSurface>();
        surface.IncludeLayers = GameLayers.FloorMask;
        surface.SampleSpacing = 0.5f;
        var grid = gridObj.AddComponent<GridManager>();
        grid.cellPrefab = CellTemplate.Create();
        grid.archerPrefab = CharacterTemplates.Enemy(EnemyTuning.Archer, CharacterModels.Archer, flag, coin, arrow);
        grid.horsemanPrefab = CharacterTemplates.Enemy(EnemyTuning.Horseman, CharacterModels.Horseman, flag, coin, arrow);
        grid.knightPrefab = CharacterTemplates.Enemy(EnemyTuning.Knight, CharacterModels.Knight, flag, coin, arrow);
        grid.footmanPrefab = CharacterTemplates.Enemy(EnemyTuning.Footman, CharacterModels.Footman, flag, coin, arrow);
        grid.fakeFloorTransform = fakeFloor.Transform;

        MenuCanvas.Build();
        var game = new SceneObject("Game Controller").AddComponent<GameController>();
        game.startLevel = options?.StartLevel ?? 0;
        game.nextRunSeed = options?.RunSeed;
        RunRecording.Attach(game);
        new SceneObject("Mesh Preparer").AddComponent<MeshPreparer>();
    }

    private static void BuildAudio()
    {
        var obj = new SceneObject("Audio Controller");
        var audio = obj.AddComponent<AudioController>();
        audio.defaultMusicClip = GameSounds.Music;
        audio.defaultMusicVolume = 0.45f;
        audio.coinGetClip = GameSounds.CoinGet;
        audio.coinGetClipVolume = 0.6f;
        audio.clickClip = GameSounds.Click;
        audio.clickClipVolume = 0.5f;
        audio.gethitClip = GameSounds.GetHit;
        audio.gethitClipVolume = 0.7f;
        audio.endClip = GameSounds.EndJingles;
        audio.endClipVolume = 0.8f;
        audio.successClip = GameSounds.SuccessJingles;
        audio.successClipVolume = 0.8f;
    }

    private static void BuildAds() => new SceneObject("Ads").AddComponent<InitializeAdsScript>();

    /// <summary>The window shape the camera's zoom sizes are measured for.</summary>
    public const float FitAspect = 16f / 9f;

    private static SceneObject BuildCameraRig()
    {
        var rig = new SceneObject("Camera Rig");
        var cameraObj = new SceneObject("Main Camera", rig.Transform) { Tag = SceneTags.MainCamera };
        cameraObj.Transform.LocalPosition = new Vector3(-5f, 10f, -5f);
        cameraObj.Transform.LocalEulerAngles = new Vector3(45f, 45f, 0f);
        var camera = cameraObj.AddComponent<Camera>();
        camera.OrthographicSize = 7f;
        // The zoom sizes measure the width of a 16:9 window. Any other shape shows at least that much: more at
        // the sides when wider, more above and below when narrower.
        camera.FitAspect = FitAspect;
        camera.ClearColor = new Color(0.42f, 0.62f, 0.82f);
        // Until the start-up shows the menu the camera draws only the interface.
        camera.CullingMask = GameLayers.UIOnlyMask;
        rig.AddComponent<CameraController>();
        return rig;
    }

    /// <summary>
    /// The sun rig follows the player and carries the cloud layer the menu's cloud button switches: a particle
    /// system drifting puffs over the level around the rig. The cloud killer's volume sits on the line from the
    /// character up toward the camera, at the clouds' height, so the puffs that would hide the character fade.
    /// </summary>
    private static void BuildSun()
    {
        var killer = new SceneObject("Cloud Killer") { Layer = GameLayers.IgnoreRaycast };
        var volume = killer.AddComponent<SphereCollider>();
        volume.IsTrigger = true;
        volume.Center = new Vector3(-CloudHeight / 2f, CloudHeight, -CloudHeight / 2f);
        volume.Radius = 3.2f;
        killer.AddComponent<CloudKillerController>();

        var sun = new SceneObject("Sun");
        var controller = new SceneObject("Sun Controller", sun.Transform);
        var clouds = new SceneObject("Clouds", controller.Transform);
        clouds.Transform.LocalPosition = new Vector3(0f, CloudHeight, 0f);
        var ps = clouds.AddComponent<ParticleSystem>();
        ps.Material = new Material("Cloud", Color.White, unlit: true);
        ps.Shape = ParticleShape.Box;
        ps.BoxSize = new Vector3(26f, 1.2f, 26f);
        ps.RatePerSecond = 8f;
        ps.LifetimeSeconds = 40f;
        ps.StartSize = 2f;
        ps.StartSizeVariation = 0.35f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.75f);
        ps.StartSpeed = 0.25f;
        ps.Direction = new Vector3(1f, 0f, 0.35f);
        ps.MaxParticles = 60;
        ps.Seed = 7;
        ps.Trigger = volume;
        clouds.AddComponent<CloudKillerScript>();
        clouds.SetActive(false);
        sun.AddComponent<SunScript>();
    }

    /// <summary>Height of the cloud layer over the ground, in cells.</summary>
    private const float CloudHeight = 4.5f;

    /// <summary>The lake around and under the level, coloured for each ground style.</summary>
    private static void BuildWater()
    {
        var obj = new SceneObject("Water") { Layer = GameLayers.Water };
        obj.Transform.Position = new Vector3(0f, -0.4f, 0f);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Material = new Material("Water", StylePalette.Colors[0].Water);
        obj.AddComponent<WaterRenderer>();
        var water = obj.AddComponent<WaterScript>();
        water.color = StylePalette.WaterColorsByDraw();
    }

    /// <summary>
    /// The invisible floor under the whole level that arrows stick in, and that catches presses beside the grid.
    /// It is turned a quarter so that its scale, set per level from the grid's first and second lengths, spans the
    /// world axes those lengths run along.
    /// </summary>
    internal static SceneObject BuildFakeFloor()
    {
        var floor = new SceneObject("Fake Floor") { Tag = SceneTags.FakeGround, Layer = GameLayers.Floor };
        floor.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var box = floor.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.52f, 0f);
        box.Size = new Vector3(1f, 1f, 1f);
        return floor;
    }
}
