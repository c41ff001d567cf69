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
    readonly uint fbo, depthTexture;
    readonly int locUv, locUnlit;
    readonly SceneEnvironment env;
    readonly Vector3 eye, forward, up;
    readonly float fov, near, far;
    const int ShadowSize = 2048, ShadowSlot = 10;
    const float ShadowRadius = 40f;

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
        fbo = RL.Rlgl.LoadFramebuffer();
        depthTexture = RL.Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        RL.Rlgl.FramebufferAttach(fbo, depthTexture, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
    }

    public int Count => pieces.Count;
    /// <summary>Processor time of the whole process per frame of the last run, the rasteriser's threads included.</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Frames a second over <paramref name="frames"/> frames.</summary>
    public double Run(int frames)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var flat = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z));
        var centre = eye + flat * (ShadowRadius * 0.6f);
        var lightUp = Vector3.Cross(Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY)), sun);
        var lightView = RL.Raymath.MatrixLookAt(centre - sun * 120, centre, lightUp);
        var lightProj = RL.Raymath.MatrixOrtho(-ShadowRadius, ShadowRadius, -ShadowRadius, ShadowRadius, 1, 240);

        void Set3(string name, Vector3 v) => RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, name), v, RL.ShaderUniformDataType.Vec3);
        Set3("sunDir", sun);
        Set3("sunColor", env.SunColor * env.SunIntensity);
        Set3("ambientSky", env.Ambient);
        Set3("ambientGround", env.Ambient * new Vector3(0.62f, 0.58f, 0.52f));
        Set3("cameraPos", eye);
        Set3("fogColor", env.FogColor);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "fogRange"), env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : Vector2.Zero, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowOn"), 1, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowMap"), ShadowSlot, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValueMatrix(lit, RL.Raylib.GetShaderLocation(lit, "lightVP"), RL.Raymath.MatrixMultiply(lightView, lightProj));

        var camera = new RL.Camera3D(eye, eye + forward, up, fov, RL.CameraProjection.Perspective);
        var target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize },
            Depth = new RL.Texture2D { Id = depthTexture, Width = ShadowSize, Height = ShadowSize },
        };
        var horizon = new Color(env.SkyHorizon.X, env.SkyHorizon.Y, env.SkyHorizon.Z);
        var sky = new RL.Color(horizon.R8, horizon.G8, horizon.B8, horizon.A8);
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames; f++)
        {
            RL.Raylib.BeginDrawing();
            RL.Raylib.BeginTextureMode(target);
            RL.Raylib.ClearBackground(RL.Color.White);
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.SetMatrixProjection(lightProj);
            RL.Rlgl.SetMatrixModelView(lightView);
            RL.Rlgl.SetCullFace(0);
            foreach (var p in pieces) if (p.Casts) RL.Raylib.DrawMesh(p.Mesh, depthMaterial, p.Model);
            RL.Rlgl.SetCullFace(1);
            RL.Raylib.EndMode3D();
            RL.Raylib.EndTextureMode();

            RL.Raylib.ClearBackground(sky);
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixPerspective(fov * MathUtil.Deg2Rad, (double)RL.Raylib.GetScreenWidth() / RL.Raylib.GetScreenHeight(), near, far));
            RL.Rlgl.ActiveTextureSlot(ShadowSlot);
            RL.Rlgl.EnableTexture(depthTexture);
            RL.Rlgl.ActiveTextureSlot(0);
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
        foreach (var p in pieces) RL.Raylib.UnloadMesh(p.Mesh);
        RL.Raylib.UnloadShader(lit);
        RL.Raylib.UnloadShader(depth);
        RL.Rlgl.UnloadFramebuffer(fbo);
        RL.Rlgl.UnloadTexture(depthTexture);
    }
}
