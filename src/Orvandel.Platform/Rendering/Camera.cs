using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// An orthographic camera looking along its object's forward axis. It draws the world renderers whose layer is in
/// <see cref="CullingMask"/>; the user interface is drawn over the picture whatever the mask.
/// Screen points are pixels with the origin at the top left; rays and drawing use the same matrices.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the height of the view in world units (with <see cref="FitAspect"/>, half the width of the box it frames).</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>
    /// When above 0, <see cref="OrthographicSize"/> is half the width of a box of this aspect ratio (width over
    /// height) that the view always holds whole: a picture of that shape shows just the box, a wider one shows more
    /// at the sides, a narrower one more above and below. At 0 the size is half the picture's height.
    /// </summary>
    public float FitAspect { get; set; }

    public int CullingMask { get; set; } = Layers.Everything;
    public Color ClearColor { get; set; } = new(0.19f, 0.30f, 0.47f);
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>The camera of the object tagged "MainCamera", or else the first active camera.</summary>
    public static Camera? Main
    {
        get
        {
            var world = World.Current;
            // Looked up again only when the one found last is gone, so asking every frame costs nothing.
            if (world.MainCamera is { } cached && cached.IsActiveAndEnabled && cached.Tag == "MainCamera") return cached;
            var tagged = world.FindWithTag("MainCamera")?.GetComponent<Camera>();
            world.MainCamera = tagged is not null && tagged.IsActiveAndEnabled ? tagged : world.FindComponent<Camera>();
            return world.MainCamera;
        }
    }

    /// <summary>World to view (row vectors: p * M); view x is screen right, y screen up, z depth.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var pose = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            Matrix4x4.Invert(pose, out var view);
            return view;
        }
    }

    /// <summary>View to clip space for a picture of the given aspect ratio (width over height), depth −1 near to 1 far.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var (halfW, halfH) = HalfExtents(aspect);
        float depth = FarClip - NearClip;
        return new Matrix4x4(
            1f / halfW, 0, 0, 0,
            0, 1f / halfH, 0, 0,
            0, 0, 2f / depth, 0,
            0, 0, -(FarClip + NearClip) / depth, 1);
    }

    /// <summary>Half the width and half the height of the view in world units for a picture of this aspect ratio.</summary>
    public (float halfWidth, float halfHeight) HalfExtents(float aspect)
    {
        float halfH = OrthographicSize;
        if (FitAspect > 0f && float.IsFinite(FitAspect))
            halfH = aspect > FitAspect ? OrthographicSize / FitAspect : OrthographicSize / aspect;
        return (halfH * aspect, halfH);
    }

    private static float Aspect => (float)World.Current.Screen.Width / World.Current.Screen.Height;

    /// <summary>The ray through a screen point, starting on the near plane, along the camera's forward axis.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = World.Current.Screen;
        float ndcX = 2f * screenPoint.X / screen.Width - 1f;
        float ndcY = 1f - 2f * screenPoint.Y / screen.Height;
        var (halfW, halfH) = HalfExtents(Aspect);
        var t = Transform;
        var origin = t.Position + t.Right * (ndcX * halfW) + t.Up * (ndcY * halfH) + t.Forward * NearClip;
        return new Ray(origin, t.Forward);
    }

    /// <summary>The screen point (pixels, origin top left) where a world point is drawn.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = World.Current.Screen;
        var clip = Vector4.Transform(new Vector4(world, 1f), ViewMatrix * ProjectionMatrix(Aspect));
        return new Vector2((clip.X + 1f) * 0.5f * screen.Width, (1f - clip.Y) * 0.5f * screen.Height);
    }
}
