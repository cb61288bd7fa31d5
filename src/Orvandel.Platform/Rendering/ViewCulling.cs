using System.Numerics;

namespace Orvandel.Platform;

/// <summary>Whether a box can show in the camera's picture: things wholly beside or above or below it are not drawn.</summary>
internal static class ViewCulling
{
    /// <summary>
    /// Whether the box <paramref name="local"/>, placed by <paramref name="toClip"/> (its world matrix times the
    /// camera's view and projection), lies wholly outside one side of the picture. Only the four sides are checked,
    /// and only a box that no side of the picture could reach is reported, so nothing that shows is left out.
    /// </summary>
    public static bool Outside(in Bounds local, in Matrix4x4 toClip)
    {
        var min = local.Min;
        var max = local.Max;
        // Each bit says a corner is past one side; a side that all eight corners are past hides the whole box.
        int all = 0b1111;
        for (int corner = 0; corner < 8 && all != 0; corner++)
        {
            var p = new Vector4((corner & 1) == 0 ? min.X : max.X, (corner & 2) == 0 ? min.Y : max.Y, (corner & 4) == 0 ? min.Z : max.Z, 1f);
            var c = Vector4.Transform(p, toClip);
            int outside = (c.X < -c.W ? 1 : 0) | (c.X > c.W ? 2 : 0) | (c.Y < -c.W ? 4 : 0) | (c.Y > c.W ? 8 : 0);
            all &= outside;
        }
        return all != 0;
    }
}
