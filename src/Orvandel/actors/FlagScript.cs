using System.Numerics;
using Orvandel.Platform;

namespace Orvandel;

/// <summary>
/// The little flag floating above a character: blue for the player, red for an enemy, fading to white as the
/// character's health runs out. It follows its character across the ground at a fixed height.
/// </summary>
public sealed class FlagScript : Component, IFixedUpdate
{
    public Material? material;
    public Color color = Color.White;
    public Transform? target;
    public Vector3 pos;
    public float height;
    public float healthPercentage;
    public bool isPlayerFlag;

    /// <summary>Whether the character's health is gone, so it lies on the ground.</summary>
    public bool fallen;

    /// <summary>The share of its height a fallen character's flag keeps.</summary>
    public const float FallenHeight = 0.4f;

    /// <summary>The colour the flag was made with; a flag handed out again starts from it.</summary>
    private Color startColor;

    protected override void Awake() => startColor = color;

    /// <summary>Points the flag at its character and gives it its own material, so flags colour independently.</summary>
    public void InitFlag(Transform target, float height, bool isPlayerFlag)
    {
        this.target = target;
        this.height = height;
        this.isPlayerFlag = isPlayerFlag;
        color = startColor;
        healthPercentage = 0f;
        fallen = false;
        pos = Vector3.Zero;
        var renderer = Transform.ChildCount > 0 ? Transform.GetChild(0).SceneObject.GetComponent<Renderer>() : null;
        if (renderer is null) return;
        // A flag handed out again keeps the material of its own it was given the first time.
        if (material is null || renderer.Material != material)
        {
            material = new Material(renderer.Material);
            renderer.Material = material;
        }
        material.Color = color;
    }

    /// <summary>Redraws the flag for <paramref name="value"/> health points out of <paramref name="maxValue"/>.</summary>
    public void UpdateFlag(int value, int maxValue)
    {
        if (material is null) return;
        float h = Tools.GetRuleOfFive(Math.Max(value, 0), maxValue, 1f, 0f, 0f);
        healthPercentage = h;
        fallen = value <= 0;
        color = isPlayerFlag ? new Color(1f - h, 1f - h, 1f, 1f) : new Color(1f, 1f - h, 1f - h, 1f);
        material.Color = color;
    }

    public void FixedUpdate()
    {
        if (target is null || material is null || target.SceneObject.IsDestroyed) return;
        var t = target.Position;
        // The flag keeps its own height so it does not bob with the character's steps.
        // Over a fallen character it sinks to the body lying on the ground instead of floating over nothing.
        pos = new Vector3(t.X, fallen ? height * FallenHeight : height, t.Z - 0.1f);
        Transform.Position = pos;
    }
}
