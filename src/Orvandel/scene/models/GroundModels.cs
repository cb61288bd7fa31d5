/*
 * Builds and caches the low-poly meshes of a level cell for seven ground styles: slabs, tree-like
 * obstacles, traps, and the rocks and reeds of water cells. A caller asks one of the four
 * accessors for a style; the first request runs the matching builder, and later ones return the
 * same stored array. Builders take their tints from the style's palette entry, place primitive
 * pieces with the Shapes helpers and merge each variant into one mesh. Height 0 is the walkable
 * top, so the parts of a slab lie below it and obstacles rise from it.
 */
using System.Numerics;
using Orvandel.Platform;
using static Orvandel.Shapes;

namespace Orvandel;

/// <summary>
/// The meshes of a cell in each ground style: ground slab variants (top face at height 0), tree-like obstacles,
/// traps and the rim shown around a water hole. Built once and shared by every cell.
/// </summary>
internal static class GroundModels
{
    /// <summary>
    /// Edge length of the square slab, centred on the cell, so its sides lie at 0.49 from the
    /// middle. The lava rim in BuildTraps is placed by hand to end at that same 0.49 and must be
    /// moved if this changes.
    /// </summary>
    public const float SlabWidth = 0.98f;
    /// <summary>
    /// Full thickness from the top face at 0 down to -0.3. The top 0.06 belongs to the coloured
    /// layer and the remaining 0.24 to the side block.
    /// </summary>
    public const float SlabDepth = 0.3f;

    /// <summary>
    /// One slot per style, null until that style is first asked for. A style outside 0 to 6 throws
    /// on the array index before any builder runs, so the builders' default branches only ever see
    /// style 6.
    /// </summary>
    private static readonly Mesh[][] grounds = new Mesh[7][];
    private static readonly Mesh[][] trees = new Mesh[7][];
    private static readonly Mesh[][] traps = new Mesh[7][];
    private static readonly Mesh[][] waters = new Mesh[7][];
    /// <summary>
    /// Guards all four caches, so two threads cannot build the same style twice; while one builds,
    /// requests for any other kind of mesh wait too.
    /// </summary>
    private static readonly object gate = new();

    /// <summary>
    /// The slot is filled only after the builder returns, so a builder that throws leaves it null
    /// and the next call tries again. The caller receives the cached array itself: replacing an
    /// element would change it for every other user.
    /// </summary>
    public static Mesh[] Grounds(int style) { lock (gate) return grounds[style] ??= BuildGrounds(style); }
    public static Mesh[] Trees(int style) { lock (gate) return trees[style] ??= BuildTrees(style); }
    /// <summary>
    /// The array length depends on the style, one mesh for style 3 and two for the others, so a
    /// variant index has to be limited by the length.
    /// </summary>
    public static Mesh[] Traps(int style) { lock (gate) return traps[style] ??= BuildTraps(style); }
    public static Mesh[] Waters(int style) { lock (gate) return waters[style] ??= BuildWaters(style); }

    /// <summary>
    /// Centred at -0.15 - 0.03 = -0.18 with a height of 0.24, the block spans -0.3 to -0.06 and
    /// stops exactly where the top layer begins, so the two never share a visible face.
    /// </summary>
    private static (Mesh, Matrix4x4, Color) Slab(Color side) => Box(new Vector3(0, -SlabDepth / 2f - 0.03f, 0), new Vector3(SlabWidth, SlabDepth - 0.06f, SlabWidth), side);

    /// <summary>
    /// Spans -0.06 to 0. The inset is taken off the whole width, half on each side: 0.1 would leave
    /// 0.05 of the block bare along every edge.
    /// </summary>
    private static (Mesh, Matrix4x4, Color) TopLayer(Color top, float inset = 0f) =>
        Box(new Vector3(0, -0.03f, 0), new Vector3(SlabWidth - inset, 0.06f, SlabWidth - inset), top);

    /// <summary>
    /// Gives two variants that share the same block and colours, and differ only in the small
    /// decorations laid on the second, except in style 5, whose detailed top is made of separate
    /// stones.
    /// </summary>
    private static Mesh[] BuildGrounds(int style)
    {
        var c = StylePalette.Colors[style];
        string n = GroundStyles.Names[style];
        var plain = Combine(n + " ground", Slab(c.Side), TopLayer(c.Top));
        // Flat decorations are centred at 0.001 and 0.01 thick, so they reach 0.006 above the top;
        // level with it they would flicker against the layer. Balls and rocks are centred near 0
        // so that their lower part is buried. The four flagstones replace the top layer: each
        // spans 0.01 to 0.48 from the middle on both axes, leaving joints 0.02 wide through which
        // the darker or lighter side block shows at -0.06.
        Mesh detailed = style switch
        {
            0 => Combine(n + " ground tufts", Slab(c.Side), TopLayer(c.Top),
                Spike(new Vector3(-0.25f, 0, 0.2f), 0.08f, 0.12f, Shade(c.Top, -0.2f)),
                Spike(new Vector3(-0.2f, 0, 0.26f), 0.06f, 0.09f, Shade(c.Top, -0.15f)),
                Ball(new Vector3(0.22f, 0.02f, -0.2f), new Vector3(0.07f, 0.05f, 0.07f), c.Accent)),
            1 => Combine(n + " ground dune", Slab(c.Side), TopLayer(c.Top),
                Ball(new Vector3(0.15f, 0f, 0.1f), new Vector3(0.45f, 0.1f, 0.3f), Shade(c.Top, 0.05f)),
                Rock(new Vector3(-0.3f, 0.02f, -0.25f), new Vector3(0.09f, 0.06f, 0.08f), c.Side)),
            2 => Combine(n + " ground pebbles", Slab(c.Side), TopLayer(c.Top),
                Rock(new Vector3(0.25f, 0.02f, 0.2f), new Vector3(0.14f, 0.08f, 0.12f), Shade(c.Top, -0.15f)),
                Rock(new Vector3(-0.2f, 0.01f, -0.15f), new Vector3(0.1f, 0.06f, 0.1f), Shade(c.Top, 0.1f)),
                Spike(new Vector3(0.3f, 0, -0.3f), 0.05f, 0.08f, c.Accent)),
            3 => Combine(n + " ground cracks", Slab(c.Side), TopLayer(c.Top),
                Box(new Vector3(0, 0.001f, 0.05f), new Vector3(0.7f, 0.01f, 0.05f), c.Accent, new Vector3(0, 30, 0)),
                Box(new Vector3(0.15f, 0.001f, -0.15f), new Vector3(0.35f, 0.01f, 0.04f), c.Accent, new Vector3(0, -40, 0))),
            4 => Combine(n + " ground mushrooms", Slab(c.Side), TopLayer(c.Top),
                Cylinder(new Vector3(0.22f, 0, 0.2f), 0.025f, 0.07f, Rgb(0.95f, 0.92f, 0.85f)),
                Cone(new Vector3(0.22f, 0.06f, 0.2f), 0.07f, 0.06f, c.Accent),
                Rock(new Vector3(-0.25f, 0.01f, -0.2f), new Vector3(0.12f, 0.05f, 0.1f), Shade(c.Top, -0.25f))),
            5 => Combine(n + " ground flagstones", Slab(c.Side),
                Box(new Vector3(-0.245f, -0.03f, -0.245f), new Vector3(0.47f, 0.06f, 0.47f), c.Top),
                Box(new Vector3(0.245f, -0.03f, -0.245f), new Vector3(0.47f, 0.06f, 0.47f), Shade(c.Top, -0.06f)),
                Box(new Vector3(-0.245f, -0.03f, 0.245f), new Vector3(0.47f, 0.06f, 0.47f), Shade(c.Top, -0.04f)),
                Box(new Vector3(0.245f, -0.03f, 0.245f), new Vector3(0.47f, 0.06f, 0.47f), Shade(c.Top, 0.04f))),
            _ => Combine(n + " ground frost", Slab(c.Side), TopLayer(c.Top),
                Box(new Vector3(0.1f, 0.001f, 0.1f), new Vector3(0.45f, 0.01f, 0.3f), c.Accent, new Vector3(0, 20, 0)),
                Spike(new Vector3(-0.28f, 0, -0.28f), 0.07f, 0.12f, Shade(c.Accent, 0.3f))),
        };
        // The order matters to callers that choose by index: 0 is the bare slab, 1 the decorated
        // one.
        return [plain, detailed];
    }

    /// <summary>
    /// Gives two obstacles per style, each standing on height 0 without a slab of its own, so a
    /// ground mesh has to be drawn beneath. Stacked pieces overlap a little, because pieces that
    /// only touched could show a gap between their flat facets.
    /// </summary>
    private static Mesh[] BuildTrees(int style)
    {
        var c = StylePalette.Colors[style];
        // The trailing space is part of the prefix here, unlike in BuildGrounds, so the variant
        // names below are appended without one.
        string n = GroundStyles.Names[style] + " ";
        var bark = Rgb(0.45f, 0.30f, 0.18f);
        switch (style)
        {
            // The oak's trunk ends at 0.35 while its lower crown is centred at 0.55 with a half
            // height of 0.25, so the trunk's end is hidden inside the leaves.
            case 0: // round leafy trees
                return
                [
                    Combine(n + "oak", Cylinder(Vector3.Zero, 0.07f, 0.35f, bark),
                        Rock(new Vector3(0, 0.55f, 0), new Vector3(0.55f, 0.5f, 0.55f), Rgb(0.28f, 0.62f, 0.25f)),
                        Rock(new Vector3(0.12f, 0.75f, 0.05f), new Vector3(0.32f, 0.3f, 0.32f), Rgb(0.35f, 0.7f, 0.3f))),
                    Combine(n + "bush tree", Cylinder(Vector3.Zero, 0.06f, 0.25f, bark),
                        Rock(new Vector3(0, 0.42f, 0), new Vector3(0.5f, 0.42f, 0.5f), Rgb(0.33f, 0.66f, 0.22f)),
                        Ball(new Vector3(0.15f, 0.5f, 0.18f), new Vector3(0.07f, 0.07f, 0.07f), Rgb(0.9f, 0.2f, 0.2f))),
                ];
            // Each cactus arm is a lying cylinder plus an upright one. The right arm starts at x
            // 0.08, inside the trunk of radius 0.1, and runs 0.18 to x 0.26, ending within the
            // upright piece centred at 0.24 with radius 0.05. Moving one piece means moving its
            // partner.
            case 1: // cacti and a dry palm
                var cactus = Rgb(0.30f, 0.62f, 0.32f);
                return
                [
                    Combine(n + "cactus", Cylinder(Vector3.Zero, 0.1f, 0.7f, cactus, smooth: true),
                        Cylinder(new Vector3(0.08f, 0.3f, 0), 0.05f, 0.18f, cactus, new Vector3(0, 0, -90)),
                        Cylinder(new Vector3(0.24f, 0.3f, 0), 0.05f, 0.22f, cactus),
                        Cylinder(new Vector3(-0.08f, 0.4f, 0), 0.045f, 0.14f, cactus, new Vector3(0, 0, 90)),
                        Cylinder(new Vector3(-0.2f, 0.4f, 0), 0.045f, 0.16f, cactus)),
                    Combine(n + "palm", Cylinder(Vector3.Zero, 0.06f, 0.7f, Rgb(0.6f, 0.45f, 0.28f), new Vector3(0, 0, 6)),
                        Box(new Vector3(0.18f, 0.72f, 0), new Vector3(0.4f, 0.03f, 0.12f), Rgb(0.35f, 0.6f, 0.25f), new Vector3(0, 0, -20)),
                        Box(new Vector3(-0.14f, 0.72f, 0), new Vector3(0.36f, 0.03f, 0.12f), Rgb(0.35f, 0.6f, 0.25f), new Vector3(0, 0, 20)),
                        Box(new Vector3(0.02f, 0.72f, 0.16f), new Vector3(0.12f, 0.03f, 0.36f), Rgb(0.3f, 0.55f, 0.2f), new Vector3(20, 0, 0)),
                        Box(new Vector3(0.02f, 0.72f, -0.16f), new Vector3(0.12f, 0.03f, 0.36f), Rgb(0.3f, 0.55f, 0.2f), new Vector3(-20, 0, 0))),
                ];
            case 2: // stalagmites and a boulder with crystals
                return
                [
                    Combine(n + "stalagmites", Cone(Vector3.Zero, 0.2f, 0.8f, Shade(c.Top, 0.1f)),
                        Cone(new Vector3(0.2f, 0, 0.15f), 0.12f, 0.45f, c.Top),
                        Cone(new Vector3(-0.18f, 0, -0.1f), 0.1f, 0.35f, Shade(c.Top, -0.1f))),
                    Combine(n + "boulder", Rock(new Vector3(0, 0.25f, 0), new Vector3(0.75f, 0.55f, 0.7f), Shade(c.Top, 0.05f)),
                        Spike(new Vector3(0.15f, 0.45f, 0.1f), 0.1f, 0.25f, c.Accent, new Vector3(0, 0, -15)),
                        Spike(new Vector3(0.05f, 0.48f, -0.05f), 0.08f, 0.2f, Shade(c.Accent, 0.3f))),
                ];
            // The accent square lies from 0 to 0.01 and is turned by 45 degrees, so its corners
            // point along the cell's axes at about 0.39 from the middle and show around the
            // spire's base. The charred tree's branches start on the trunk's axis, which hides
            // their lower ends.
            case 3: // obsidian spires and a charred tree
                var obsidian = Rgb(0.12f, 0.10f, 0.14f);
                return
                [
                    Combine(n + "obsidian", Spike(Vector3.Zero, 0.35f, 0.85f, obsidian),
                        Spike(new Vector3(0.2f, 0, 0.12f), 0.2f, 0.45f, Shade(obsidian, 0.1f)),
                        Box(new Vector3(0, 0.005f, 0), new Vector3(0.55f, 0.01f, 0.55f), c.Accent, new Vector3(0, 45, 0))),
                    Combine(n + "charred tree", Cylinder(Vector3.Zero, 0.07f, 0.65f, Rgb(0.1f, 0.08f, 0.07f)),
                        Cylinder(new Vector3(0, 0.4f, 0), 0.035f, 0.3f, Rgb(0.12f, 0.09f, 0.08f), new Vector3(0, 0, -50)),
                        Cylinder(new Vector3(0, 0.5f, 0), 0.03f, 0.25f, Rgb(0.12f, 0.09f, 0.08f), new Vector3(40, 0, 30)),
                        Ball(new Vector3(0, 0.66f, 0), new Vector3(0.06f, 0.06f, 0.06f), c.Accent)),
                ];
            // Each cone starts below the tip of the one under it: the pine's tiers span 0.15 to
            // 0.55, 0.38 to 0.73 and 0.6 to 0.9. Raising a tier past the previous tip would leave
            // it floating.
            case 4: // pines
                var pine = Rgb(0.12f, 0.40f, 0.20f);
                return
                [
                    Combine(n + "pine", Cylinder(Vector3.Zero, 0.06f, 0.2f, bark),
                        Cone(new Vector3(0, 0.15f, 0), 0.32f, 0.4f, pine),
                        Cone(new Vector3(0, 0.38f, 0), 0.25f, 0.35f, Shade(pine, 0.08f)),
                        Cone(new Vector3(0, 0.6f, 0), 0.17f, 0.3f, Shade(pine, 0.15f))),
                    Combine(n + "twin pines", Cylinder(new Vector3(-0.15f, 0, 0), 0.05f, 0.15f, bark),
                        Cone(new Vector3(-0.15f, 0.1f, 0), 0.22f, 0.7f, pine),
                        Cylinder(new Vector3(0.2f, 0, 0.12f), 0.04f, 0.12f, bark),
                        Cone(new Vector3(0.2f, 0.08f, 0.12f), 0.17f, 0.5f, Shade(pine, 0.1f))),
                ];
            // The tower body fills 0 to 0.7, and the corner blocks, centred at 0.78 and 0.16 high,
            // stand exactly on it. The banner's back lies on the front face at z -0.35, so it must
            // move along if the body changes size.
            case 5: // a watchtower stub and a crate stack with a banner
                var stone = Shade(c.Side, 0.1f);
                return
                [
                    Combine(n + "tower", Box(new Vector3(0, 0.35f, 0), new Vector3(0.7f, 0.7f, 0.7f), stone),
                        Box(new Vector3(-0.25f, 0.78f, -0.25f), new Vector3(0.18f, 0.16f, 0.18f), stone),
                        Box(new Vector3(0.25f, 0.78f, -0.25f), new Vector3(0.18f, 0.16f, 0.18f), stone),
                        Box(new Vector3(-0.25f, 0.78f, 0.25f), new Vector3(0.18f, 0.16f, 0.18f), stone),
                        Box(new Vector3(0.25f, 0.78f, 0.25f), new Vector3(0.18f, 0.16f, 0.18f), stone),
                        Box(new Vector3(0, 0.4f, -0.36f), new Vector3(0.2f, 0.3f, 0.02f), c.Accent)),
                    Combine(n + "crates", Box(new Vector3(-0.12f, 0.18f, 0), new Vector3(0.36f, 0.36f, 0.36f), Rgb(0.62f, 0.45f, 0.25f)),
                        Box(new Vector3(0.2f, 0.14f, 0.15f), new Vector3(0.28f, 0.28f, 0.28f), Rgb(0.55f, 0.4f, 0.22f), new Vector3(0, 20, 0)),
                        Box(new Vector3(-0.08f, 0.5f, 0.02f), new Vector3(0.26f, 0.26f, 0.26f), Rgb(0.66f, 0.5f, 0.3f), new Vector3(0, -15, 0))),
                ];
            default: // snowy pine and an ice crystal
                var snow = Rgb(0.97f, 0.98f, 1f);
                return
                [
                    Combine(n + "snowy pine", Cylinder(Vector3.Zero, 0.06f, 0.2f, bark),
                        Cone(new Vector3(0, 0.15f, 0), 0.3f, 0.4f, Rgb(0.18f, 0.42f, 0.35f)),
                        Cone(new Vector3(0, 0.4f, 0), 0.22f, 0.3f, snow),
                        Cone(new Vector3(0, 0.62f, 0), 0.14f, 0.25f, snow)),
                    Combine(n + "ice crystal", Spike(Vector3.Zero, 0.3f, 0.9f, c.Accent, new Vector3(0, 45, 0)),
                        Spike(new Vector3(0.18f, 0, 0.1f), 0.18f, 0.5f, Shade(c.Accent, 0.3f), new Vector3(0, 0, -12)),
                        Spike(new Vector3(-0.16f, 0, -0.12f), 0.15f, 0.4f, Shade(c.Accent, 0.15f), new Vector3(10, 0, 8))),
                ];
        }
    }

    /// <summary>
    /// Style 3 gives a single mesh that includes its own slab; the other styles give two spiked
    /// plates without one, which rely on a ground mesh beneath them.
    /// </summary>
    private static Mesh[] BuildTraps(int style)
    {
        var c = StylePalette.Colors[style];
        string n = GroundStyles.Names[style] + " ";
        if (style == 3)
        {
            // On lava the trap is an open pool of molten rock: the ground models hide, so the pool brings its own crust.
            var rim = Rgb(0.2f, 0.16f, 0.15f);
            // Each rim box spans 0.33 to 0.49 from the middle and tops out at 0. The pool reaches
            // 0.35, tucking 0.02 under the rim, and lies from -0.06 to -0.04: directly on the
            // block and 0.04 below the walkable top, so it reads as sunken.
            return
            [
                Combine(n + "lava pool", Slab(c.Side),
                    Box(new Vector3(0, -0.03f, -0.41f), new Vector3(SlabWidth, 0.06f, 0.16f), rim),
                    Box(new Vector3(0, -0.03f, 0.41f), new Vector3(SlabWidth, 0.06f, 0.16f), rim),
                    Box(new Vector3(-0.41f, -0.03f, 0), new Vector3(0.16f, 0.06f, SlabWidth), rim),
                    Box(new Vector3(0.41f, -0.03f, 0), new Vector3(0.16f, 0.06f, SlabWidth), rim),
                    Box(new Vector3(0, -0.05f, 0), new Vector3(0.7f, 0.02f, 0.7f), c.Accent),
                    Ball(new Vector3(0.12f, -0.03f, 0.1f), new Vector3(0.12f, 0.06f, 0.12f), Rgb(1f, 0.8f, 0.2f))),
            ];
        }
        var plate = Shade(c.Side, -0.2f);
        var metal = style == 6 ? Shade(c.Accent, 0.2f) : Rgb(0.72f, 0.72f, 0.76f);
        // The plate spans -0.005 to 0.025, sinking slightly into the ground so no gap shows, and
        // the spikes start at 0.02, inside it.
        var spikes = new List<(Mesh, Matrix4x4, Color)> { Box(new Vector3(0, 0.01f, 0), new Vector3(0.7f, 0.03f, 0.7f), plate) };
        // Nine spikes in a grid 0.2 apart. The outer ones reach 0.2 + 0.055 = 0.255 from the
        // middle, well within the plate's half width of 0.35.
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                spikes.Add(Spike(new Vector3(i * 0.2f, 0.02f, j * 0.2f), 0.11f, 0.22f, metal));
        var few = new List<(Mesh, Matrix4x4, Color)> { Box(new Vector3(0, 0.01f, 0), new Vector3(0.62f, 0.03f, 0.62f), Shade(plate, 0.1f)) };
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns offset by 45 degrees put the four spikes toward the plate's corners:
            // for i = 0 the position is 0.17 times 0.707, about 0.12 on both x and z.
            float a = i * MathF.PI / 2f + MathF.PI / 4f;
            few.Add(Spike(new Vector3(MathF.Cos(a) * 0.17f, 0.02f, MathF.Sin(a) * 0.17f), 0.14f, 0.28f, metal));
        }
        few.Add(Spike(new Vector3(0, 0.02f, 0), 0.16f, 0.34f, Shade(metal, 0.1f)));
        return [Combine(n + "spike plate", spikes.ToArray()), Combine(n + "spike ring", few.ToArray())];
    }

    /// <summary>
    /// Gives two variants without a slab, since the cell has to stay open. Every piece stays below
    /// height 0; the tallest reed, centred at -0.22 and 0.35 high, ends near -0.045.
    /// </summary>
    private static Mesh[] BuildWaters(int style)
    {
        var c = StylePalette.Colors[style];
        string n = GroundStyles.Names[style] + " ";
        // The level's water plane shows through the hole; the holder adds a few things floating or standing in it.
        var reed = style == 3 ? Rgb(0.15f, 0.12f, 0.12f) : style == 6 ? Rgb(0.85f, 0.93f, 1f) : Rgb(0.35f, 0.55f, 0.25f);
        return
        [
            Combine(n + "water rocks",
                Rock(new Vector3(0.28f, -0.3f, 0.25f), new Vector3(0.2f, 0.25f, 0.18f), Shade(c.Side, 0.1f)),
                Rock(new Vector3(-0.3f, -0.32f, -0.2f), new Vector3(0.15f, 0.18f, 0.15f), c.Side)),
            Combine(n + "water reeds",
                Box(new Vector3(-0.25f, -0.22f, 0.25f), new Vector3(0.03f, 0.35f, 0.03f), reed, new Vector3(0, 0, 8)),
                Box(new Vector3(-0.2f, -0.24f, 0.3f), new Vector3(0.03f, 0.3f, 0.03f), reed, new Vector3(6, 0, -5)),
                Box(new Vector3(0.2f, -0.38f, -0.15f), new Vector3(0.18f, 0.01f, 0.14f), Shade(reed, 0.15f), new Vector3(0, 30, 0))),
        ];
    }
}
