/*
 * Holds the meshes of pickups, arrow, flag, goal and lesser props, each assembled from coloured
 * primitives when its property is first read and then shared by all readers. Lazy runs each recipe
 * once, even with several threads. The flag's cloth and the goal's glow are plain primitives given
 * no colour here, separate from the pole and the goal.
 */
using System.Numerics;
using Orvandel.Platform;
using static Orvandel.Shapes;

namespace Orvandel;

/// <summary>The meshes of the things that are not characters or ground: coin, heart, arrow, health flag, goal, the lake.</summary>
internal static class PickupModels
{
    /// <summary>
    /// The quarter turn lays the cylinder along z, filling -0.025 to 0.025; the marks span 0.022 to
    /// 0.032 on each side, sunk in slightly yet standing proud.
    /// </summary>
    private static readonly Lazy<Mesh> coin = new(() => Combine("Coin",
        Cylinder(new Vector3(0, 0, -0.025f), 0.16f, 0.05f, Rgb(1f, 0.78f, 0.15f), new Vector3(90, 0, 0), smooth: true),
        Box(new Vector3(0, 0, 0.027f), new Vector3(0.05f, 0.14f, 0.01f), Rgb(1f, 0.92f, 0.5f)),
        Box(new Vector3(0, 0, -0.027f), new Vector3(0.05f, 0.14f, 0.01f), Rgb(1f, 0.92f, 0.5f))));

    /// <summary>
    /// The half turn points the pyramid down, from 0.06 to -0.14. The 45 degrees bring its
    /// diagonal, about 0.28, to the front, nearly as wide as both lobes.
    /// </summary>
    private static readonly Lazy<Mesh> heart = new(() => Combine("Heart",
        Ball(new Vector3(-0.07f, 0.05f, 0), new Vector3(0.17f, 0.17f, 0.1f), Rgb(0.92f, 0.15f, 0.25f)),
        Ball(new Vector3(0.07f, 0.05f, 0), new Vector3(0.17f, 0.17f, 0.1f), Rgb(0.92f, 0.15f, 0.25f)),
        Spike(new Vector3(0, 0.06f, 0), 0.2f, 0.2f, Rgb(0.9f, 0.12f, 0.22f), new Vector3(180, 45, 0))));

    /// <summary>
    /// Points along +z: the shaft ends at 0.18, inside the tip that starts at 0.17.
    /// </summary>
    private static readonly Lazy<Mesh> arrow = new(() => Combine("Arrow",
        Cylinder(new Vector3(0, 0, -0.22f), 0.012f, 0.4f, Rgb(0.6f, 0.45f, 0.25f), new Vector3(90, 0, 0)),
        Cone(new Vector3(0, 0, 0.17f), 0.03f, 0.08f, Rgb(0.75f, 0.75f, 0.8f), new Vector3(90, 0, 0)),
        Box(new Vector3(0, 0.025f, -0.19f), new Vector3(0.005f, 0.04f, 0.08f), Rgb(0.95f, 0.95f, 0.95f)),
        Box(new Vector3(0.025f, 0, -0.19f), new Vector3(0.04f, 0.005f, 0.08f), Rgb(0.95f, 0.95f, 0.95f))));

    private static readonly Lazy<Mesh> flagCloth = new(() => MeshBuilder.Box(new Vector3(0.22f, 0.14f, 0.02f), "Flag cloth"));
    /// <summary>
    /// The pole stands at x -0.12 to meet the cloth's edge at -0.11, so both need the same origin.
    /// </summary>
    private static readonly Lazy<Mesh> flagPole = new(() => Combine("Flag pole",
        Cylinder(new Vector3(-0.12f, -0.2f, 0), 0.012f, 0.3f, Rgb(0.35f, 0.25f, 0.15f)),
        Ball(new Vector3(-0.12f, 0.1f, 0), new Vector3(0.035f, 0.035f, 0.035f), Rgb(0.95f, 0.8f, 0.25f))));

    private static readonly Lazy<Mesh> goal = new(() =>
    {
        var gold = Rgb(1f, 0.82f, 0.2f);
        var stone = Rgb(0.55f, 0.55f, 0.62f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            Cylinder(new Vector3(0, 0, 0), 0.4f, 0.05f, stone, smooth: true),
            Cylinder(new Vector3(0, 0.05f, 0), 0.3f, 0.02f, Rgb(0.55f, 0.9f, 1f), smooth: true),
            Cylinder(new Vector3(0.3f, 0, 0.3f), 0.03f, 0.9f, Rgb(0.4f, 0.3f, 0.2f)),
            Box(new Vector3(0.3f, 0.78f, 0.16f), new Vector3(0.02f, 0.2f, 0.28f), gold),
        };
        for (int i = 0; i < 6; i++)
        {
            // Steps of 60 degrees at radius 0.34 set the spikes on the stone ring left between the
            // discs' radii, 0.3 and 0.4.
            float a = i * MathF.Tau / 6f;
            parts.Add(Spike(new Vector3(MathF.Cos(a) * 0.34f, 0.05f, MathF.Sin(a) * 0.34f), 0.06f, 0.12f, gold));
        }
        return Combine("Goal", parts.ToArray());
    });

    private static readonly Lazy<Mesh> glow = new(() => MeshBuilder.Cylinder(0.22f, 0.5f, 10, "Goal glow"));

    public static Mesh Coin => coin.Value;
    public static Mesh Heart => heart.Value;
    public static Mesh Arrow => arrow.Value;
    public static Mesh FlagCloth => flagCloth.Value;
    public static Mesh FlagPole => flagPole.Value;
    public static Mesh Goal => goal.Value;
    public static Mesh GoalGlow => glow.Value;
}
