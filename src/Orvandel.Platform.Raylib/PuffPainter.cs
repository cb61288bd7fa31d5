using System.Numerics;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Draws particles as low-poly puffs that face the camera: a seven-sided disc with three smaller lumps, the
/// lower lumps a shade darker, so a cloud of them reads as flat-shaded cotton rather than as dots.
/// </summary>
internal static class PuffPainter
{
    private const int Sides = 7;

    // Each lump: offset from the centre (right, up) and radius, in puff diameters, and its shade.
    private static readonly (float Right, float Up, float Radius, float Shade)[] Lumps =
    {
        (-0.32f, -0.12f, 0.30f, 0.88f),
        (0.34f, -0.14f, 0.28f, 0.9f),
        (0f, 0f, 0.42f, 1f),
        (0.08f, 0.22f, 0.3f, 1.04f),
    };

    private static readonly Vector2[] Ring = BuildRing();

    /// <summary>Draws every puff of the frame; expects the world's matrices set, depth test on and depth writes off.</summary>
    public static void Draw(RenderFrame frame)
    {
        var list = frame.Particles;
        if (list.Count == 0) return;
        // The camera's right and up in world space are the first two columns of the view matrix.
        var v = frame.View;
        var right = Vector3.Normalize(new Vector3(v.M11, v.M21, v.M31));
        var up = Vector3.Normalize(new Vector3(v.M12, v.M22, v.M32));

        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            Rlgl.CheckRenderBatchLimit(Lumps.Length * Sides * 3);
            Rlgl.Begin(DrawMode.Triangles);
            for (int l = 0; l < Lumps.Length; l++)
            {
                var lump = Lumps[l];
                var centre = p.Position + (right * lump.Right + up * lump.Up) * p.Size;
                float radius = lump.Radius * p.Size;
                Rlgl.Color4ub(Shade(p.Color.R, lump.Shade), Shade(p.Color.G, lump.Shade), Shade(p.Color.B, lump.Shade), GpuMeshes.ToByte(p.Color.A));
                for (int s = 0; s < Sides; s++)
                {
                    var a = Ring[s];
                    var b = Ring[(s + 1) % Sides];
                    Vertex(centre);
                    Vertex(centre + (right * a.X + up * a.Y) * radius);
                    Vertex(centre + (right * b.X + up * b.Y) * radius);
                }
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    private static byte Shade(float channel, float shade) => GpuMeshes.ToByte(channel * shade);

    private static Vector2[] BuildRing()
    {
        var ring = new Vector2[Sides];
        for (int s = 0; s < Sides; s++)
        {
            // A quarter turn of offset puts a flat side at the bottom.
            float angle = MathF.PI * 2f * s / Sides + MathF.PI / 2f;
            ring[s] = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
        return ring;
    }
}
