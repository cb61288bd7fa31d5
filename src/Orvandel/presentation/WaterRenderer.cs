using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The low-polygon water sheet around a level: a grid of <see cref="gridSizeX"/> × <see cref="gridSizeZ"/>
/// cells centred on its object, each cell split in two flat triangles whose corners bob gently so the facets catch
/// the light. Switching it on rebuilds the sheet when its size changed; it draws through a mesh renderer on the
/// same object, in <see cref="Material"/>'s colour.
/// </summary>
public sealed class WaterRenderer : Component, IUpdate
{
    public int gridSizeX = 24;
    public int gridSizeZ = 24;
    /// <summary>Width of one grid cell in world units; two keeps the sheet's edge beyond the corners of the view.</summary>
    public float cellSize = 2f;
    /// <summary>Height of the swell, in world units.</summary>
    public float waveHeight = 0.06f;
    /// <summary>How fast the swell moves, in radians per second.</summary>
    public float waveSpeed = 1.2f;

    // The side of a drawn section of the sheet, in grid cells.
    private const int PatchCells = 8;

    private MeshRenderer? meshRenderer;
    private Mesh? mesh;
    private int builtX, builtZ;
    private float builtCellSize;

    /// <summary>The water's material; its colour is the water's colour.</summary>
    public Material Material
    {
        get => Renderer().Material;
        set => Renderer().Material = value;
    }

    /// <summary>The sheet last built, or null before the first build.</summary>
    public Mesh? Mesh => mesh;

    protected override void OnEnable()
    {
        var r = Renderer();
        Build();
        r.Mesh = mesh;
        r.Enabled = true;
    }

    protected override void OnDisable()
    {
        if (meshRenderer is not null && meshRenderer.IsAlive) meshRenderer.Enabled = false;
    }

    private MeshRenderer Renderer()
    {
        if (meshRenderer is not null && meshRenderer.IsAlive) return meshRenderer;
        meshRenderer = GetComponent<MeshRenderer>() ?? SceneObject.AddComponent<MeshRenderer>();
        return meshRenderer;
    }

    private void Build()
    {
        int nx = Math.Max(1, gridSizeX), nz = Math.Max(1, gridSizeZ);
        // A sheet of the same size is kept as it is, arrays and uploaded copy alike; the swell goes on over it.
        if (mesh is not null && nx == builtX && nz == builtZ && builtCellSize == cellSize) return;
        builtCellSize = cellSize;
        builtX = nx;
        builtZ = nz;
        // Flat shading needs each triangle to own its corners: six corners per cell.
        // Indices are 16-bit; very large sheets are drawn coarser rather than not at all.
        int step = 1, cx = nx, cz = nz;
        while (cx * cz * 6 > ushort.MaxValue)
        {
            step++;
            cx = (nx + step - 1) / step;
            cz = (nz + step - 1) / step;
        }
        int corners = cx * cz * 6;
        // The arrays only ever grow: a smaller sheet fills the front of them and folds the rest into one point,
        // so going back to a small level after a large one makes nothing new.
        bool fits = mesh is not null && mesh.Positions.Length >= corners;
        var positions = fits ? mesh!.Positions : new Vector3[corners];
        var normals = fits ? mesh!.Normals : new Vector3[corners];
        var indices = fits ? mesh!.Indices : new ushort[corners];
        float ox = -nx * 0.5f, oz = -nz * 0.5f;
        float unit = cellSize > 0f ? cellSize : 1f;
        int k = 0;
        // Laid out in square patches, each a section of the mesh, so only the patches in view are drawn.
        var ends = new List<int>();
        for (int px = 0; px < cx; px += PatchCells)
            for (int pz = 0; pz < cz; pz += PatchCells)
            {
                for (int x = px; x < Math.Min(px + PatchCells, cx); x++)
                    for (int z = pz; z < Math.Min(pz + PatchCells, cz); z++)
                    {
                        float x0 = ox + x * step, z0 = oz + z * step;
                        float x1 = Math.Min(x0 + step, -ox), z1 = Math.Min(z0 + step, -oz);
                        var a = new Vector3(x0, 0, z0) * unit;
                        var b = new Vector3(x1, 0, z0) * unit;
                        var c = new Vector3(x1, 0, z1) * unit;
                        var d = new Vector3(x0, 0, z1) * unit;
                        Span<Vector3> quad = [a, d, c, a, c, b];
                        for (int q = 0; q < 6; q++)
                        {
                            positions[k] = quad[q];
                            normals[k] = Vector3.UnitY;
                            indices[k] = (ushort)k;
                            k++;
                        }
                    }
                ends.Add(k);
            }
        // Spare room from a larger sheet: triangles on a single corner of this one draw nothing.
        for (; k < positions.Length; k++)
        {
            positions[k] = positions[0];
            normals[k] = Vector3.UnitY;
            indices[k] = 0;
        }
        if (mesh is null) mesh = new Mesh("Water", positions, normals, indices);
        else
        {
            // One mesh for the whole game: the drawing side then updates its copy instead of making a new one.
            mesh.Positions = positions;
            mesh.Normals = normals;
            mesh.Indices = indices;
            mesh.MarkChanged();
        }
        mesh.SectionEnds = ends.ToArray();
        lastWaveTime = double.NegativeInfinity;
    }

    /// <summary>The swell moves in steps this many times a second; each step hands the drawing side the swell's new phase.</summary>
    public const float WaveStepsPerSecond = 15f;

    private double lastWaveTime = double.NegativeInfinity;

    /// <summary>How the swell's phase runs across the sheet, in radians per unit of x and of z.</summary>
    public static readonly Vector2 SwellAlong = new(0.9f, 1.3f);

    public void Update()
    {
        if (mesh is null || Clock.Time - lastWaveTime < 1f / WaveStepsPerSecond) return;
        // Nothing else reads the swell: without anything drawing the frames (headless) it is left still.
        if (SceneObject.World.Drawer is null) return;
        lastWaveTime = Clock.Time;
        // Wrapped to one swell while still in doubles: a float of hours of game time would jerk the waves.
        float time = (float)(Clock.Time * waveSpeed % Math.Tau);
        // The drawing side raises the corners as it draws the sheet, so the sheet itself stays as built.
        Renderer().Swell = new MeshSwell { Height = waveHeight, PhaseRadians = time, Along = SwellAlong };
    }

    /// <summary>The grid size of the sheet last built.</summary>
    public (int X, int Z) BuiltSize => (builtX, builtZ);
}
