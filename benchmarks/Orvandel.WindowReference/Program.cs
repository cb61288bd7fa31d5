using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Orvandel.Platform.Desktop;
using Raylib_cs;

// The bare program the game's window is measured against: DRAWS lit meshes, one draw each with the game's shader,
// under a fixed orthographic camera, no frame cap, for SECONDS of real time. By default the meshes are small boxes
// and eight-sided columns on a grid; with --triangles T they are flat tiles of T / DRAWS triangles each laid edge to
// edge over the whole window, so the program carries a frame's triangles and covers every pixel as the game does.
// Like the game's flat-shaded meshes (and the boxes), each square of a tile has corners of its own, with a normal
// and a colour each, so a triangle costs the same corners to draw.
// At exit one line "reference {json}" with the same figures as the game's summary line.
// usage: Orvandel.WindowReference [DRAWS] [SECONDS] [PICTURE.png] [--triangles T]   (the picture is of the last frame)
var rest = new List<string>(args);
int triangles = 0;
int flag = rest.IndexOf("--triangles");
if (flag >= 0 && flag + 1 < rest.Count)
{
    triangles = (int)Math.Round(double.Parse(rest[flag + 1], CultureInfo.InvariantCulture));
    rest.RemoveRange(flag, 2);
}
int draws = rest.Count > 0 ? int.Parse(rest[0], CultureInfo.InvariantCulture) : 150;
double seconds = rest.Count > 1 ? double.Parse(rest[1], CultureInfo.InvariantCulture) : 10;
string? picture = rest.Count > 2 ? Path.GetFullPath(rest[2]) : null;

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
Raylib.InitWindow(1280, 720, "Orvandel window reference");
var shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
int lightLoc = Raylib.GetShaderLocation(shader, "lightDirection"), ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
int sunLoc = Raylib.GetShaderLocation(shader, "lightColor"), unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
var material = Raylib.LoadMaterialDefault();
material.Shader = shader;
Mesh[] shapes;
int columns, rows;
Camera3D camera;
if (triangles > 0)
{
    // Tiles in as many columns as the window's shape asks, the camera straight above them and the picture inside them.
    float aspect = 1280f / 720f;
    columns = Math.Max(1, (int)Math.Round(Math.Sqrt(Math.Max(1, draws) * aspect)));
    rows = (int)Math.Ceiling(Math.Max(1, draws) / (double)columns);
    int fullRows = Math.Max(1, Math.Max(1, draws) / columns);
    // A tile of n × n squares holds 2 n² triangles.
    int squares = Math.Max(1, (int)Math.Round(Math.Sqrt(triangles / (2.0 * Math.Max(1, draws)))));
    shapes = [Tile(squares)];
    float height = Math.Min(fullRows, columns / aspect);
    var centre = new Vector3(0f, 0f, (fullRows - rows) / 2f);
    camera = new Camera3D(centre + new Vector3(0f, 10f, 0f), centre, -Vector3.UnitZ, height, CameraProjection.Orthographic);
}
else
{
    shapes = [Raylib.GenMeshCube(0.7f, 0.7f, 0.7f), Raylib.GenMeshCylinder(0.3f, 1.2f, 8)];
    columns = rows = (int)Math.Ceiling(Math.Sqrt(Math.Max(1, draws)));
    camera = new Camera3D(new Vector3(columns, columns * 1.2f, columns), Vector3.Zero, Vector3.UnitY, columns * 1.1f, CameraProjection.Orthographic);
}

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
            var at = Matrix4x4.CreateTranslation(i % columns - (columns - 1) / 2f, 0f, i / columns - (rows - 1) / 2f);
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
    $"reference {{\"frames\":{work.Count},\"wall_seconds\":{elapsed:F3},\"frame_ms_p50\":{P(0.5):F3},\"frame_ms_p99\":{P(0.99):F3},\"frame_ms_max\":{(work.Count == 0 ? 0 : work[^1]):F3},\"draws\":{draws},\"triangles\":{draws * shapes.Sum(m => m.TriangleCount) / shapes.Length},\"start_ms\":{startMs:F0}}}"));

// A flat unit tile of n × n squares facing up, each square with four corners of its own.
static unsafe Mesh Tile(int n)
{
    int corners = n * n * 4;
    var mesh = new Mesh
    {
        VertexCount = corners,
        TriangleCount = n * n * 2,
        Vertices = (float*)Raylib.MemAlloc((uint)(corners * 3 * sizeof(float))),
        Normals = (float*)Raylib.MemAlloc((uint)(corners * 3 * sizeof(float))),
        Colors = (byte*)Raylib.MemAlloc((uint)(corners * 4)),
        Indices = (ushort*)Raylib.MemAlloc((uint)(n * n * 6 * sizeof(ushort))),
    };
    int v = 0, k = 0;
    for (int x = 0; x < n; x++)
        for (int z = 0; z < n; z++)
        {
            int first = v;
            for (int c = 0; c < 4; c++, v++)
            {
                mesh.Vertices[v * 3] = (x + (c == 1 || c == 2 ? 1 : 0)) / (float)n - 0.5f;
                mesh.Vertices[v * 3 + 1] = 0f;
                mesh.Vertices[v * 3 + 2] = (z + (c >= 2 ? 1 : 0)) / (float)n - 0.5f;
                mesh.Normals[v * 3] = 0f; mesh.Normals[v * 3 + 1] = 1f; mesh.Normals[v * 3 + 2] = 0f;
                for (int b = 0; b < 4; b++) mesh.Colors[v * 4 + b] = 255;
            }
            ushort[] quad = [0, 1, 2, 0, 2, 3];
            foreach (var q in quad) mesh.Indices[k++] = (ushort)(first + q);
        }
    Raylib.UploadMesh(ref mesh, false);
    return mesh;
}
