using System.Numerics;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Draws the world part of a frame: every mesh with the lit shader under the camera's own matrices (the same
/// ones the pointer rays use; a swelling sheet with the swell laid over it), the see-through meshes after the solid
/// ones, then the blob shadows (all in one draw) and the particles' puffs. It counts the draws it makes each frame.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    private readonly GpuMeshes meshes = new();
    // The lit shader; the same for meshes whose flat faces share corners, each face coloured by its last; and the
    // same with a swell laid over the mesh's corners.
    private readonly Program lit = new(LitShader.Vertex), shared = new(LitShader.SharedVertex, LitShader.SharedFragment),
        swelling = new(LitShader.SwellVertex);
    private Program? bound;
    private readonly Orvandel.Platform.Mesh shadowDisc = MeshBuilder.Disc(1f, 20, "Blob shadow");
    private Orvandel.Platform.Mesh? shadowBatch;
    private readonly List<int> seeThrough = new();
    private Culling culling;

    // Which faces are left out: none; the faces turned away, which draw clockwise on the screen; or the faces of a
    // mirrored mesh turned away, which draw anticlockwise.
    private enum Culling { None, Back, MirroredBack }

    /// <summary>One of the world's shader programs, its uniforms' places and the last value of the one that changes seldom.</summary>
    private sealed class Program
    {
        public readonly Shader Shader;
        public readonly int LightDirection, Ambient, LightColor, Unlit, Mvp, NormalMatrix, Color, Swell;
        public float LastUnlit;

        public Program(string vertex, string fragment = LitShader.Fragment)
        {
            Shader = Raylib.LoadShaderFromMemory(vertex, fragment);
            LightDirection = Raylib.GetShaderLocation(Shader, "lightDirection");
            Ambient = Raylib.GetShaderLocation(Shader, "ambientColor");
            LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
            Unlit = Raylib.GetShaderLocation(Shader, "unlit");
            Mvp = Raylib.GetShaderLocation(Shader, "mvp");
            NormalMatrix = Raylib.GetShaderLocation(Shader, "matNormal");
            Color = Raylib.GetShaderLocation(Shader, "colDiffuse");
            Swell = Raylib.GetShaderLocation(Shader, "swell");
        }

        /// <summary>Sets the frame's light; binds the program.</summary>
        public void SetLight(RenderFrame frame)
        {
            var light = Vector3.Normalize(frame.LightDirection);
            SetVector(LightDirection, light);
            SetVector(Ambient, new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B));
            SetVector(LightColor, new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B));
            LastUnlit = -1f;
        }

        private void SetVector(int location, Vector3 value) =>
            Raylib.SetShaderValue(Shader, location, &value, ShaderUniformDataType.Vec3);
    }
    private static readonly byte ShadowAlpha = GpuMeshes.ToByte(0.28f);

    /// <summary>The draws the last frame made: one per mesh, one for all the shadows, one for the puffs.</summary>
    public int Draws { get; private set; }

    /// <summary>The triangles of the meshes the last frame drew (not the shadows' or the puffs').</summary>
    public int Triangles { get; private set; }

    public void Draw(RenderFrame frame)
    {
        meshes.BeginFrame();
        Draws = 0;
        Triangles = 0;
        foreach (var mesh in frame.Prepare) meshes.Prepare(mesh);
        if (!frame.HasCamera) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableDepthTest();
        // Faces are drawn from both sides unless the mesh says only its fronts show.
        Rlgl.DisableBackfaceCulling();
        culling = Culling.None;

        swelling.SetLight(frame);
        shared.SetLight(frame);
        lit.SetLight(frame);

        // A shader stays bound for as many meshes as it can, and each draw sets only what differs from the one
        // before: the driver then checks its state once a frame rather than once a mesh.
        Rlgl.EnableShader(lit.Shader.Id);
        bound = lit;
        var viewProjection = frame.View * frame.Projection;
        seeThrough.Clear();
        var list = frame.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Color.A < 0.999f) { seeThrough.Add(i); continue; }
            DrawOne(list[i], viewProjection);
        }
        foreach (int i in seeThrough) DrawOne(list[i], viewProjection);
        if (culling != Culling.None)
        {
            Rlgl.SetCullFace(1);
            Rlgl.DisableBackfaceCulling();
            culling = Culling.None;
        }
        Rlgl.DisableDepthMask();
        DrawShadows(frame.Shadows, viewProjection);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        if (frame.Particles.Count > 0) Draws++;
        PuffPainter.Draw(frame);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, frame.Width, frame.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>
    /// Every blob shadow as flat discs in one mesh of the painter's own, its corners written in their world places
    /// each frame and drawn with one draw of the world's shader: the library's shared batch is left to the interface,
    /// and the shadows' pixels need no texture lookup.
    /// </summary>
    private void DrawShadows(List<ShadowDraw> shadows, in Matrix4x4 viewProjection)
    {
        var corners = shadowDisc.Positions;
        int perDisc = corners.Length;
        // The mesh's indices are 16-bit: beyond as many discs as they reach, the rest are left out.
        int count = Math.Min(shadows.Count, (ushort.MaxValue + 1) / perDisc);
        if (count == 0) return;
        if (shadowBatch is null || shadowBatch.Positions.Length < count * perDisc) shadowBatch = ShadowBatch(count);
        var positions = shadowBatch.Positions;
        int k = 0;
        for (int s = 0; s < count; s++)
        {
            var shadow = shadows[s];
            var centre = shadow.Position + new Vector3(0f, 0.02f, 0f);
            for (int i = 0; i < perDisc; i++, k++)
            {
                var p = corners[i];
                positions[k] = new Vector3(centre.X + p.X * shadow.Radius, centre.Y + p.Y, centre.Z + p.Z * shadow.Radius);
            }
        }
        shadowBatch.MarkChanged();
        int triangles = Triangles;
        DrawOne(new MeshDraw
        {
            Mesh = shadowBatch, World = Matrix4x4.Identity, Color = ShadowColor, Unlit = true,
            IndexCount = count * shadowDisc.Indices.Length,
        }, viewProjection);
        // The count is of the meshes' triangles.
        Triangles = triangles;
    }

    // Black at the shadows' strength, unlit: what the library's own batch drew.
    private static readonly Color ShadowColor = new(0f, 0f, 0f, ShadowAlpha / 255f);

    /// <summary>A mesh of room for <paramref name="count"/> discs and a half again, their triangles laid out in turn.</summary>
    private Orvandel.Platform.Mesh ShadowBatch(int count)
    {
        int discs = Math.Min(count + count / 2 + 8, (ushort.MaxValue + 1) / shadowDisc.Positions.Length);
        var disc = shadowDisc;
        int perDisc = disc.Positions.Length;
        var positions = new Vector3[discs * perDisc];
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        var indices = new ushort[discs * disc.Indices.Length];
        for (int d = 0, k = 0; d < discs; d++)
            foreach (var i in disc.Indices) indices[k++] = (ushort)(d * perDisc + i);
        return new Orvandel.Platform.Mesh("Blob shadows", positions, normals, indices);
    }

    private void DrawOne(in MeshDraw draw, in Matrix4x4 viewProjection)
    {
        bool swells = draw.Swell.Swells;
        if (draw.Color.A <= 0f || !meshes.TryGet(draw.Mesh, out var gpu, out bool sharedCorners, partners: swells)) return;
        int count = draw.IndexCount > 0 ? Math.Min(draw.IndexCount, gpu.TriangleCount * 3 - draw.FirstIndex) : gpu.TriangleCount * 3;
        if (count <= 0) return;
        Draws++;
        Triangles += count / 3;
        var program = swells ? swelling : sharedCorners ? shared : lit;
        if (!ReferenceEquals(program, bound))
        {
            Rlgl.EnableShader(program.Shader.Id);
            bound = program;
        }
        if (swells)
        {
            var swell = new Vector4(draw.Swell.Height, draw.Swell.PhaseRadians, draw.Swell.Along.X, draw.Swell.Along.Y);
            Rlgl.SetUniform(program.Swell, &swell, (int)ShaderUniformDataType.Vec4, 1);
        }
        float unlit = draw.Unlit ? 1f : 0f;
        if (unlit != program.LastUnlit)
        {
            Rlgl.SetUniform(program.Unlit, &unlit, (int)ShaderUniformDataType.Float, 1);
            program.LastUnlit = unlit;
        }
        // The colour as the material's bytes would give it, so the picture matches a byte-coloured material.
        var color = new Vector4(Quantise(draw.Color.R), Quantise(draw.Color.G), Quantise(draw.Color.B), Quantise(draw.Color.A));
        Rlgl.SetUniform(program.Color, &color, (int)ShaderUniformDataType.Vec4, 1);
        // The shader's matrices are column-major, the engine's row-major: each goes over transposed.
        Rlgl.SetUniformMatrix(program.Mvp, Matrix4x4.Transpose(draw.World * viewProjection));
        // The normals' matrix is the inverse's transpose, which transposed again for the shader is the inverse.
        Matrix4x4.Invert(draw.World, out var inverse);
        Rlgl.SetUniformMatrix(program.NormalMatrix, inverse);
        // A mirroring place turns the faces' winding over on the screen: its fronts are then the other way round.
        var cull = !draw.CullBackFaces ? Culling.None : draw.World.GetDeterminant() < 0f ? Culling.MirroredBack : Culling.Back;
        if (cull != culling)
        {
            if (cull == Culling.None) Rlgl.DisableBackfaceCulling();
            else
            {
                if (culling == Culling.None) Rlgl.EnableBackfaceCulling();
                // The driver takes anticlockwise faces as fronts: a mirrored mesh's backs are its "fronts".
                Rlgl.SetCullFace(cull == Culling.Back ? 1 : 0);
            }
            culling = cull;
        }
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        Rlgl.DrawVertexArrayElements(draw.IndexCount > 0 ? draw.FirstIndex : 0, count, null);
    }

    private static float Quantise(float v) => GpuMeshes.ToByte(v) / 255f;

    /// <summary>
    /// Draws a small scene once with every kind of draw a world frame makes (solid, see-through and unlit meshes,
    /// with corners of their own and shared, shadows, puffs), before the first frame: the graphics driver compiles its programs for them here rather than
    /// in the first frame the player sees. The next frame clears it away.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        var frame = new RenderFrame { Width = Math.Max(width, 1), Height = Math.Max(height, 1), HasCamera = true };
        frame.View = Matrix4x4.CreateLookAt(new Vector3(0f, 4f, -4f), Vector3.Zero, Vector3.UnitY);
        frame.Projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, (float)frame.Width / frame.Height, 0.1f, 50f);
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White });
        // The disc's corners are all shared already; a box's are shared here, so its draws use the program for
        // shared corners.
        _ = WarmUpBox.SharedCorners;
        frame.Meshes.Add(new MeshDraw { Mesh = WarmUpBox, World = Matrix4x4.Identity, Color = Color.White });
        frame.Meshes.Add(new MeshDraw { Mesh = WarmUpBox, World = Matrix4x4.Identity, Color = new Color(1f, 1f, 1f, 0.5f) });
        frame.Meshes.Add(new MeshDraw { Mesh = WarmUpBox, World = Matrix4x4.Identity, Color = Color.White, CullBackFaces = true });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = new Color(1f, 1f, 1f, 0.5f) });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White, Unlit = true });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White, CullBackFaces = true });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White, Swell = new MeshSwell { Height = 0.05f, Along = Vector2.One } });
        frame.Shadows.Add(new ShadowDraw { Position = Vector3.Zero, Radius = 1f });
        frame.Particles.Add(new ParticleDraw { Position = Vector3.Zero, Size = 0.5f, Color = Color.White });
        Draw(frame);
        Draws = 0;
        Triangles = 0;
    }

    private static readonly Orvandel.Platform.Mesh WarmUpBox = MeshBuilder.Box(new Vector3(0.5f), "Warm-up box");

    /// <summary>
    /// Starts sharing the warm-up box's corners on a worker, so the code that shares corners is compiled there
    /// while the window opens rather than in the warm-up (which works them out itself when the worker has not).
    /// </summary>
    internal static void BeginWarmingUp() => WarmUpBox.BeginSharingCorners();

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadShader(lit.Shader);
        Raylib.UnloadShader(shared.Shader);
        Raylib.UnloadShader(swelling.Shader);
    }
}
