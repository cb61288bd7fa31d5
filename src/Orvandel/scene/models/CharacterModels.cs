/*
 * Builds character and horse meshes out of coloured primitives and keeps them for reuse. A
 * CharacterLook goes into Meshes, which on the first request for its name runs BuildBody and
 * BuildArm; each collects parts in a list and merges them with Combine. Body and arm stay separate
 * meshes because the arm is modelled around its own shoulder point and has to be placed at
 * Shoulder to meet the body. Horse is built on first read and takes no look. The cache and the
 * horse share one lock, so callers on several threads get the same instances.
 */
using System.Numerics;
using Orvandel.Platform;
using static Orvandel.Shapes;

namespace Orvandel;

/// <summary>What a character holds in its striking hand.</summary>
internal enum Weapon { Sword, Spear, Bow, Lance, Greatsword }

/// <summary>The look of one kind of character: its colours, its headgear and its weapon.</summary>
internal sealed record CharacterLook(
    string Name, Color Tunic, Color Trousers, Color Skin, Color Head, Weapon Weapon, bool Shield = false, bool Plume = false, bool Hood = false, bool Cape = false);

/// <summary>
/// The meshes of the player and the four enemy kinds: a body (legs, torso, head and headgear) that flashes when
/// hit, an arm with its weapon that swings from the shoulder, and for the horseman a horse under the rider.
/// Characters face +Z and stand on their origin.
/// </summary>
internal static class CharacterModels
{
    /// <summary>Where the striking arm hangs from, relative to the model's origin.</summary>
    public static readonly Vector3 Shoulder = new(0.18f, 0.52f, 0f);

    public static readonly CharacterLook Player = new("Player", Rgb(0.18f, 0.42f, 0.95f), Rgb(0.28f, 0.22f, 0.36f), Rgb(0.98f, 0.80f, 0.62f), Rgb(0.40f, 0.24f, 0.10f), Weapon.Sword, Cape: true);
    public static readonly CharacterLook Footman = new("Footman", Rgb(0.78f, 0.20f, 0.16f), Rgb(0.38f, 0.27f, 0.18f), Rgb(0.92f, 0.74f, 0.56f), Rgb(0.62f, 0.62f, 0.68f), Weapon.Spear);
    /// <summary>
    /// Skin repeats the tunic's steel colour, so the hand on the sword looks armoured; the head
    /// ball in that colour is enclosed by the helm.
    /// </summary>
    public static readonly CharacterLook Knight = new("Knight", Rgb(0.72f, 0.74f, 0.80f), Rgb(0.45f, 0.46f, 0.52f), Rgb(0.72f, 0.74f, 0.80f), Rgb(0.80f, 0.82f, 0.88f), Weapon.Greatsword, Shield: true, Plume: true);
    public static readonly CharacterLook Archer = new("Archer", Rgb(0.30f, 0.55f, 0.22f), Rgb(0.42f, 0.32f, 0.20f), Rgb(0.92f, 0.74f, 0.56f), Rgb(0.20f, 0.38f, 0.14f), Weapon.Bow, Hood: true);
    public static readonly CharacterLook Horseman = new("Horseman", Rgb(0.52f, 0.22f, 0.62f), Rgb(0.30f, 0.22f, 0.28f), Rgb(0.92f, 0.74f, 0.56f), Rgb(0.85f, 0.70f, 0.20f), Weapon.Lance);

    /// <summary>
    /// Keyed by the look's name alone. A copy of a look with other colours or another weapon needs
    /// its own name, or it gets the meshes already built under the old one.
    /// </summary>
    private static readonly Dictionary<string, (Mesh Body, Mesh Arm)> cache = new();
    private static Mesh? horse;
    private static readonly object gate = new();

    /// <summary>The body and arm meshes of a look, built once.</summary>
    public static (Mesh Body, Mesh Arm) Meshes(CharacterLook look)
    {
        // The lock is held while building, so a second caller waits for the finished meshes
        // instead of building a duplicate pair.
        lock (gate)
        {
            // The entry is stored after both builds succeed; if one throws, nothing is cached and
            // the next call tries again.
            if (!cache.TryGetValue(look.Name, out var meshes))
                cache[look.Name] = meshes = (BuildBody(look), BuildArm(look));
            return meshes;
        }
    }

    /// <summary>
    /// One mesh serves every caller, so a change made to it would show on all horses.
    /// </summary>
    public static Mesh Horse { get { lock (gate) return horse ??= BuildHorse(); } }

    /// <summary>
    /// Heights are measured from the ground at y = 0: legs reach 0.26, the torso runs from 0.25 to
    /// 0.57 and the head from 0.56 to 0.80. The small overlaps leave no gaps between parts. The
    /// horseman's body is built at this same standing height, with no lift for the saddle.
    /// </summary>
    private static Mesh BuildBody(CharacterLook look)
    {
        var belt = Rgb(0.30f, 0.20f, 0.12f);
        var boots = Rgb(0.22f, 0.15f, 0.10f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            Box(new Vector3(-0.07f, 0.13f, 0), new Vector3(0.1f, 0.26f, 0.12f), look.Trousers),
            Box(new Vector3(0.07f, 0.13f, 0), new Vector3(0.1f, 0.26f, 0.12f), look.Trousers),
            Box(new Vector3(-0.07f, 0.03f, 0.02f), new Vector3(0.11f, 0.06f, 0.16f), boots),
            Box(new Vector3(0.07f, 0.03f, 0.02f), new Vector3(0.11f, 0.06f, 0.16f), boots),
            Box(new Vector3(0, 0.41f, 0), new Vector3(0.3f, 0.32f, 0.2f), look.Tunic),
            Box(new Vector3(0, 0.28f, 0), new Vector3(0.31f, 0.05f, 0.21f), belt),
            // The other arm hangs still at the side.
            Box(new Vector3(-0.19f, 0.4f, 0), new Vector3(0.08f, 0.24f, 0.08f), look.Tunic),
            Ball(new Vector3(0, 0.68f, 0), new Vector3(0.24f, 0.24f, 0.24f), look.Skin),
            // Eyes, so the facing reads from above.
            Box(new Vector3(-0.05f, 0.7f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Rgb(0.1f, 0.1f, 0.12f)),
            Box(new Vector3(0.05f, 0.7f, 0.115f), new Vector3(0.035f, 0.035f, 0.02f), Rgb(0.1f, 0.1f, 0.12f)),
        };
        // One headgear is chosen, and Hood is tested before the weapon. A hooded look therefore
        // gets the hood and the pack on its back whatever it holds, while a bow without Hood falls
        // through to the last branch.
        if (look.Hood)
        {
            parts.Add(Cone(new Vector3(0, 0.66f, -0.01f), 0.15f, 0.3f, look.Head));
            parts.Add(Box(new Vector3(0, 0.4f, -0.13f), new Vector3(0.1f, 0.3f, 0.08f), Rgb(0.45f, 0.3f, 0.16f), new Vector3(-10, 0, 0)));
            parts.Add(Box(new Vector3(0, 0.58f, -0.13f), new Vector3(0.12f, 0.06f, 0.1f), Rgb(0.9f, 0.9f, 0.85f)));
        }
        else if (look.Weapon == Weapon.Greatsword)
        {
            // A closed great helm with a visor slit.
            parts.Add(Box(new Vector3(0, 0.69f, 0), new Vector3(0.27f, 0.27f, 0.27f), look.Head));
            // The helm's front face is at z = 0.135, ahead of the eyes, which end at 0.125. The
            // slit is centred on that face, so half its 0.02 depth stands out and stays visible.
            parts.Add(Box(new Vector3(0, 0.7f, 0.135f), new Vector3(0.2f, 0.03f, 0.02f), Rgb(0.1f, 0.1f, 0.12f)));
            parts.Add(Box(new Vector3(-0.2f, 0.55f, 0), new Vector3(0.12f, 0.08f, 0.22f), look.Head));
            parts.Add(Box(new Vector3(0.2f, 0.55f, 0), new Vector3(0.12f, 0.08f, 0.22f), look.Head));
        }
        else if (look.Weapon == Weapon.Spear)
        {
            parts.Add(Cone(new Vector3(0, 0.72f, 0), 0.15f, 0.16f, look.Head));
            parts.Add(Cylinder(new Vector3(0, 0.71f, 0), 0.16f, 0.03f, Shade(look.Head, -0.2f)));
        }
        else if (look.Weapon == Weapon.Lance)
        {
            // A gold-trimmed cap with a feather.
            parts.Add(Cylinder(new Vector3(0, 0.74f, 0), 0.13f, 0.08f, look.Head));
            parts.Add(Box(new Vector3(0.06f, 0.86f, -0.05f), new Vector3(0.03f, 0.18f, 0.03f), Rgb(0.95f, 0.95f, 0.95f), new Vector3(-25, 0, -10)));
        }
        else
        {
            // Sword bearers without a hood end up here, as would a weapon added to the enum
            // without a branch of its own.
            parts.Add(Ball(new Vector3(0, 0.74f, -0.02f), new Vector3(0.25f, 0.16f, 0.25f), look.Head));
        }
        // Plume, cape and shield are independent of the headgear choice and can be combined with
        // any of it. The plume's bottom, at 0.81, sinks slightly into the helm's top at 0.825.
        if (look.Plume) parts.Add(Box(new Vector3(0, 0.88f, -0.02f), new Vector3(0.05f, 0.14f, 0.2f), Rgb(0.85f, 0.12f, 0.12f)));
        if (look.Cape) parts.Add(Box(new Vector3(0, 0.38f, -0.12f), new Vector3(0.28f, 0.4f, 0.03f), Rgb(0.96f, 0.76f, 0.2f), new Vector3(-8, 0, 0)));
        if (look.Shield)
        {
            // The shield's inner face is at x = -0.23, flush with the outside of the still arm.
            // The two emblem bars reach 0.015 beyond its outer face so that they are not buried in
            // it.
            parts.Add(Box(new Vector3(-0.25f, 0.38f, 0.06f), new Vector3(0.04f, 0.3f, 0.24f), Rgb(0.7f, 0.12f, 0.12f)));
            parts.Add(Box(new Vector3(-0.275f, 0.38f, 0.06f), new Vector3(0.02f, 0.18f, 0.05f), Rgb(0.95f, 0.8f, 0.25f)));
            parts.Add(Box(new Vector3(-0.275f, 0.42f, 0.06f), new Vector3(0.02f, 0.05f, 0.16f), Rgb(0.95f, 0.8f, 0.25f)));
        }
        return Combine(look.Name + " body", parts.ToArray());
    }

    /// <summary>
    /// Coordinates are relative to the shoulder, not the ground: the arm hangs from y = 0 to the
    /// hand at -0.24, so that rotating the mesh about its origin swings it from the shoulder.
    /// Placed at Shoulder, the hand is 0.28 above the ground.
    /// </summary>
    private static Mesh BuildArm(CharacterLook look)
    {
        var steel = Rgb(0.82f, 0.84f, 0.9f);
        var wood = Rgb(0.55f, 0.38f, 0.2f);
        var hand = new Vector3(0, -0.24f, 0);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            Box(new Vector3(0, -0.12f, 0), new Vector3(0.08f, 0.24f, 0.08f), look.Tunic),
            Ball(hand, new Vector3(0.08f, 0.08f, 0.08f), look.Skin),
        };
        // Weapons extend along +Z from the hand. There is no default case, so an unlisted weapon
        // leaves the hand empty.
        switch (look.Weapon)
        {
            case Weapon.Sword:
                parts.Add(Box(hand + new Vector3(0, 0, 0.2f), new Vector3(0.025f, 0.05f, 0.32f), steel));
                parts.Add(Box(hand + new Vector3(0, 0, 0.04f), new Vector3(0.14f, 0.03f, 0.03f), Rgb(0.9f, 0.72f, 0.2f)));
                break;
            case Weapon.Greatsword:
                parts.Add(Box(hand + new Vector3(0, 0, 0.28f), new Vector3(0.035f, 0.07f, 0.46f), steel));
                parts.Add(Box(hand + new Vector3(0, 0, 0.05f), new Vector3(0.2f, 0.035f, 0.035f), Rgb(0.35f, 0.3f, 0.3f)));
                break;
            case Weapon.Spear:
                // Cylinders and cones grow from their base point, and the 90 degree turn lays them
                // along +Z. The shaft starts at -0.25 and is 0.8 long, so it ends at 0.55, exactly
                // where the tip begins; change these numbers together.
                parts.Add(Cylinder(hand + new Vector3(0, 0, -0.25f), 0.015f, 0.8f, wood, new Vector3(90, 0, 0)));
                parts.Add(Cone(hand + new Vector3(0, 0, 0.55f), 0.035f, 0.12f, steel, new Vector3(90, 0, 0)));
                break;
            case Weapon.Lance:
                parts.Add(Cylinder(hand + new Vector3(0, 0, -0.2f), 0.02f, 0.75f, Rgb(0.9f, 0.85f, 0.75f), new Vector3(90, 0, 0)));
                parts.Add(Cone(hand + new Vector3(0, 0, 0.55f), 0.045f, 0.3f, steel, new Vector3(90, 0, 0)));
                // The guard is turned the other way, narrowing back towards the hand. Its colour
                // equals the horseman's tunic but is written out here, so it does not follow a
                // change to the look.
                parts.Add(Cone(hand + new Vector3(0, 0, 0.05f), 0.06f, 0.1f, Rgb(0.52f, 0.22f, 0.62f), new Vector3(-90, 0, 0)));
                break;
            case Weapon.Bow:
                // An arc of short staves in front of the hand, with its string.
                for (int i = -2; i <= 2; i++)
                {
                    // The angle is in radians, from -0.7 to 0.7. For i = 2 the stave sits about
                    // 0.14 above the hand and 0.14 in front of it; for i = 0 it is level with the
                    // hand and 0.16 in front.
                    float a = i * 0.35f;
                    var at = hand + new Vector3(0, MathF.Sin(a) * 0.22f, 0.08f + MathF.Cos(a) * 0.08f);
                    // The factor 57.3 turns radians into degrees, and 0.6 softens the tilt: the
                    // top stave leans by about -24 degrees instead of -40.
                    parts.Add(Box(at, new Vector3(0.025f, 0.11f, 0.025f), wood, new Vector3(-a * 57.3f * 0.6f, 0, 0)));
                }
                parts.Add(Box(hand + new Vector3(0, 0, 0.08f), new Vector3(0.005f, 0.42f, 0.005f), Rgb(0.95f, 0.95f, 0.9f)));
                break;
        }
        return Combine(look.Name + " arm", parts.ToArray());
    }

    private static Mesh BuildHorse()
    {
        var coat = Rgb(0.48f, 0.31f, 0.18f);
        var dark = Rgb(0.16f, 0.11f, 0.08f);
        // The same purple as the horseman's tunic, repeated by hand; the two must be changed
        // together to keep matching. The cloth is 0.01 wider than the horse on each side but lower
        // than its back, so it shows on the flanks.
        var cloth = Rgb(0.52f, 0.22f, 0.62f);
        var parts = new List<(Mesh, Matrix4x4, Color)>
        {
            Box(new Vector3(0, 0.42f, 0), new Vector3(0.28f, 0.26f, 0.62f), coat),
            Box(new Vector3(0, 0.58f, 0.3f), new Vector3(0.14f, 0.3f, 0.14f), coat, new Vector3(-30, 0, 0)),
            Box(new Vector3(0, 0.7f, 0.42f), new Vector3(0.13f, 0.13f, 0.26f), coat, new Vector3(15, 0, 0)),
            Box(new Vector3(0, 0.68f, 0.28f), new Vector3(0.04f, 0.26f, 0.12f), dark, new Vector3(-30, 0, 0)),
            Box(new Vector3(0, 0.4f, -0.35f), new Vector3(0.05f, 0.22f, 0.05f), dark, new Vector3(30, 0, 0)),
            Box(new Vector3(0, 0.47f, 0), new Vector3(0.3f, 0.1f, 0.3f), cloth),
            Box(new Vector3(-0.055f, 0.745f, 0.53f), new Vector3(0.02f, 0.03f, 0.02f), Rgb(0.05f, 0.05f, 0.05f)),
            Box(new Vector3(0.055f, 0.745f, 0.53f), new Vector3(0.02f, 0.03f, 0.02f), Rgb(0.05f, 0.05f, 0.05f)),
        };
        // Four legs, front pair first. They reach up to 0.32, inside the trunk that starts at
        // 0.29, and each hoof is slightly wider than its leg so that it covers the leg's foot.
        foreach (var (x, z) in new[] { (-0.09f, 0.22f), (0.09f, 0.22f), (-0.09f, -0.22f), (0.09f, -0.22f) })
        {
            parts.Add(Box(new Vector3(x, 0.16f, z), new Vector3(0.07f, 0.32f, 0.07f), coat));
            parts.Add(Box(new Vector3(x, 0.02f, z), new Vector3(0.08f, 0.04f, 0.08f), dark));
        }
        return Combine("Horse", parts.ToArray());
    }
}
