using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// What a plain Raylib-cs program does to draw the box field: the same lit shader, sun, ambient light, fog and
/// sun shadow map as the engine, one DrawMesh per box in the shadow pass and again in the colour pass.
/// Runs in the engine's open window.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    readonly int n;
    readonly RL.Shader lit, depth;
    readonly RL.Material boxMaterial, groundMaterial, depthMaterial;
    readonly RL.Mesh box, ground;
    readonly Matrix4x4[] boxes;
    readonly uint fbo, depthTexture;
    const int ShadowSize = 2048, ShadowSlot = 10;
    const float ShadowRadius = 40f;

    public BareLoop(int n, Texture2D crateTexture)
    {
        this.n = n;
        lit = RL.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        depth = RL.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        box = RL.Raylib.GenMeshCube(BoxField.Size, BoxField.Size, BoxField.Size);
        ground = RL.Raylib.GenMeshPlane(BoxField.Ground, BoxField.Ground, 1, 1);
        boxMaterial = RL.Raylib.LoadMaterialDefault();
        boxMaterial.Shader = lit;
        boxMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = GpuTextures.Get(crateTexture);
        boxMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(BoxField.CrateTint);
        groundMaterial = RL.Raylib.LoadMaterialDefault();
        groundMaterial.Shader = lit;
        groundMaterial.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(BoxField.GroundTint);
        depthMaterial = RL.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        boxes = new Matrix4x4[n];
        for (int i = 0; i < n; i++) boxes[i] = Matrix4x4.Transpose(Matrix4x4.CreateTranslation(BoxField.Position(i, n)));
        fbo = RL.Rlgl.LoadFramebuffer();
        depthTexture = RL.Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        RL.Rlgl.FramebufferAttach(fbo, depthTexture, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
    }

    /// <summary>Frames a second over <paramref name="frames"/> frames, with or without the sun's shadow map.</summary>
    public double Run(int frames, bool shadows)
    {
        var env = new SceneEnvironment();
        Content.Scenery.SunnySky(env);
        var sun = Vector3.Normalize(env.SunDirection);
        var centre = BoxField.CameraTarget;
        var lightUp = Vector3.Cross(Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY)), sun);
        var lightView = RL.Raymath.MatrixLookAt(centre - sun * 120, centre, lightUp);
        var lightProj = RL.Raymath.MatrixOrtho(-ShadowRadius, ShadowRadius, -ShadowRadius, ShadowRadius, 1, 240);
        var lightVP = RL.Raymath.MatrixMultiply(lightView, lightProj);

        void Set3(string name, Vector3 v) => RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, name), v, RL.ShaderUniformDataType.Vec3);
        Set3("sunDir", sun);
        Set3("sunColor", env.SunColor * env.SunIntensity);
        Set3("ambientSky", env.Ambient);
        Set3("ambientGround", env.Ambient * new Vector3(0.62f, 0.58f, 0.52f));
        Set3("cameraPos", BoxField.CameraPosition);
        Set3("fogColor", env.FogColor);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "fogRange"), new Vector2(env.FogStart, env.FogEnd), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "uvTransform"), new Vector4(1, 1, 0, 0), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "unlit"), 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowOn"), shadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowTexel"), 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(lit, RL.Raylib.GetShaderLocation(lit, "shadowMap"), ShadowSlot, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValueMatrix(lit, RL.Raylib.GetShaderLocation(lit, "lightVP"), lightVP);

        var camera = new RL.Camera3D(BoxField.CameraPosition, BoxField.CameraTarget, Vector3.UnitY, 60, RL.CameraProjection.Perspective);
        var shadowTarget = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize },
            Depth = new RL.Texture2D { Id = depthTexture, Width = ShadowSize, Height = ShadowSize },
        };
        var sky = ToRl(new Color(env.SkyHorizon.X, env.SkyHorizon.Y, env.SkyHorizon.Z));
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames; f++)
        {
            RL.Raylib.BeginDrawing();
            if (shadows) DrawShadowMap(shadowTarget, camera, lightProj, lightView);

            RL.Raylib.ClearBackground(sky);
            RL.Raylib.BeginMode3D(camera);
            RL.Rlgl.ActiveTextureSlot(ShadowSlot);
            RL.Rlgl.EnableTexture(depthTexture);
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Raylib.DrawMesh(ground, groundMaterial, Matrix4x4.Identity);
            for (int i = 0; i < n; i++) RL.Raylib.DrawMesh(box, boxMaterial, boxes[i]);
            RL.Raylib.EndMode3D();
            RL.Raylib.EndDrawing();
        }
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return frames / clock.Elapsed.TotalSeconds;
    }

    /// <summary>Processor time of the whole process per frame of the last run, the rasteriser's threads included.</summary>
    public double LastCpuMs { get; private set; }

    void DrawShadowMap(RL.RenderTexture2D target, RL.Camera3D camera, Matrix4x4 lightProj, Matrix4x4 lightView)
    {
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Raylib.BeginMode3D(camera);
        RL.Rlgl.SetMatrixProjection(lightProj);
        RL.Rlgl.SetMatrixModelView(lightView);
        RL.Rlgl.SetCullFace(0);
        for (int i = 0; i < n; i++) RL.Raylib.DrawMesh(box, depthMaterial, boxes[i]);
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        RL.Raylib.UnloadMesh(box);
        RL.Raylib.UnloadMesh(ground);
        RL.Raylib.UnloadShader(lit);
        RL.Raylib.UnloadShader(depth);
        RL.Rlgl.UnloadFramebuffer(fbo);
        RL.Rlgl.UnloadTexture(depthTexture);
    }
}
