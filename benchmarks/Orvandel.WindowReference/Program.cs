using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orvandel.Platform.Desktop;
using Raylib_cs;

// The bare program the game's window is measured against: DRAWS lit meshes (small boxes and eight-sided columns, one
// draw each, with the game's shader) under a fixed orthographic camera, no frame cap, for SECONDS of real time.
// At exit one line "reference {json}" with the same figures as the game's summary line.
// usage: Orvandel.WindowReference [DRAWS] [SECONDS] [PICTURE.png]   (the picture is of the last frame)
int draws = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 150;
double seconds = args.Length > 1 ? double.Parse(args[1], CultureInfo.InvariantCulture) : 10;
string? picture = args.Length > 2 ? Path.GetFullPath(args[2]) : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Orvandel window reference");
var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
int lightLoc = Raylib.GetShaderLocation(shader, "lightDirection"), ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
int sunLoc = Raylib.GetShaderLocation(shader, "lightColor"), unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
Mesh[] shapes = [Raylib.GenMeshCube(0.7f, 0.7f, 0.7f), Raylib.GenMeshCylinder(0.3f, 1.2f, 8)];
int side = (int)Math.Ceiling(Math.Sqrt(Math.Max(1, draws)));
var camera = new Camera3D(new Vector3(side, side * 1.2f, side), Vector3.Zero, Vector3.UnitY, side * 1.1f, CameraProjection.Orthographic);

var work = new List<double>(1 << 16);
double startMs = 0;
var wall = Stopwatch.StartNew();
while (!Raylib.WindowShouldClose())
{
    bool last = wall.Elapsed.TotalSeconds >= seconds;
    long begin = Stopwatch.GetTimestamp();
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(135, 190, 225, 255));
    Raylib.BeginMode3D(camera);
    Rlgl.DrawRenderBatchActive();
    Rlgl.DisableBackfaceCulling();
    unsafe
    {
        var light = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
        var ambient = new Vector3(0.55f, 0.56f, 0.62f);
        var sun = new Vector3(0.6f, 0.58f, 0.52f);
        float unlit = 0f;
        Raylib.SetShaderValue(shader, lightLoc, &light, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, ambientLoc, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, sunLoc, &sun, ShaderUniformDataType.Vec3);
        for (int i = 0; i < draws; i++)
        {
            Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Float);
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(90 + i * 7 % 120, 150 + i * 3 % 80, 80, 255);
            var at = Matrix4x4.CreateTranslation(i % side - side / 2f, 0f, i / side - side / 2f);
            Raylib.DrawMesh(shapes[i % shapes.Length], material, Matrix4x4.Transpose(at));
        }
    }
    Rlgl.EnableBackfaceCulling();
    Raylib.EndMode3D();
    work.Add((Stopwatch.GetTimestamp() - begin) * 1000.0 / Stopwatch.Frequency);
    if (last && picture is not null)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, picture);
        Raylib.UnloadImage(image);
    }
    Raylib.EndDrawing();
    if (work.Count == 1) startMs = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
    if (last) break;
}
double elapsed = wall.Elapsed.TotalSeconds;
foreach (var shape in shapes) Raylib.UnloadMesh(shape);
Raylib.UnloadShader(shader);
Raylib.CloseWindow();

work.Sort();
double P(double p) => work.Count == 0 ? 0 : work[Math.Clamp((int)Math.Ceiling(p * work.Count) - 1, 0, work.Count - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"reference {{\"frames\":{work.Count},\"wall_seconds\":{elapsed:F3},\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p99\":{P(0.99):F3},\"frame_ms_max\":{(work.Count == 0 ? 0 : work[^1]):F3},\"draws\":{draws},\"start_ms\":{startMs:F0}}}"));
