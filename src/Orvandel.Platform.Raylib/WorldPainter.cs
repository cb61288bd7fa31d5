using System.Numerics;
using Raylib_cs;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Draws the world part of a frame: every mesh with the lit shader under the camera's own matrices (the same
/// ones the pointer rays use), the see-through meshes after the solid ones, then the blob shadows (all in one draw)
/// and the particles' puffs. It counts the draws it makes each frame.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly Shader shader;
    private readonly int lightDirectionLoc, ambientLoc, lightColorLoc, unlitLoc, mvpLoc, normalMatrixLoc, colorLoc;
    private readonly Orvandel.Platform.Mesh shadowDisc = MeshBuilder.Disc(1f, 20, "Blob shadow");
    private readonly List<int> seeThrough = new();
    private float lastUnlit;
    private bool cullingBackFaces;
    private static readonly byte ShadowAlpha = GpuMeshes.ToByte(0.28f);

    /// <summary>The draws the last frame made: one per mesh, one for all the shadows, one for the puffs.</summary>
    public int Draws { get; private set; }

    /// <summary>The triangles of the meshes the last frame drew (not the shadows' or the puffs').</summary>
    public int Triangles { get; private set; }

    public WorldPainter()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        mvpLoc = Raylib.GetShaderLocation(shader, "mvp");
        normalMatrixLoc = Raylib.GetShaderLocation(shader, "matNormal");
        colorLoc = Raylib.GetShaderLocation(shader, "colDiffuse");
    }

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
        cullingBackFaces = false;

        var light = Vector3.Normalize(frame.LightDirection);
        SetVector(lightDirectionLoc, light);
        SetVector(ambientLoc, new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B));
        SetVector(lightColorLoc, new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B));

        // The shader stays bound for all the meshes, and each draw sets only what differs from the one before: the
        // driver then checks its state once a frame rather than once a mesh.
        Rlgl.EnableShader(shader.Id);
        var viewProjection = frame.View * frame.Projection;
        lastUnlit = -1f;
        seeThrough.Clear();
        var list = frame.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Color.A < 0.999f) { seeThrough.Add(i); continue; }
            DrawOne(list[i], viewProjection);
        }
        foreach (int i in seeThrough) DrawOne(list[i], viewProjection);
        if (cullingBackFaces) Rlgl.DisableBackfaceCulling();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();

        Rlgl.DisableDepthMask();
        DrawShadows(frame.Shadows);
        if (frame.Particles.Count > 0) Draws++;
        PuffPainter.Draw(frame);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, frame.Width, frame.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    /// <summary>Every blob shadow as flat discs in one batch of triangles, in their world places.</summary>
    private void DrawShadows(List<ShadowDraw> shadows)
    {
        if (shadows.Count == 0) return;
        var corners = shadowDisc.Positions;
        var triangles = shadowDisc.Indices;
        foreach (var shadow in shadows)
        {
            var centre = shadow.Position + new Vector3(0f, 0.02f, 0f);
            Rlgl.CheckRenderBatchLimit(triangles.Length);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(0, 0, 0, ShadowAlpha);
            for (int i = 0; i < triangles.Length; i++)
            {
                var p = corners[triangles[i]];
                Rlgl.Vertex3f(centre.X + p.X * shadow.Radius, centre.Y + p.Y, centre.Z + p.Z * shadow.Radius);
            }
            Rlgl.End();
        }
        Rlgl.DrawRenderBatchActive();
        Draws++;
    }

    private void DrawOne(in MeshDraw draw, in Matrix4x4 viewProjection)
    {
        if (draw.Color.A <= 0f || !meshes.TryGet(draw.Mesh, out var gpu)) return;
        int count = draw.IndexCount > 0 ? Math.Min(draw.IndexCount, gpu.TriangleCount * 3 - draw.FirstIndex) : gpu.TriangleCount * 3;
        if (count <= 0) return;
        Draws++;
        Triangles += count / 3;
        float unlit = draw.Unlit ? 1f : 0f;
        if (unlit != lastUnlit)
        {
            Rlgl.SetUniform(unlitLoc, &unlit, (int)ShaderUniformDataType.Float, 1);
            lastUnlit = unlit;
        }
        // The colour as the material's bytes would give it, so the picture matches a byte-coloured material.
        var color = new Vector4(Quantise(draw.Color.R), Quantise(draw.Color.G), Quantise(draw.Color.B), Quantise(draw.Color.A));
        Rlgl.SetUniform(colorLoc, &color, (int)ShaderUniformDataType.Vec4, 1);
        // The shader's matrices are column-major, the engine's row-major: each goes over transposed.
        Rlgl.SetUniformMatrix(mvpLoc, Matrix4x4.Transpose(draw.World * viewProjection));
        // The normals' matrix is the inverse's transpose, which transposed again for the shader is the inverse.
        Matrix4x4.Invert(draw.World, out var inverse);
        Rlgl.SetUniformMatrix(normalMatrixLoc, inverse);
        if (draw.CullBackFaces != cullingBackFaces)
        {
            if (draw.CullBackFaces) Rlgl.EnableBackfaceCulling();
            else Rlgl.DisableBackfaceCulling();
            cullingBackFaces = draw.CullBackFaces;
        }
        if (!Rlgl.EnableVertexArray(gpu.VaoId)) return;
        Rlgl.DrawVertexArrayElements(draw.IndexCount > 0 ? draw.FirstIndex : 0, count, null);
    }

    private static float Quantise(float v) => GpuMeshes.ToByte(v) / 255f;

    /// <summary>
    /// Draws a small scene once with every kind of draw a world frame makes (solid, see-through and unlit meshes,
    /// shadows, puffs), before the first frame: the graphics driver compiles its programs for them here rather than
    /// in the first frame the player sees. The next frame clears it away.
    /// </summary>
    public void WarmUp(int width, int height)
    {
        var frame = new RenderFrame { Width = Math.Max(width, 1), Height = Math.Max(height, 1), HasCamera = true };
        frame.View = Matrix4x4.CreateLookAt(new Vector3(0f, 4f, -4f), Vector3.Zero, Vector3.UnitY);
        frame.Projection = Matrix4x4.CreatePerspectiveFieldOfView(1f, (float)frame.Width / frame.Height, 0.1f, 50f);
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = new Color(1f, 1f, 1f, 0.5f) });
        frame.Meshes.Add(new MeshDraw { Mesh = shadowDisc, World = Matrix4x4.Identity, Color = Color.White, Unlit = true });
        frame.Shadows.Add(new ShadowDraw { Position = Vector3.Zero, Radius = 1f });
        frame.Particles.Add(new ParticleDraw { Position = Vector3.Zero, Size = 0.5f, Color = Color.White });
        Draw(frame);
        Draws = 0;
        Triangles = 0;
    }

    private void SetVector(int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadShader(shader);
    }
}
