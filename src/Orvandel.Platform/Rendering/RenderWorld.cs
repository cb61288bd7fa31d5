namespace Orvandel.Platform;

/// <summary>Builds each frame's <see cref="RenderFrame"/> from the world, and keeps the screen captures asked for.</summary>
public sealed class RenderWorld
{
    private readonly World world;
    private readonly List<string> captures = new();
    private readonly List<MeshRenderer> renderers = new();

    internal RenderWorld(World world) => this.world = world;

    /// <summary>The frame built last; reused from frame to frame.</summary>
    public RenderFrame Frame { get; } = new();

    /// <summary>Asks for a PNG of the picture at the end of this frame.</summary>
    public void RequestCapture(string path) => captures.Add(path);

    internal void TakeCaptures(Action<string>? capturer)
    {
        if (captures.Count == 0) return;
        foreach (var path in captures)
        {
            if (capturer is null) Log.Warning($"No picture to capture to {path}: nothing is drawn without a window.");
            else capturer(path);
        }
        captures.Clear();
    }

    /// <summary>Fills <see cref="Frame"/> from the main camera, the world renderers and the interface.</summary>
    public RenderFrame BuildFrame()
    {
        var f = Frame;
        f.Clear();
        f.Width = world.Screen.Width;
        f.Height = world.Screen.Height;
        var camera = Camera.Main;
        f.ClearColor = camera?.ClearColor ?? Color.Black;
        if (camera is not null)
        {
            f.HasCamera = true;
            f.View = camera.ViewMatrix;
            f.Projection = camera.ProjectionMatrix((float)f.Width / f.Height);
            renderers.Clear();
            foreach (var c in world.AllComponents)
                if (c is MeshRenderer r) renderers.Add(r);
            foreach (var r in renderers)
            {
                if (r.Mesh is null || !r.IsActiveAndEnabled || !Layers.InMask(r.SceneObject.Layer, camera.CullingMask)) continue;
                var m = r.Transform.LocalToWorld;
                f.Meshes.Add(new MeshDraw { Mesh = r.Mesh, World = m, Color = r.Material.Color, Unlit = r.Material.Unlit });
                if (r.CastsBlobShadow) f.Shadows.Add(new ShadowDraw { Position = r.Transform.Position, Radius = 0.35f * MathF.Max(r.Transform.LossyScale.X, r.Transform.LossyScale.Z) });
            }
        }
        world.Ui.BuildDraw(f.Ui);
        return f;
    }
}

/// <summary>Screen captures.</summary>
public static class ScreenCapture
{
    /// <summary>Writes the picture of this frame to a PNG file at the end of the frame, after drawing.</summary>
    public static void CaptureScreenshot(string path) => World.Current.Render.RequestCapture(path);
}
