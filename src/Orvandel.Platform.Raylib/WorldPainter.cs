using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;

namespace Orvandel.Platform.Desktop;

/// <summary>
/// Draws the world part of a frame: every mesh with the lit shader under the camera's own matrices (the same
/// ones the pointer rays use), the see-through meshes after the solid ones, then the blob shadows and the particles' puffs.
/// </summary>
internal sealed unsafe class WorldPainter : IDisposable
{
    private readonly GpuMeshes meshes = new();
    private readonly Shader shader;
    private readonly RlMaterial material;
    private readonly int lightDirectionLoc, ambientLoc, lightColorLoc, unlitLoc;
    private readonly Orvandel.Platform.Mesh shadowDisc = MeshBuilder.Disc(1f, 20, "Blob shadow");
    private readonly List<int> seeThrough = new();

    public WorldPainter()
    {
        shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        lightDirectionLoc = Raylib.GetShaderLocation(shader, "lightDirection");
        ambientLoc = Raylib.GetShaderLocation(shader, "ambientColor");
        lightColorLoc = Raylib.GetShaderLocation(shader, "lightColor");
        unlitLoc = Raylib.GetShaderLocation(shader, "unlit");
        material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
    }

    public void Draw(RenderFrame frame)
    {
        meshes.BeginFrame();
        if (!frame.HasCamera) return;

        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(frame.Projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(frame.View));
        Rlgl.EnableDepthTest();
        // Meshes are built with either winding; the camera only ever sees their outside.
        Rlgl.DisableBackfaceCulling();

        var light = Vector3.Normalize(frame.LightDirection);
        SetVector(lightDirectionLoc, light);
        SetVector(ambientLoc, new Vector3(frame.AmbientColor.R, frame.AmbientColor.G, frame.AmbientColor.B));
        SetVector(lightColorLoc, new Vector3(frame.LightColor.R, frame.LightColor.G, frame.LightColor.B));

        seeThrough.Clear();
        var list = frame.Meshes;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i].Color.A < 0.999f) { seeThrough.Add(i); continue; }
            DrawOne(list[i]);
        }
        foreach (int i in seeThrough) DrawOne(list[i]);

        Rlgl.DisableDepthMask();
        foreach (var shadow in frame.Shadows)
        {
            var world = Matrix4x4.CreateScale(shadow.Radius, 1f, shadow.Radius)
                        * Matrix4x4.CreateTranslation(shadow.Position + new Vector3(0, 0.02f, 0));
            DrawOne(new MeshDraw { Mesh = shadowDisc, World = world, Color = new Color(0f, 0f, 0f, 0.28f), Unlit = true });
        }
        Rlgl.DrawRenderBatchActive();
        PuffPainter.Draw(frame);
        Rlgl.EnableDepthMask();

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetMatrixProjection(Raymath.MatrixOrtho(0, frame.Width, frame.Height, 0, 0, 1));
        Rlgl.SetMatrixModelView(Matrix4x4.Identity);
    }

    private void DrawOne(in MeshDraw draw)
    {
        if (draw.Color.A <= 0f || !meshes.TryGet(draw.Mesh, out var gpu)) return;
        float unlit = draw.Unlit ? 1f : 0f;
        Raylib.SetShaderValue(shader, unlitLoc, &unlit, ShaderUniformDataType.Float);
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new RlColor(
            GpuMeshes.ToByte(draw.Color.R), GpuMeshes.ToByte(draw.Color.G), GpuMeshes.ToByte(draw.Color.B), GpuMeshes.ToByte(draw.Color.A));
        Raylib.DrawMesh(gpu, material, Matrix4x4.Transpose(draw.World));
    }

    private void SetVector(int location, Vector3 value) =>
        Raylib.SetShaderValue(shader, location, &value, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        meshes.Dispose();
        Raylib.UnloadShader(shader);
    }
}
