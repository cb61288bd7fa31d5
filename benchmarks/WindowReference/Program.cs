/*
 * Draws the same grid of cubes frame after frame and reduces the CPU time of each frame to
 * percentiles. Arguments, window, shader and mesh are set up first, since loading a shader or mesh
 * needs the open window's graphics context. The loop then adds one time in milliseconds per frame
 * to a list, which is sorted after the window closes and read by the percentile function for the
 * single output line.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orvandel.Platform.Desktop;
using Raylib_cs;

// A bare program for the window benchmark: N lit boxes, each its own draw with the game's shader, uncapped, for a
// number of seconds; prints frames, wall seconds and the frame work's p50 and p99 as the game's summary does.
int count = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 150;
double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.InitWindow(1280, 720, "reference");
var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
int light = Raylib.GetShaderLocation(shader, "lightDirection"), ambient = Raylib.GetShaderLocation(shader, "ambientColor");
int sun = Raylib.GetShaderLocation(shader, "lightColor"), unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
var mesh = Raylib.GenMeshCube(0.8f, 0.8f, 0.8f);
var camera = new Camera3D(new Vector3(14f, 16f, 14f), Vector3.Zero, Vector3.UnitY, 30f, CameraProjection.Orthographic);
// The smallest square that holds the boxes: 150 gives 13, so box 149 lands in column 6, row 11, at
// x -0.5, z 4.5.
int side = (int)Math.Ceiling(Math.Sqrt(count));

var work = new List<double>();
var wall = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && wall.Elapsed.TotalSeconds < seconds)
{
    long start = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(Color.SkyBlue);
    Raylib.BeginMode3D(camera);
    unsafe
    {
        var l = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var a = new Vector3(0.55f, 0.55f, 0.6f);
        var s = new Vector3(0.55f, 0.53f, 0.5f);
        float unlit = 0f;
        Raylib.SetShaderValue(shader, light, &l, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambient, &a, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sun, &s, ShaderUniformDataType.Vec3);
        for (int i = 0; i < count; i++)
        {
            Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(120 + i % 100, 200, 90, 255);
            // System.Numerics keeps the translation in the last row and raylib in the last column,
            // hence the transpose below.
            var at = Matrix4x4.CreateTranslation(i % side - side / 2f, 0f, i / side - side / 2f);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Transpose(at));
        }
    }
    Raylib.EndMode3D();
    // Taken before EndDrawing, so the buffer swap is left out of the frame's work.
    work.Add((Stopwatch.GetTimestamp() - start) * 1000.0 / Stopwatch.Frequency);
    Raylib.EndDrawing();
}
double elapsed = wall.Elapsed.TotalSeconds;
Raylib.CloseWindow();
work.Sort();
// Nearest rank on the sorted list: with 150 frames, p99 is ceil(148.5) = 149, index 148.
double P(double p) => work.Count == 0 ? 0 : work[Math.Clamp((int)Math.Ceiling(p * work.Count) - 1, 0, work.Count - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"reference {{\"frames\":{work.Count},\"wall_seconds\":{elapsed:F3},\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p99\":{P(0.99):F3},\"draws\":{count}}}"));
