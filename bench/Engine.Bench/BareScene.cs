using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// A plain Raylib-cs loop drawing what a loaded scene shows, the way a program without an engine would: every
/// shown mesh renderer as it stands, one DrawMesh each in scene order, every shadow caster into a sun shadow map
/// first, with the same lit shader, sky colour, sun, ambient light and fog, from the scene's camera. No GUI.
/// </summary>
public sealed unsafe class BareScene : IDisposable
{
    readonly record struct Piece(RL.Mesh Mesh, RL.Texture2D Texture, RL.Color Color, Vector4 Uv, bool Unlit, bool Casts, bool SeeThrough, Matrix4x4 Model);

    readonly List<Piece> pieces = new();
    readonly RL.Shader lit, depth;
    readonly RL.Material material, depthMaterial;
    readonly BareLight light = new();
    readonly int locUv, locUnlit;
    readonly SceneEnvironment env;
    readonly Vector3 eye, forward, up;
    readonly float fov, near, far;

    public BareScene(Runtime runtime)
    {
        var cam = Camera.Main ?? throw new InvalidOperationException("The scene has no camera.");
        (eye, forward, up, fov, near, far) = (cam.Transform.Position, cam.Transform.Forward, cam.Transform.Up, cam.FieldOfView, cam.NearClip, cam.FarClip);
        env = runtime.Scenes.Current.Environment;
        var renderers = new List<MeshRenderer>();
        runtime.Objects.CollectAll(renderers);
        var white = new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not Mesh mesh || mesh.VertexCount == 0) continue;
            var m = r.Material;
            pieces.Add(new Piece(GpuMeshes.Upload(mesh), m.MainTexture is Texture2D t ? GpuTextures.Get(t) : white,
                new RL.Color(m.Color.R8, m.Color.G8, m.Color.B8, m.Color.A8),
                new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y),
                m.Unlit, r.CastShadows && m.Color.A >= 1, m.Color.A < 1, Matrix4x4.Transpose(r.Transform.LocalToWorld)));
        }
        lit = RL.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragmentFor(cutout: true, gather: true));
        depth = RL.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = lit;
        depthMaterial = RL.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        locUv = RL.Raylib.GetShaderLocation(lit, "uvTransform");
        locUnlit = RL.Raylib.GetShaderLocation(lit, "unlit");
    }

    public int Count => pieces.Count;
    /// <summary>Processor time of the whole process per frame of the last run, the rasteriser's threads included.</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Frames a second over <paramref name="frames"/> frames.</summary>
    public double Run(int frames)
    {
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        light.Setup(lit, env, eye, eye + flat * (BareLight.ShadowRadius * 0.6f), shadows: true);
        var camera = new RL.Camera3D(eye, eye + forward, up, fov, RL.CameraProjection.Perspective);
        var horizon = new Color(env.SkyHorizon.X, env.SkyHorizon.Y, env.SkyHorizon.Z);
        var sky = new RL.Color(horizon.R8, horizon.G8, horizon.B8, horizon.A8);
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames; f++)
        {
            RL.Raylib.BeginDrawing();
            light.BeginShadowPass(camera);
            foreach (var p in pieces) if (p.Casts) RL.Raylib.DrawMesh(p.Mesh, depthMaterial, p.Model);
            light.EndShadowPass();

            RL.Raylib.ClearBackground(sky);
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixPerspective(fov * MathUtil.Deg2Rad, (double)RL.Raylib.GetScreenWidth() / RL.Raylib.GetScreenHeight(), near, far));
            light.BindShadowMap();
            foreach (var p in pieces)
            {
                if (p.SeeThrough) continue;
                Draw(p);
            }
            RL.Rlgl.DisableDepthMask();
            foreach (var p in pieces) if (p.SeeThrough) Draw(p);
            RL.Rlgl.EnableDepthMask();
            RL.Raylib.EndMode3D();
            RL.Raylib.EndDrawing();
        }
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return frames / clock.Elapsed.TotalSeconds;
    }

    void Draw(in Piece p)
    {
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = p.Texture;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = p.Color;
        RL.Raylib.SetShaderValue(lit, locUv, p.Uv, RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(lit, locUnlit, p.Unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.DrawMesh(p.Mesh, material, p.Model);
    }

    public void Dispose()
    {
        foreach (var p in pieces) GpuMeshes.Unload(p.Mesh);
        RL.Raylib.UnloadShader(lit);
        RL.Raylib.UnloadShader(depth);
        light.Dispose();
    }
}
