/*
 * Builds a small fixed scene in a single call: an angled orthographic camera on a rig, a three by
 * three patch of ground, a box for the player and a canvas with a title. It attaches only platform
 * components, so it needs none of the game's controllers or templates.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>A few coloured boxes under the camera and a label, to show the window works.</summary>
public static class DemoScene
{
    public static void Build()
    {
        var rig = new SceneObject("Camera Rig");
        var cameraObject = new SceneObject("Main Camera", rig.Transform) { Tag = "MainCamera" };
        cameraObject.Transform.LocalPosition = new Vector3(-5, 10, -5);
        cameraObject.Transform.LocalEulerAngles = new Vector3(45, 45, 0);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = 4f;

        // All boxes share this unit mesh and get their dimensions from their own scale.
        var cube = MeshBuilder.Box(Vector3.One);
        var colours = new[] { new Color(0.35f, 0.7f, 0.3f), new Color(0.85f, 0.75f, 0.4f), new Color(0.5f, 0.5f, 0.55f), new Color(0.85f, 0.3f, 0.15f) };
        for (int x = 0; x < 3; x++)
            for (int z = 0; z < 3; z++)
            {
                var ground = new SceneObject($"Ground {x}-{z}");
                // At height 0.2 and centre -0.1 the tile's top lies at 0; the 0.96 width leaves a
                // gap of 0.04 between neighbours.
                ground.Transform.Position = new Vector3(z, -0.1f, x);
                ground.Transform.LocalScale = new Vector3(0.96f, 0.2f, 0.96f);
                var r = ground.AddComponent<MeshRenderer>();
                r.Mesh = cube;
                // Tiles with an equal x + z share a colour. The sum reaches 4 at the last corner,
                // where the remainder wraps it to the first colour.
                r.Material = new Material("Ground", colours[(x + z) % colours.Length]);
            }

        var player = new SceneObject("Player") { Tag = "Player" };
        // Half the box's height of 0.6, so it stands on the middle tile's top.
        player.Transform.Position = new Vector3(1, 0.3f, 1);
        player.Transform.LocalScale = new Vector3(0.4f, 0.6f, 0.4f);
        var body = player.AddComponent<MeshRenderer>();
        body.Mesh = cube;
        body.Material = new Material("Player", new Color(0.2f, 0.4f, 0.9f));
        body.CastsBlobShadow = true;

        var canvas = new SceneObject("Canvas") { Layer = Layers.UI };
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<RectTransform>();
        var title = new SceneObject("Title", canvas.Transform) { Layer = Layers.UI };
        var rect = title.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0, -40);
        rect.SizeDelta = new Vector2(600, 80);
        var label = title.AddComponent<Label>();
        label.Text = "ORVANDEL<sup><size=50%>demo</size></sup>";
        label.FontSize = 56;
        label.Color = Color.White;
    }
}
