using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Draws the main camera's view into the window: a sky gradient, the scene lit by the sun and ambient light with
/// fog and sun shadows, then the GUI. Scenery that nothing moves is merged per material when a scene opens;
/// repeated pieces (one mesh, one material) go out as one instanced draw; opaque things are drawn nearest
/// first so hidden pixels are skipped; moving bodies are drawn between their last two physics steps.
/// Window thread only; needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderer : IFramePresenter, IDisposable
{
    /// <summary>Side of the square sun shadow map in texels; 0 turns sun shadows off.</summary>
    public int ShadowMapSize { get; }
    /// <summary>Sun shadows on or off at run time (a graphics setting; the benchmark weighs their cost).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Half the width of the square area around the view that receives sun shadows, in metres.</summary>
    public float ShadowRadius { get; set; } = 40f;
    /// <summary>Draws the 3D view (sky, shadows, scene); off leaves the clear colour. The benchmark weighs a frame's parts with it.</summary>
    internal bool DrawWorld { get; set; } = true;
    /// <summary>Draws the whole shadow map every frame, as if every caster had moved: the benchmark's yardstick for the partial redraw.</summary>
    internal bool WholeShadowMap { get; set; }
    /// <summary>Paints the GUI over the view; off for the benchmark's weighing only.</summary>
    internal bool DrawGui { get; set; } = true;
    /// <summary>When set, the next frame is saved to this PNG file before it is shown; then cleared.</summary>
    public string? CaptureTo { get; set; }
    /// <summary>Whether the last capture was written.</summary>
    public bool LastCaptureSaved { get; private set; }
    /// <summary>Draw calls of the last frame's colour pass (after culling, merging and instancing).</summary>
    public int LastDrawCount { get; private set; }
    /// <summary>Draw calls of the last frame's shadow pass.</summary>
    public int LastShadowDrawCount { get; private set; }
    /// <summary>How much of the shadow map the last frame with sun shadows drew again.</summary>
    public ShadowRefresh.Work LastShadowWork { get; private set; }
    /// <summary>When set, every part of each frame is counted into it (slow: each count waits for the GPU).</summary>
    internal DrawProfile? Profile { get; set; }

    sealed class GpuMesh(Mesh owner)
    {
        // Weak: the upload must not keep alive a mesh that everything else has let go of.
        public readonly WeakReference<Mesh> Owner = new(owner);
        public RL.Mesh Mesh;
        public long LastUsed;
    }

    /// <summary>One compiled form of the lit shader, with the uniforms it was last given.</summary>
    sealed class LitProgram
    {
        public RL.Shader Shader;
        public RL.Material Material;
        public int Uv, Unlit, SunDir, SunColor, AmbSky, AmbGround, CamPos, FogColor, FogRange, ShadowOn, ShadowTexel, ShadowMap, LightVP;
        public Vector4 LastUv = new(float.NaN);
        public int LastUnlit = -1, LastShadowOn = -1;
        public Vector3 LastSunDir = new(float.NaN), LastSunColor = new(float.NaN), LastAmbSky = new(float.NaN), LastAmbGround = new(float.NaN), LastCamPos = new(float.NaN), LastFogColor = new(float.NaN);
        public Vector2 LastFogRange = new(float.NaN);
        public Matrix4x4 LastLightVP = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        public bool ShadowSlotSet;
    }

    readonly LitProgram litOpaque, litCutout, litOpaqueInstanced, litCutoutInstanced;
    readonly RL.Shader depth, depthInstanced;
    readonly RL.Material depthMaterial, depthInstancedMaterial;
    readonly bool instancing;
    readonly uint shadowFbo, shadowDepth;
    readonly RaylibOverlays overlays = new();
    readonly DrawList list = new();
    Matrix4x4[] instances = new Matrix4x4[64];
    // Uploads that no live renderer has used for a while are freed, so scene after scene does not fill the GPU.
    readonly List<GpuMesh> uploaded = new();
    readonly Dictionary<Texture2D, long> texturesUsed = new();
    readonly List<Texture2D> staleTextures = new();
    long frame;
    const int EvictAfterFrames = 180;
    const int ShadowSlot = 10;
    const float ShadowBack = 120f;

    // The square the sun's shadow map covers this frame, and what the map was last drawn of.
    DrawList.ShadowSquare light;
    readonly ShadowRefresh refresh = new();

    public RaylibRenderer(int shadowMapSize = 1024, ILogSink? log = null)
    {
        bool gather = true;
        litOpaque = LoadLit(instanced: false, cutout: false, ref gather, log);
        litCutout = LoadLit(instanced: false, cutout: true, ref gather, log);
        litOpaqueInstanced = LoadLit(instanced: true, cutout: false, ref gather, log);
        litCutoutInstanced = LoadLit(instanced: true, cutout: true, ref gather, log);
        if (!RL.Raylib.IsShaderValid(litOpaque.Shader)) log?.Write("The scene shader did not compile; drawing falls back to raylib's default shader.");
        instancing = RL.Raylib.IsShaderValid(litOpaqueInstanced.Shader) && RL.Raylib.IsShaderValid(litCutoutInstanced.Shader);

        depth = RL.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertexFor(instanced: false), SceneShaders.DepthFragment);
        depthInstanced = RL.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertexFor(instanced: true), SceneShaders.DepthFragment);
        depthInstanced.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(depthInstanced, "instanceTransform");
        instancing &= RL.Raylib.IsShaderValid(depthInstanced);
        depthMaterial = RL.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;
        depthInstancedMaterial = RL.Raylib.LoadMaterialDefault();
        depthInstancedMaterial.Shader = depthInstanced;

        if (shadowMapSize > 0)
        {
            shadowFbo = RL.Rlgl.LoadFramebuffer();
            shadowDepth = RL.Rlgl.LoadTextureDepth(shadowMapSize, shadowMapSize, false);
            RL.Rlgl.FramebufferAttach(shadowFbo, shadowDepth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
            if (RL.Rlgl.FramebufferComplete(shadowFbo)) ShadowMapSize = shadowMapSize;
            else
            {
                log?.Write("The shadow map framebuffer is not complete on this GPU; sun shadows are off.");
                RL.Rlgl.UnloadFramebuffer(shadowFbo);
                shadowFbo = 0;
            }
        }
    }

    /// <summary>Compiles one form of the lit shader; if reading four shadow texels at once is not supported, falls back for good.</summary>
    static LitProgram LoadLit(bool instanced, bool cutout, ref bool gather, ILogSink? log)
    {
        var vs = SceneShaders.LitVertexFor(instanced);
        var shader = RL.Raylib.LoadShaderFromMemory(vs, SceneShaders.LitFragmentFor(cutout, gather));
        if (gather && !RL.Raylib.IsShaderValid(shader))
        {
            gather = false;
            log?.Write("This GPU cannot gather shadow texels; shadows take four reads a pixel.");
            shader = RL.Raylib.LoadShaderFromMemory(vs, SceneShaders.LitFragmentFor(cutout, gather: false));
        }
        if (instanced) shader.Locs[(int)RL.ShaderLocationIndex.MatrixModel] = RL.Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        var p = new LitProgram { Shader = shader, Material = RL.Raylib.LoadMaterialDefault() };
        p.Material.Shader = shader;
        int Loc(string name) => RL.Raylib.GetShaderLocation(shader, name);
        p.Uv = Loc("uvTransform");
        p.Unlit = Loc("unlit");
        p.SunDir = Loc("sunDir");
        p.SunColor = Loc("sunColor");
        p.AmbSky = Loc("ambientSky");
        p.AmbGround = Loc("ambientGround");
        p.CamPos = Loc("cameraPos");
        p.FogColor = Loc("fogColor");
        p.FogRange = Loc("fogRange");
        p.ShadowOn = Loc("shadowOn");
        p.ShadowTexel = Loc("shadowTexel");
        p.ShadowMap = Loc("shadowMap");
        p.LightVP = Loc("lightVP");
        return p;
    }

    public void Present(Runtime runtime)
    {
        frame++;
        if (frame % EvictAfterFrames == 0) EvictUnused();
        var cam = Camera.Main;
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        var env = runtime.Scenes.Current.Environment;

        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
        LastDrawCount = LastShadowDrawCount = 0;
        if (cam is not null && DrawWorld)
        {
            bool sunUp = Shadows && ShadowMapSize > 0 && env.SunIntensity > 0 && env.SunDirection.Y < -0.05f;
            light = PlaceLight(cam, env);
            list.Build(runtime, cam, (float)w / h, sunUp ? light : null);
            bool shadows = sunUp && list.Casters.Count > 0;
            var lightVP = Matrix4x4.Identity;
            Profile?.Begin();
            if (shadows) lightVP = DrawShadowMap(env);
            Profile?.End("shadow map");
            Profile?.Begin();
            DrawSky(cam, env, w, h);
            Profile?.End("sky");
            DrawScene(cam, env, w, h, shadows, lightVP);
            Profile?.Begin();
            overlays.Draw(runtime, cam, w, h);
            Profile?.End("rain and overlays");
        }
        Profile?.Begin();
        if (DrawGui) runtime.Gui.Paint();
        Profile?.End("GUI");
        if (Profile is not null) Profile.Frames++;
        if (CaptureTo is string path)
        {
            CaptureTo = null;
            // The GUI's quads and text wait in the draw batch until the frame ends; flush them into the picture.
            RL.Rlgl.DrawRenderBatchActive();
            var image = RL.Raylib.LoadImageFromScreen();
            LastCaptureSaved = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
        }
        RL.Raylib.EndDrawing();
    }

    // ---- Sun shadows ----------------------------------------------------------------------------

    DrawList.ShadowSquare PlaceLight(Camera cam, SceneEnvironment env)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var lightUp = Vector3.Cross(right, sun);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        var centre = cam.Transform.Position + flat * (ShadowRadius * 0.6f);
        if (ShadowMapSize > 0) centre = ShadowRefresh.SnapCentre(centre, right, lightUp, sun, ShadowRadius * 2 / ShadowMapSize);
        return new DrawList.ShadowSquare(centre, right, lightUp, ShadowRadius);
    }

    Matrix4x4 DrawShadowMap(SceneEnvironment env)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var centre = light.Centre;
        var lightUp = light.Up;
        var lightView = RL.Raymath.MatrixLookAt(centre - sun * ShadowBack, centre, lightUp);
        var lightProj = RL.Raymath.MatrixOrtho(-ShadowRadius, ShadowRadius, -ShadowRadius, ShadowRadius, 1, ShadowBack * 2);
        var lightVP = RL.Raymath.MatrixMultiply(lightView, lightProj);

        // Only the texels under casters that moved, came or went are drawn again; the rest of the map holds.
        if (WholeShadowMap) refresh.Forget();
        var work = refresh.Plan(lightVP, light, ShadowMapSize, CollectionsMarshal.AsSpan(list.Casters), out var region);
        LastShadowWork = work;
        if (work == ShadowRefresh.Work.None) return lightVP;

        var target = new RL.RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new RL.Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = new RL.Texture2D { Id = shadowDepth, Width = ShadowMapSize, Height = ShadowMapSize },
        };
        RL.Raylib.BeginTextureMode(target);
        bool part = work == ShadowRefresh.Work.Region;
        if (part)
        {
            RL.Rlgl.EnableScissorTest();
            RL.Rlgl.Scissor(region.X, region.Y, region.Width, region.Height);
        }
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Raylib.BeginMode3D(new RL.Camera3D(centre - sun * ShadowBack, centre, lightUp, 45, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(lightProj);
        RL.Rlgl.SetMatrixModelView(lightView);
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        RL.Rlgl.SetCullFace(0);
        // Depth only: one group per mesh, whatever the material.
        var items = CollectionsMarshal.AsSpan(list.Casters);
        var rects = refresh.CasterRects;
        foreach (var g in list.CasterGroups)
        {
            if (instancing && g.Count > 1 && g.EvenScale)
            {
                DrawInstanced(items, g, depthInstancedMaterial);
                LastShadowDrawCount++;
                continue;
            }
            for (int i = g.Head; i >= 0; i = items[i].Next)
            {
                if (part && !rects[i].Overlaps(region)) continue;
                RL.Raylib.DrawMesh(Upload(items[i].Mesh).Mesh, depthMaterial, Matrix4x4.Transpose(items[i].Model));
                LastShadowDrawCount++;
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        if (part) RL.Rlgl.DisableScissorTest();
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
        return lightVP;
    }

    // ---- Drawing --------------------------------------------------------------------------------

    static void DrawSky(Camera cam, SceneEnvironment env, int w, int h)
    {
        // Where the horizon and a point high in the sky fall on screen, from the camera's pitch.
        var fwd = cam.Transform.Forward;
        float pitch = MathF.Asin(Math.Clamp(fwd.Y, -1f, 1f));
        float tanHalf = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2);
        float ScreenY(float elevation)
        {
            float a = Math.Clamp(elevation - pitch, -1.5f, 1.5f);
            return (1 - MathF.Tan(a) / tanHalf) / 2 * h;
        }
        float horizon = ScreenY(0), zenith = ScreenY(50 * MathUtil.Deg2Rad);
        var top = ToRl(env.SkyTop);
        if (zenith > 0) RL.Raylib.DrawRectangle(0, 0, w, (int)zenith + 1, top);
        if (horizon > zenith)
            RL.Raylib.DrawRectangleGradientV(0, (int)zenith, w, Math.Max(1, (int)(horizon - zenith)), top, ToRl(env.SkyHorizon));
        RL.Rlgl.DrawRenderBatchActive();
    }

    void DrawScene(Camera cam, SceneEnvironment env, int w, int h, bool shadows, in Matrix4x4 lightVP)
    {
        var camPos = cam.Transform.Position;
        var fwd = cam.Transform.Forward;
        RL.Raylib.BeginMode3D(new RL.Camera3D(camPos, camPos + fwd, cam.Transform.Up, cam.FieldOfView, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(RL.Raymath.MatrixPerspective(cam.FieldOfView * MathUtil.Deg2Rad, (double)w / h, cam.NearClip, cam.FarClip));
        RL.Rlgl.SetMatrixModelView(RL.Raymath.MatrixLookAt(camPos, camPos + fwd, cam.Transform.Up));

        SetEnvironment(litOpaque, env, camPos, shadows, lightVP);
        SetEnvironment(litCutout, env, camPos, shadows, lightVP);
        if (instancing)
        {
            SetEnvironment(litOpaqueInstanced, env, camPos, shadows, lightVP);
            SetEnvironment(litCutoutInstanced, env, camPos, shadows, lightVP);
        }
        if (shadows)
        {
            RL.Rlgl.ActiveTextureSlot(ShadowSlot);
            RL.Rlgl.EnableTexture(shadowDepth);
            RL.Rlgl.ActiveTextureSlot(0);
        }

        var items = CollectionsMarshal.AsSpan(list.Opaque);
        foreach (var g in list.Groups)
        {
            ref var first = ref items[g.Head];
            Profile?.Begin();
            if (instancing && g.Count > 1 && g.EvenScale)
            {
                var p = first.Cutout ? litCutoutInstanced : litOpaqueInstanced;
                SetMaterial(p, first.Material);
                DrawInstanced(items, g, p.Material);
                LastDrawCount++;
            }
            else for (int i = g.Head; i >= 0; i = items[i].Next) Draw(items[i]);
            Profile?.End(PartName(first));
        }
        if (list.Transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            foreach (var item in list.Transparent)
            {
                Profile?.Begin();
                Draw(item);
                Profile?.End(PartName(item));
            }
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.EnableDepthMask();
        }
        if (shadows)
        {
            RL.Rlgl.ActiveTextureSlot(ShadowSlot);
            RL.Rlgl.DisableTexture();
            RL.Rlgl.ActiveTextureSlot(0);
        }
        RL.Raylib.EndMode3D();
    }

    static string PartName(in DrawList.Item item) =>
        item.Batch is StaticBatch b ? (b.Count > 0 ? b[0].GameObject.Name : "merged") + " (merged)" : item.Renderer?.GameObject.Name ?? item.Mesh.Name;

    void DrawInstanced(Span<DrawList.Item> items, in DrawList.Group g, RL.Material material)
    {
        if (instances.Length < g.Count) instances = new Matrix4x4[Math.Max(g.Count, instances.Length * 2)];
        int n = 0;
        for (int i = g.Head; i >= 0; i = items[i].Next) instances[n++] = Matrix4x4.Transpose(items[i].Model);
        fixed (Matrix4x4* p = instances) RL.Raylib.DrawMeshInstanced(Upload(items[g.Head].Mesh).Mesh, material, p, n);
    }

    void Draw(in DrawList.Item item)
    {
        // See-through surfaces always go through the cut-out shader: their holes must not hide what is behind.
        var p = item.Cutout || item.Material.Color.A < 1f ? litCutout : litOpaque;
        SetMaterial(p, item.Material);
        RL.Raylib.DrawMesh(Upload(item.Mesh).Mesh, p.Material, Matrix4x4.Transpose(item.Model));
        LastDrawCount++;
    }

    void SetMaterial(LitProgram p, Material m)
    {
        if (m.MainTexture is Texture2D used) texturesUsed[used] = frame;
        var tex = m.MainTexture is Texture2D t ? GpuTextures.Get(t) : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        p.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        p.Material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        // Offset and tiling live on the material and may be animated, so they are read at every draw.
        var uv = new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        if (uv != p.LastUv) { p.LastUv = uv; RL.Raylib.SetShaderValue(p.Shader, p.Uv, uv, RL.ShaderUniformDataType.Vec4); }
        int unlit = m.Unlit ? 1 : 0;
        if (unlit != p.LastUnlit) { p.LastUnlit = unlit; RL.Raylib.SetShaderValue(p.Shader, p.Unlit, unlit, RL.ShaderUniformDataType.Int); }
    }

    /// <summary>The frame's light, air and shadow map, each sent only when it differs from what the program has.</summary>
    void SetEnvironment(LitProgram p, SceneEnvironment env, Vector3 camPos, bool shadows, in Matrix4x4 lightVP)
    {
        var s = p.Shader;
        Set(s, p.SunDir, ref p.LastSunDir, Vector3.Normalize(env.SunDirection));
        Set(s, p.SunColor, ref p.LastSunColor, env.SunColor * env.SunIntensity);
        Set(s, p.AmbSky, ref p.LastAmbSky, env.Ambient);
        Set(s, p.AmbGround, ref p.LastAmbGround, env.Ambient * new Vector3(0.62f, 0.58f, 0.52f));
        Set(s, p.CamPos, ref p.LastCamPos, camPos);
        Set(s, p.FogColor, ref p.LastFogColor, env.FogColor);
        var fog = env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : Vector2.Zero;
        if (fog != p.LastFogRange) { p.LastFogRange = fog; RL.Raylib.SetShaderValue(s, p.FogRange, fog, RL.ShaderUniformDataType.Vec2); }
        int on = shadows ? 1 : 0;
        if (on != p.LastShadowOn) { p.LastShadowOn = on; RL.Raylib.SetShaderValue(s, p.ShadowOn, on, RL.ShaderUniformDataType.Int); }
        if (!shadows) return;
        if (!p.ShadowSlotSet)
        {
            p.ShadowSlotSet = true;
            RL.Raylib.SetShaderValue(s, p.ShadowTexel, 1f / ShadowMapSize, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValue(s, p.ShadowMap, ShadowSlot, RL.ShaderUniformDataType.Int);
        }
        if (lightVP != p.LastLightVP) { p.LastLightVP = lightVP; RL.Raylib.SetShaderValueMatrix(s, p.LightVP, lightVP); }
    }

    static void Set(RL.Shader s, int loc, ref Vector3 last, Vector3 v)
    {
        if (v == last) return;
        last = v;
        RL.Raylib.SetShaderValue(s, loc, v, RL.ShaderUniformDataType.Vec3);
    }

    // ---- GPU memory -----------------------------------------------------------------------------

    /// <summary>The GPU copy of a mesh, uploaded on first use and again after it changed.</summary>
    GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh cached && mesh.GpuVersion == mesh.Version)
        {
            cached.LastUsed = frame;
            return cached;
        }
        GpuMesh gpu;
        if (mesh.GpuHandle is GpuMesh stale)
        {
            GpuMeshes.Unload(stale.Mesh);
            gpu = stale;
        }
        else
        {
            gpu = new GpuMesh(mesh);
            uploaded.Add(gpu);
        }
        var m = GpuMeshes.Upload(mesh);
        gpu.Mesh = m;
        gpu.LastUsed = frame;
        mesh.GpuHandle = gpu;
        mesh.GpuVersion = mesh.Version;
        if (mesh.DropArraysOnUpload) mesh.DropArrays();
        return gpu;
    }

    void EvictUnused()
    {
        long before = frame - EvictAfterFrames;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.Owner.TryGetTarget(out var owner))
            {
                // A mesh whose arrays are gone could not come back: it stays on the GPU while it is kept at all.
                if (g.LastUsed >= before || owner.KeepOnGpu || owner.ArraysDropped) continue;
                owner.GpuHandle = null;
                owner.GpuVersion = -1;
            }
            GpuMeshes.Unload(g.Mesh);
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
        staleTextures.Clear();
        foreach (var (tex, used) in texturesUsed) if (used < before && !tex.KeepOnGpu) staleTextures.Add(tex);
        foreach (var tex in staleTextures)
        {
            texturesUsed.Remove(tex);
            list.ForgetTexture(tex);
            if (tex.GpuHandle is RL.Texture2D gpu) RL.Raylib.UnloadTexture(gpu);
            tex.GpuHandle = null;
            tex.GpuVersion = -1;
        }
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    static RL.Color ToRl(Vector3 c) => ToRl(new Color(c.X, c.Y, c.Z));

    public void Dispose()
    {
        list.Batcher.Clear();
        foreach (var p in new[] { litOpaque, litCutout, litOpaqueInstanced, litCutoutInstanced }) RL.Raylib.UnloadShader(p.Shader);
        RL.Raylib.UnloadShader(depth);
        RL.Raylib.UnloadShader(depthInstanced);
        if (shadowFbo != 0)
        {
            RL.Rlgl.UnloadFramebuffer(shadowFbo);
            RL.Rlgl.UnloadTexture(shadowDepth);
        }
    }
}
