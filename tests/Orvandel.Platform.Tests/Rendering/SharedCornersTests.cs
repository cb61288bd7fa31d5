using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Rendering;

public class SharedCornersTests
{
    private static readonly Vector3[] Up = [Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY];
    private static readonly Vector3[] Square = [Vector3.Zero, Vector3.UnitX, new Vector3(1f, 0f, 1f), Vector3.UnitZ];

    public static TheoryData<string, Mesh> FlatMeshes() => new()
    {
        { "box", MeshBuilder.Box(new Vector3(1f, 0.3f, 2f)) },
        { "cone", MeshBuilder.Cone(0.5f, 1f, 7) },
        { "icosphere", MeshBuilder.Icosphere(0.5f, 2) },
        // Two parts of their own colours, one of them mirrored.
        { "combined", MeshBuilder.Combine(
            (MeshBuilder.Box(Vector3.One), Matrix4x4.Identity, new Color(1f, 0f, 0f)),
            (MeshBuilder.Wedge(Vector3.One), Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateTranslation(0f, 1f, 0f), new Color(0f, 0f, 1f))) },
    };

    [Theory]
    [MemberData(nameof(FlatMeshes))]
    public void EveryTriangleKeepsItsPlacesAndTurnAndItsLastCornerCarriesItsFace(string shape, Mesh mesh)
    {
        var shared = SharedCorners.Of(mesh.Positions, mesh.Normals, mesh.Colors, mesh.Indices);

        Assert.NotNull(shared);
        Assert.True(shared.From.Length < mesh.Positions.Length, $"{shape}: {shared.From.Length} corners of {mesh.Positions.Length}");
        Assert.Equal(mesh.Indices.Length, shared.Indices.Length);
        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            var before = Enumerable.Range(0, 3).Select(k => mesh.Positions[mesh.Indices[t + k]]).ToArray();
            var after = Enumerable.Range(0, 3).Select(k => mesh.Positions[shared.From[shared.Indices[t + k]]]).ToArray();
            // The same places in the same turn, started at any of them.
            Assert.Contains(Enumerable.Range(0, 3), start => Enumerable.Range(0, 3).All(k => after[k] == before[(start + k) % 3]));
            int last = shared.From[shared.Indices[t + 2]];
            int face = mesh.Indices[t];
            Assert.Equal(mesh.Normals[face], mesh.Normals[last]);
            Assert.Equal(mesh.Colors?[face] ?? Color.White, mesh.Colors?[last] ?? Color.White);
        }
    }

    [Fact]
    public void AMeshShadedAcrossAFaceOrWithNothingToShareKeepsItsOwnCorners()
    {
        ushort[] square = [0, 1, 2, 0, 2, 3];
        // A face whose corners have different colours is shaded across: its corners cannot be shared.
        Assert.Null(SharedCorners.Of(Square, Up, [Color.White, Color.White, new Color(0.5f, 0.5f, 0.5f), Color.White], square));
        // Nor can corners whose normals differ on one face.
        Assert.Null(SharedCorners.Of(Square, [Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY], null, square));
        // A lone triangle has no corner to share.
        Assert.Null(SharedCorners.Of(Square[..3], Up[..3], null, [0, 1, 2]));
        // A flat square shares its two corners on the diagonal already, and a disc's fan all of them.
        Assert.Null(SharedCorners.Of(Square, Up, null, square));
        Assert.Null(MeshBuilder.Disc(1f, 20).SharedCorners);
    }

    [Fact]
    public void OnlyAMeshThatWasNeverChangedOffersItsSharedCornersOnceWorkedOut()
    {
        var box = MeshBuilder.Box(Vector3.One);
        // The drawing side asks without working them out, so a frame never pays for them.
        Assert.False(box.TryGetKnownSharedCorners(out _));
        Assert.NotNull(box.SharedCorners);
        Assert.True(box.TryGetKnownSharedCorners(out var known));
        Assert.Same(box.SharedCorners, known);
        box.MarkChanged();
        Assert.Null(box.SharedCorners);
        Assert.False(box.TryGetKnownSharedCorners(out _));
    }
}
