using System.Diagnostics;
using RL = Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// What a plain Raylib-cs program does to draw the box field: the same lit shader, sun, ambient light and fog as
/// the engine, one DrawMesh per box, and with shadows one more per box into a sun shadow map first.
/// Runs in the engine's open window.
/// </summary>
public sealed unsafe class BareLoop : IDisposable
{
    readonly int n;
    readonly RL.Shader lit, depth;
    readonly RL.Material boxMaterial, groundMaterial, depthMaterial;
    readonly RL.Mesh box, ground;
    readonly Matrix4x4[] boxes;
    readonly BareLight light = new();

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
    }

    /// <summary>Processor time of the whole process per frame of the last run, the rasteriser's threads included.</summary>
    public double LastCpuMs { get; private set; }

    /// <summary>Frames a second over <paramref name="frames"/> frames, with or without the sun's shadow map.</summary>
    public double Run(int frames, bool shadows)
    {
        var env = new SceneEnvironment();
        Content.Scenery.SunnySky(env);
        light.Setup(lit, env, BoxField.CameraPosition, BoxField.CameraTarget, shadows);
        var camera = new RL.Camera3D(BoxField.CameraPosition, BoxField.CameraTarget, Vector3.UnitY, 60, RL.CameraProjection.Perspective);
        var sky = ToRl(new Color(env.SkyHorizon.X, env.SkyHorizon.Y, env.SkyHorizon.Z));
        var clock = Stopwatch.StartNew();
        var cpu = Process.GetCurrentProcess().TotalProcessorTime;
        for (int f = 0; f < frames; f++)
        {
            RL.Raylib.BeginDrawing();
            if (shadows)
            {
                light.BeginShadowPass(camera);
                for (int i = 0; i < n; i++) RL.Raylib.DrawMesh(box, depthMaterial, boxes[i]);
                light.EndShadowPass();
            }
            RL.Raylib.ClearBackground(sky);
            RL.Raylib.BeginMode3D(camera);
            light.BindShadowMap();
            RL.Raylib.DrawMesh(ground, groundMaterial, Matrix4x4.Identity);
            for (int i = 0; i < n; i++) RL.Raylib.DrawMesh(box, boxMaterial, boxes[i]);
            RL.Raylib.EndMode3D();
            RL.Raylib.EndDrawing();
        }
        LastCpuMs = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalMilliseconds / frames;
        return frames / clock.Elapsed.TotalSeconds;
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public void Dispose()
    {
        RL.Raylib.UnloadMesh(box);
        RL.Raylib.UnloadMesh(ground);
        RL.Raylib.UnloadShader(lit);
        RL.Raylib.UnloadShader(depth);
        light.Dispose();
    }
}
