/*
 * Checks the shapes of MeshBuilder, and Combine, by their geometry instead of by stored vertex
 * lists. Build turns the names used in the test data into meshes, so the expected counts, volumes
 * and bounds all depend on the sizes set there. The tests share one winding rule: the cross
 * product of a triangle's edges points against its normal, which also makes signed volumes
 * negative. Snap and AssertNear take up float rounding, the first for dictionary keys and the
 * second for comparisons.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class MeshBuilderTests
{
    private const float Eps = 1e-4f;

    /// <summary>
    /// Attributes can hold only constants, so the theories pass a name and the mesh is made here.
    /// Changing a size changes the expected numbers: the box holds 1 · 2 · 3 = 6, the wedge half of
    /// 2 · 1 · 3 = 3, the pyramid a third of 2 · 1 · 1.5 = 1.
    /// </summary>
    private static Mesh Build(string shape) => shape switch
    {
        "box" => MeshBuilder.Box(new Vector3(1, 2, 3)),
        "wedge" => MeshBuilder.Wedge(new Vector3(2, 1, 3)),
        "pyramid" => MeshBuilder.Pyramid(2, 1, 1.5f),
        "cylinder" => MeshBuilder.Cylinder(0.5f, 2f, 8),
        "cone" => MeshBuilder.Cone(0.5f, 1f, 6),
        "icosphere0" => MeshBuilder.Icosphere(1f, 0),
        "icosphere1" => MeshBuilder.Icosphere(2f, 1),
        "plane" => MeshBuilder.Plane(2, 4),
        "disc" => MeshBuilder.Disc(0.5f, 12),
        "ring" => MeshBuilder.Ring(0.3f, 0.5f, 12),
        _ => throw new ArgumentException(shape),
    };

    /// <summary>
    /// The counts follow from the faces: a wedge has three quads and two triangles, 8 in all; a
    /// cylinder has two triangles per side and a fan of 8 for each cap; each icosphere level splits
    /// a triangle into four, 20 to 80.
    /// </summary>
    [Theory]
    [InlineData("box", 12)]
    [InlineData("wedge", 8)]
    [InlineData("pyramid", 6)]
    [InlineData("cylinder", 8 * 2 + 8 + 8)]
    [InlineData("cone", 6 + 6)]
    [InlineData("icosphere0", 20)]
    [InlineData("icosphere1", 80)]
    [InlineData("plane", 2)]
    [InlineData("disc", 12)]
    [InlineData("ring", 24)]
    public void FacesAreFlatWithUnitNormalsAgreeingWithTheirWinding(string shape, int triangles)
    {
        var mesh = Build(shape);
        Assert.Equal(triangles * 3, mesh.Indices.Length);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            int a = mesh.Indices[t], b = mesh.Indices[t + 1], c = mesh.Indices[t + 2];
            var n = mesh.Normals[a];
            Assert.Equal(1f, n.Length(), 3);
            // Flat shading: the three corners of a face carry the same normal.
            Assert.Equal(n, mesh.Normals[b]);
            Assert.Equal(n, mesh.Normals[c]);
            // Every shape winds its faces like the box: the edge cross product points against the normal.
            var cross = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // A triangle without area has no direction, and normalising its zero cross product
            // would give NaN, so this check comes first and names the culprit.
            Assert.True(cross.Length() > 1e-6f, $"{shape}: triangle {t / 3} is degenerate");
            Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(cross), n), 3);
        }
    }

    [Theory]
    [InlineData("box", 6.0)]
    [InlineData("wedge", 3.0)]
    [InlineData("pyramid", 1.0)]
    [InlineData("cylinder", 1.4142136)]      // octagon area 2·√2·r² times the height
    [InlineData("cone", 0.21650635)]         // hexagon area (3√3/2)·r² times a third of the height
    [InlineData("icosphere0", 2.5361507)]    // icosahedron inscribed in the unit sphere
    public void SolidsAreClosedAndFacingOutward(string shape, double volume)
    {
        var mesh = Build(shape);
        // Edges are keyed by position, not by index: with flat shading, neighbouring faces have
        // their own vertices at the same place and share no indices across an edge.
        var edges = new Dictionary<(Vector3, Vector3), int>();
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions) centre += p;
        // The mean of the vertices lies inside a convex shape, which is all the outward check
        // needs; it need not be the true centre of mass.
        centre /= mesh.Positions.Length;
        double signedVolume = 0;
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            var (sa, sb, sc) = (Snap(a), Snap(b), Snap(c));
            foreach (var edge in new[] { (sa, sb), (sb, sc), (sc, sa) }) edges[edge] = edges.GetValueOrDefault(edge) + 1;
            // This is the signed volume of the tetrahedron from the origin to the face. Over a
            // closed mesh the parts outside the shape cancel, so the sum is right wherever the
            // origin lies.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6.0;
            // Convex shapes: a face's normal points away from the middle of the shape.
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[t]], (a + b + c) / 3f - centre) > 0f, $"{shape}: face {t / 3} faces inward");
        }
        // Closed with consistent winding: each directed edge is met once the other way round, by the neighbouring face.
        foreach (var ((from, to), count) in edges)
        {
            // A count of 2 would mean two faces running the same way along an edge, so one of them
            // is flipped; a missing reverse edge would mean a hole.
            Assert.Equal(1, count);
            Assert.Equal(1, edges.GetValueOrDefault((to, from)));
        }
        // The box winding makes the signed volume negative.
        Assert.Equal(-volume, signedVolume, 4);
    }

    /// <summary>
    /// Box and wedge are centred on the origin, while pyramid, cylinder and cone stand on y = 0.
    /// The cone's hexagon has corners on the x axis at ±0.5, so along z it reaches only 0.5 · √3/2
    /// = 0.4330127.
    /// </summary>
    [Theory]
    [InlineData("box", -0.5f, -1f, -1.5f, 0.5f, 1f, 1.5f)]
    [InlineData("wedge", -1f, -0.5f, -1.5f, 1f, 0.5f, 1.5f)]
    [InlineData("pyramid", -1f, 0f, -0.5f, 1f, 1.5f, 0.5f)]
    [InlineData("cylinder", -0.5f, 0f, -0.5f, 0.5f, 2f, 0.5f)]
    [InlineData("cone", -0.5f, 0f, -0.4330127f, 0.5f, 1f, 0.4330127f)]
    [InlineData("plane", -1f, 0f, -2f, 1f, 0f, 2f)]
    [InlineData("disc", -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    [InlineData("ring", -0.5f, 0f, -0.5f, 0.5f, 0f, 0.5f)]
    public void ShapesSitWhereTheirDocumentationSays(string shape, float minX, float minY, float minZ, float maxX, float maxY, float maxZ)
    {
        var bounds = Build(shape).LocalBounds;
        AssertNear(new Vector3(minX, minY, minZ), bounds.Min);
        AssertNear(new Vector3(maxX, maxY, maxZ), bounds.Max);
    }

    [Fact]
    public void IcosphereCornersLieOnTheSphereAndWedgeSlopeFacesUpAndForward()
    {
        Assert.All(Build("icosphere1").Positions, p => Assert.Equal(2f, p.Length(), 4));

        var wedge = Build("wedge");
        // Single throws unless exactly one distinct normal points upward, so the slope has to be
        // one plane and the wedge can have no level top.
        var slope = wedge.Normals.Where(n => n.Y > 0).Distinct().Single();
        // The slope runs along (0, -1, 3), falling 1 over a depth of 3 towards +z, and (0, 3, 1)
        // is at right angles to it: -3 + 3 = 0.
        AssertNear(Vector3.Normalize(new Vector3(0, 3, 1)), slope);
    }

    [Fact]
    public void FlatShapesFaceUpAndTheRingLeavesItsHoleOpen()
    {
        foreach (var shape in new[] { "plane", "disc", "ring" })
            Assert.All(Build(shape).Normals, n => AssertNear(Vector3.UnitY, n));
        Assert.All(Build("ring").Positions, p => Assert.InRange(new Vector2(p.X, p.Z).Length(), 0.3f - Eps, 0.5f + Eps));
    }

    /// <summary>
    /// Each entry holds a delegate, so the bad call runs inside Assert.Throws and not while the
    /// test data is being put together.
    /// </summary>
    public static TheoryData<string, Func<Mesh>> BadArguments => new()
    {
        { "zero box", () => MeshBuilder.Box(new Vector3(1, 0, 1)) },
        { "negative radius", () => MeshBuilder.Cylinder(-1f, 1f) },
        { "two segments", () => MeshBuilder.Cone(1f, 1f, 2) },
        { "too many segments", () => MeshBuilder.Disc(1f, 100_000) },
        { "ring inside out", () => MeshBuilder.Ring(0.5f, 0.3f) },
        { "too fine a sphere", () => MeshBuilder.Icosphere(1f, 4) },
        { "NaN size", () => MeshBuilder.Plane(float.NaN, 1f) },
    };

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void BadArgumentsAreRefused(string _, Func<Mesh> build) => Assert.Throws<ArgumentOutOfRangeException>(() => build());

    [Fact]
    public void CombinePlacesTintsAndTurnsEachPart()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // Combining a single part bakes its tint into vertex colours, which gives the next Combine
        // something to multiply: (1, 0.5, 0.5) times (0.5, 1, 1) is the grey expected below.
        var pink = MeshBuilder.Combine((box, Matrix4x4.Identity, new Color(1, 0.5f, 0.5f)));
        // System.Numerics applies the matrices from left to right: stretch along x, turn by 45°,
        // then lift by 3. In another order the lift or the stretch would act along different axes
        // or distances.
        var stretched = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateRotationY(MathF.PI / 4) * Matrix4x4.CreateTranslation(0, 3, 0);

        var combined = MeshBuilder.Combine("Tree", (box, Matrix4x4.CreateTranslation(5, 0, 0), Color.Gray), (pink, stretched, new Color(0.5f, 1, 1)));

        Assert.Equal("Tree", combined.Name);
        // Each box brings 24 vertices, four for each of its six faces, and 36 indices.
        Assert.Equal(48, combined.Positions.Length);
        Assert.Equal(72, combined.Indices.Length);
        Assert.NotNull(combined.Colors);
        for (int i = 0; i < 24; i++)
        {
            AssertNear(box.Positions[i] + new Vector3(5, 0, 0), combined.Positions[i]);
            Assert.Equal(Color.Gray, combined.Colors![i]);
        }
        // The part colour times the part's own vertex colour.
        Assert.All(combined.Colors![24..], c => Assert.Equal(new Color(0.5f, 0.5f, 0.5f), c));
        var second = combined.Indices[36..];
        // The second part's indices must be shifted by the 24 vertices before it, or they would
        // point into the first box.
        Assert.All(second, i => Assert.InRange(i, 24, 47));
        var top = Vector3.Zero;
        for (int t = 0; t < second.Length; t += 3)
        {
            var a = combined.Positions[second[t]];
            var b = combined.Positions[second[t + 1]];
            var c = combined.Positions[second[t + 2]];
            var n = combined.Normals[second[t]];
            Assert.Equal(1f, n.Length(), 4);
            // Stretching and turning keep the normal perpendicular to the face and the winding as before.
            Assert.Equal(-1f, Vector3.Dot(Vector3.Normalize(Vector3.Cross(b - a, c - a)), n), 4);
            // One corner per triangle is enough, since the top face is level and all its corners
            // have the same height: 0.5 for the half box plus the lift of 3.
            top = Vector3.Max(top, a);
        }
        Assert.Equal(3.5f, top.Y, 4);
    }

    [Fact]
    public void CombineKeepsMirroredPartsFacingOutward()
    {
        var cone = MeshBuilder.Cone(1f, 2f, 5);
        // A negative scale on one axis reverses the winding of each triangle, so Combine has to
        // turn the corner order back for the two checks below to hold.
        var mirrored = MeshBuilder.Combine((cone, Matrix4x4.CreateScale(-1, 1, 1), Color.White));
        for (int t = 0; t < mirrored.Indices.Length; t += 3)
        {
            var a = mirrored.Positions[mirrored.Indices[t]];
            var b = mirrored.Positions[mirrored.Indices[t + 1]];
            var c = mirrored.Positions[mirrored.Indices[t + 2]];
            var n = mirrored.Normals[mirrored.Indices[t]];
            // The point (0, 0.5, 0) lies inside the cone, which stands on y = 0 and is 2 high, so
            // an outward normal points away from it.
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - new Vector3(0, 0.5f, 0)) > 0f);
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), n) < 0f);
        }
    }

    [Fact]
    public void CombineRefusesMoreVerticesThanIndicesCanReach()
    {
        var big = MeshBuilder.Icosphere(1f, 3);   // 3 840 vertices
        // Eighteen spheres make 69 120 vertices and seventeen make 65 280; the 65 536 that a
        // 16-bit index can tell apart lies between them.
        var parts = Enumerable.Repeat((big, Matrix4x4.Identity, Color.White), 18).ToArray();
        Assert.Throws<ArgumentException>(() => MeshBuilder.Combine(parts));
        Assert.Equal(big.Positions.Length * 17, MeshBuilder.Combine(parts[..17]).Positions.Length);
    }

        /// <summary>
        /// Rounding makes corners that differ only by float error equal as dictionary keys. It can
        /// leave -0, as for -0.00001, and adding 0 turns that into +0, so both forms give the same
        /// key.
        /// </summary>
        private static Vector3 Snap(Vector3 p) => new(MathF.Round(p.X, 4) + 0f, MathF.Round(p.Y, 4) + 0f, MathF.Round(p.Z, 4) + 0f);

    /// <summary>
    /// Compares by distance, so the error of all three components together must stay under Eps.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < Eps, $"expected {expected}, got {actual}");
    }
}
