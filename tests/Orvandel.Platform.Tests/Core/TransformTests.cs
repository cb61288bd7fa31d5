/*
 * Checks that world positions and matrices stay correct when something in the hierarchy changes
 * after they were read, and that a local matrix combines its parts in the right order. The first
 * test reads the child's pose, applies one Change and reads again; the second compares
 * LocalToWorld with a product built by hand.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

/// <summary>World poses are kept between reads; every kind of change above or at an object must show in them.</summary>
public class TransformTests
{
    public enum Change { ParentMoves, ParentTurns, ParentScales, GrandparentMoves, Reparented, Unparented, SelfMovesInWorld }

    [Theory]
    [InlineData(Change.ParentMoves, 11f, 0f, 1f)]
    [InlineData(Change.ParentTurns, 1f, 0f, -1f)]
    [InlineData(Change.ParentScales, 2f, 0f, 2f)]
    [InlineData(Change.GrandparentMoves, 1f, 5f, 1f)]
    [InlineData(Change.Reparented, 101f, 0f, 1f)]
    [InlineData(Change.Unparented, 1f, 0f, 1f)]
    [InlineData(Change.SelfMovesInWorld, 7f, 7f, 7f)]
    public void AGrandchildsWorldPositionFollowsChangesAfterItWasRead(Change change, float x, float y, float z)
    {
        using var world = new World();
        var top = new SceneObject("top");
        var parent = new SceneObject("parent", top.Transform);
        var child = new SceneObject("child", parent.Transform);
        var elsewhere = new SceneObject("elsewhere");
        elsewhere.Transform.Position = new Vector3(100f, 0f, 0f);
        // The two ancestors are still at the origin, unturned and unscaled, so the local (1, 0, 1)
        // is also the world position.
        child.Transform.LocalPosition = new Vector3(1f, 0f, 1f);

        // Read first, so a kept pose exists that the change has to replace.
        LifecycleTests.AssertClose(new Vector3(1f, 0f, 1f), child.Transform.Position);
        _ = child.Transform.LocalToWorld;

        switch (change)
        {
            case Change.ParentMoves: parent.Transform.Position = new Vector3(10f, 0f, 0f); break;
            // A quarter turn about Y takes +X to -Z and +Z to +X, so (1, 0, 1) becomes (1, 0, -1).
            case Change.ParentTurns: parent.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f); break;
            case Change.ParentScales: parent.Transform.LocalScale = new Vector3(2f, 2f, 2f); break;
            case Change.GrandparentMoves: top.Transform.LocalPosition = new Vector3(0f, 5f, 0f); break;
            // With worldPositionStays false the local position is kept, so the child lands at 100
            // + 1 = 101 along X.
            case Change.Reparented: child.Transform.SetParent(elsewhere.Transform, worldPositionStays: false); break;
            // The parent moves first, so a pose that still included it would read (4, 3, 4) and
            // not the bare local (1, 0, 1).
            case Change.Unparented: parent.Transform.Position = new Vector3(3f, 3f, 3f); child.Transform.SetParent(null, worldPositionStays: false); break;
            case Change.SelfMovesInWorld: child.Transform.Position = new Vector3(7f, 7f, 7f); break;
        }

        LifecycleTests.AssertClose(new Vector3(x, y, z), child.Transform.Position);
        // The matrix is checked apart from Position, since both were read before the change;
        // transforming the zero vector yields its translation.
        LifecycleTests.AssertClose(new Vector3(x, y, z), Vector3.Transform(Vector3.Zero, child.Transform.LocalToWorld));
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData(0f, 90f, 0f, 2f, 0.5f, 3f)]
    [InlineData(30f, -270f, 12.5f, 0f, 0f, 0f)]
    [InlineData(-45f, 180f, 77f, -1f, 2f, 0.25f)]
    public void ALocalMatrixIsScaleThenRotationThenTranslation(float pitch, float yaw, float roll, float sx, float sy, float sz)
    {
        using var world = new World();
        var parent = new SceneObject("parent");
        parent.Transform.LocalPosition = new Vector3(1f, -2f, 3f);
        parent.Transform.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        var child = new SceneObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(-4.5f, 0.25f, 9f);
        child.Transform.LocalEulerAngles = new Vector3(pitch, yaw, roll);
        child.Transform.LocalScale = new Vector3(sx, sy, sz);

        var t = child.Transform;
        // System.Numerics multiplies row vectors from the left, so the leftmost factor acts first:
        // scale, rotation, translation, and then the parent's matrix.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        // This comparison is exact, without tolerance. A change to how LocalToWorld is computed
        // can therefore fail here through rounding alone, even if it is mathematically equal. The
        // zero and negative scales are covered as well.
        Assert.Equal(local * parent.Transform.LocalToWorld, t.LocalToWorld);
    }
}
