using System.Numerics;

namespace Orvandel.Platform;

/// <summary>
/// One mesh to draw: its world matrix (row vectors) and colour; with an <see cref="IndexCount"/> above 0 only that
/// many of its indices from <see cref="FirstIndex"/> on.
/// </summary>
public struct MeshDraw
{
    public Mesh Mesh;
    public Matrix4x4 World;
    public Color Color;
    public bool Unlit;

    /// <summary>
    /// Whether the faces turned away from the camera can be left out: every face is wound as
    /// <see cref="MeshBuilder"/> winds it (counter-clockwise on screen seen from its front) and none is meant to be
    /// seen from behind, so those faces only ever lie behind others.
    /// </summary>
    public bool CullBackFaces;

    /// <summary>The swell laid over the mesh as it is drawn, if any.</summary>
    public MeshSwell Swell;
    public int FirstIndex;
    public int IndexCount;
}

/// <summary>A soft round shadow on the ground at a world point.</summary>
public struct ShadowDraw
{
    public Vector3 Position;
    public float Radius;
}

/// <summary>One particle to draw as a camera-facing puff: its world centre, diameter and colour.</summary>
public struct ParticleDraw
{
    public Vector3 Position;
    public float Size;
    public Color Color;
}

public enum UiDrawKind { Rect, Sprite, Text }

/// <summary>One user-interface element to draw, in screen pixels (origin top left).</summary>
public struct UiDraw
{
    public UiDrawKind Kind;
    public float X, Y, Width, Height;
    public Color Color;
    public Sprite? Sprite;
    public string? Text;
    public float FontSize;
    public bool Bold;
}

/// <summary>
/// Everything one frame draws, as plain data for the drawing side: clear colour, camera matrices, light,
/// world meshes, shadows and particles, then the interface in drawing order.
/// </summary>
public sealed class RenderFrame
{
    public int Width, Height;
    public Color ClearColor;
    public bool HasCamera;
    public Matrix4x4 View = Matrix4x4.Identity;
    public Matrix4x4 Projection = Matrix4x4.Identity;

    /// <summary>Direction the sunlight travels, in world space.</summary>
    public Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    public Color AmbientColor = new(0.55f, 0.55f, 0.6f);
    public Color LightColor = new(0.55f, 0.53f, 0.5f);

    public readonly List<MeshDraw> Meshes = new();
    public readonly List<ShadowDraw> Shadows = new();
    public readonly List<ParticleDraw> Particles = new();
    public readonly List<UiDraw> Ui = new();

    /// <summary>Meshes to upload this frame ahead of their first draw.</summary>
    public readonly List<Mesh> Prepare = new();

    public void Clear()
    {
        Prepare.Clear();
        HasCamera = false;
        Meshes.Clear();
        Shadows.Clear();
        Particles.Clear();
        Ui.Clear();
    }
}
