namespace Orvandel.Platform;

/// <summary>Something drawn in the world; drawn while enabled, active, and its layer is in the camera's culling mask.</summary>
public abstract class Renderer : Component
{
    /// <summary>The material drawn with; assigning one shares it, copy it first to colour this renderer alone.</summary>
    public Material Material
    {
        // Made on first use: most renderers are handed a shared material before anything reads their own.
        get => material ??= new Material("Default", Color.White);
        set => material = value;
    }

    private Material? material;

    /// <summary>Whether the renderer draws a soft round shadow on the ground below it.</summary>
    public bool CastsBlobShadow { get; set; }
}

/// <summary>Draws a mesh with the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The place in the drawing list while enabled and active, or −1.</summary>
    internal int DrawIndex = -1;

    /// <summary>Whether the mesh is drawn as part of a merged static mesh instead of on its own.</summary>
    internal bool Merged;

    /// <summary>Whether the renderer was seen to move after a merge, which then leaves it out.</summary>
    internal bool Moves;

    public Mesh? Mesh { get; set; }

    /// <summary>The swell the mesh is drawn with (none by default); see <see cref="MeshSwell"/>.</summary>
    public MeshSwell Swell { get; set; }

    protected internal override void OnEnable() => SceneObject.World.Render.Add(this);

    protected internal override void OnDisable() => SceneObject.World.Render.Remove(this);
}
