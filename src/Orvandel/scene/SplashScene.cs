using System.Numerics;
using Orvandel.Platform;
using static Orvandel.UiBuilder;

namespace Orvandel;

/// <summary>
/// The splash scene: the loading overlay (kept for the game scene), a camera that draws only the interface, and
/// the studio logo in two lines that the entrance script types.
/// </summary>
public static class SplashScene
{
    public const string Name = "Splash";

    private static readonly Color Ink = new(0.93f, 0.91f, 0.86f);
    private static readonly Color Accent = new(0.96f, 0.76f, 0.22f);

    public static void Build()
    {
        MenuCanvas.BuildLoading();

        var cameraObj = new SceneObject("Main Camera") { Tag = SceneTags.MainCamera };
        var camera = cameraObj.AddComponent<Camera>();
        camera.ClearColor = new Color(0.07f, 0.08f, 0.12f);
        camera.CullingMask = GameLayers.UIOnlyMask;

        var canvasObj = new SceneObject("Canvas") { Layer = GameLayers.UI };
        canvasObj.AddComponent<Canvas>();
        var entrance = Fill("Entrance", canvasObj.Transform);
        var logo = Rect("Logo", entrance.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 220));
        TextAt("A", logo.Transform, "", 96, Accent, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(900, 120), bold: true);
        TextAt("B", logo.Transform, "", 40, Ink, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(900, 60));
        entrance.AddComponent<EntranceScript>();
    }
}
