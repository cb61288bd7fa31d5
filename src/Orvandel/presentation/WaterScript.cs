using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The water around the level: coloured after the level's ground style, centred and sized under each new level.
/// Its object also carries the <see cref="WaterRenderer"/> that draws the sheet.
/// </summary>
public sealed class WaterScript : Component
{
    /// <summary>This world's WaterScript, or null when the running world has none.</summary>
    public static WaterScript? instance => World.CurrentOrNull?.Singleton<WaterScript>();

    public WaterRenderer waterRenderer = null!;
    /// <summary>Water colour per style draw (<see cref="GroundStyles.ByDraw"/>).</summary>
    public Color[] color = new Color[GroundStyles.Count];
    public int index;
    public Vector3 position;
    public int size;

    /// <summary>The sheet reaches this many cells past the larger side of the level, so its edge stays out of view.</summary>
    public const int Margin = 24;

    protected override void Awake()
    {
        SceneObject.World.SetSingleton(this);
        waterRenderer = GetComponent<WaterRenderer>() ?? throw new InvalidOperationException("The water object has no water renderer.");
        // The colour changes per level, so the water keeps a material of its own.
        waterRenderer.Material = new Material(waterRenderer.Material);
    }

    /// <summary>Readies the water for a level of <paramref name="x"/> columns and <paramref name="z"/> rows in style draw <paramref name="index"/>.</summary>
    public void ChangeWater(int index, int x, int z)
    {
        this.index = index;
        waterRenderer.Material.Color = color[index];
        // Columns run along world Z and rows along world X, hence the swap.
        position = new Vector3(z / 2, -0.4f, x / 2);
        Transform.Position = position;
        size = Math.Max(x, z);
        waterRenderer.gridSizeX = size + Margin;
        waterRenderer.gridSizeZ = size + Margin;
        StartRoutine(ChangeWaterIE());
    }

    /// <summary>Switching the sheet off and on rebuilds it with the new size; real time, so a pause cannot hold it off.</summary>
    public IEnumerator<Wait> ChangeWaterIE()
    {
        waterRenderer.Enabled = false;
        yield return Wait.RealSeconds(0.1f);
        waterRenderer.Enabled = true;
    }
}
