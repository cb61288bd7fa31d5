/*
 * Checks how Euler angles in degrees map to quaternions and back, and how LookAt orients a
 * transform. The expected vectors fix the convention: forward is +Z, up is +Y, and a positive X
 * angle tips forward down towards -Y.
 */
using System.Numerics;
using Orvandel.Platform;

namespace Orvandel.Platform.Tests.Core;

public class RotationTests
{
    [Theory]
    [InlineData(0, 0, 0, 0, 0, 1)]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(45, 45, 0, 0.5, -0.70710677, 0.5)]
    public void EulerAnglesTurnTheForwardAxis(float x, float y, float z, float fx, float fy, float fz)
    {
        // For (45, 45, 0) the X turn acts first, taking +Z to (0, -0.707, 0.707); the Y turn then
        // splits the remaining 0.707 into 0.5 along X and 0.5 along Z.
        var forward = Vector3.Transform(Vector3.UnitZ, Rotations.FromEuler(x, y, z));
        LifecycleTests.AssertClose(new Vector3(fx, fy, fz), forward);
    }

    [Theory]
    [InlineData(45, 45, 0)]
    [InlineData(80, 45, 0)]
    [InlineData(10, 200, 30)]
    [InlineData(350, 10, 0)]
    [InlineData(0, 270, 0)]
    public void EulerAnglesComeBackIn0To360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void NegativeAnglesAreReportedWrapped()
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(0, -90, 0));
        Assert.Equal(270, back.Y, 2);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var world = new World();
        var o = new SceneObject("o");
        o.Transform.Position = new Vector3(1, 0, 1);
        // Target minus position is (3, 0, 4), of length 5, so forward must be (0.6, 0, 0.8).
        o.Transform.LookAt(new Vector3(4, 0, 5));
        LifecycleTests.AssertClose(Vector3.Normalize(new Vector3(3, 0, 4)), o.Transform.Forward);
        LifecycleTests.AssertClose(Vector3.UnitY, o.Transform.Up);
    }
}
