using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// Draws the main camera's view into the window: a sky gradient, every active mesh renderer lit by the scene's
/// sun and ambient light with fog and sun shadows, then the GUI. Window thread only; needs an open window.
/// </summary>
public sealed unsafe class RaylibRenderer : IFramePresenter, IDisposable
{
    /// <summary>Side of the square sun shadow map in texels; 0 turns sun shadows off.</summary>
    public int ShadowMapSize { get; }
    /// <summary>Half the width of the square area around the view that receives sun shadows, in metres.</summary>
    public float ShadowRadius { get; set; } = 40f;
    /// <summary>When set, the next frame is saved to this PNG file before it is shown; then cleared.</summary>
    public string? CaptureTo { get; set; }
    /// <summary>Whether the last capture was written.</summary>
    public bool LastCaptureSaved { get; private set; }
    /// <summary>Renderers drawn in the last frame (after culling), for the frame log.</summary>
    public int LastDrawCount { get; private set; }

    sealed class GpuMesh(Mesh owner)
    {
        public readonly Mesh Owner = owner;
        public RL.Mesh Mesh;
        public Vector3 Min, Max;
        public long LastUsed;
    }

    struct DrawItem
    {
        public MeshRenderer Renderer;
        public GpuMesh Gpu;
        public Matrix4x4 Model;
        public float Distance;
    }

    readonly RL.Shader lit, depth;
    readonly RL.Material material, depthMaterial;
    readonly int locUv, locUnlit, locSunDir, locSunColor, locAmbSky, locAmbGround, locCamPos, locFogColor, locFogRange;
    readonly int locShadowOn, locShadowTexel, locShadowMap, locLightVP;
    readonly uint shadowFbo, shadowDepth;
    readonly RaylibOverlays overlays = new();
    readonly List<MeshRenderer> renderers = new();
    readonly List<DrawItem> opaque = new(), transparent = new(), casters = new();
    // Uploads that no live renderer has used for a while are freed, so scene after scene does not fill the GPU.
    readonly List<GpuMesh> uploaded = new();
    readonly Dictionary<Texture2D, long> texturesUsed = new();
    readonly List<Texture2D> staleTextures = new();
    long frame;
    const int EvictAfterFrames = 180;
    const int ShadowSlot = 10;

    public RaylibRenderer(int shadowMapSize = 1024, ILogSink? log = null)
    {
        lit = RL.Raylib.LoadShaderFromMemory(SceneShaders.LitVertex, SceneShaders.LitFragment);
        depth = RL.Raylib.LoadShaderFromMemory(SceneShaders.DepthVertex, SceneShaders.DepthFragment);
        if (!RL.Raylib.IsShaderValid(lit)) log?.Write("The scene shader did not compile; drawing falls back to raylib's default shader.");
        locUv = Loc("uvTransform");
        locUnlit = Loc("unlit");
        locSunDir = Loc("sunDir");
        locSunColor = Loc("sunColor");
        locAmbSky = Loc("ambientSky");
        locAmbGround = Loc("ambientGround");
        locCamPos = Loc("cameraPos");
        locFogColor = Loc("fogColor");
        locFogRange = Loc("fogRange");
        locShadowOn = Loc("shadowOn");
        locShadowTexel = Loc("shadowTexel");
        locShadowMap = Loc("shadowMap");
        locLightVP = Loc("lightVP");

        material = RL.Raylib.LoadMaterialDefault();
        material.Shader = lit;
        depthMaterial = RL.Raylib.LoadMaterialDefault();
        depthMaterial.Shader = depth;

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

    int Loc(string name) => RL.Raylib.GetShaderLocation(lit, name);

    public void Present(Runtime runtime)
    {
        frame++;
        if (frame % EvictAfterFrames == 0) EvictUnused();
        var cam = Camera.Main;
        int w = runtime.Screen.Width, h = runtime.Screen.Height;
        var env = runtime.Scenes.Current.Environment;

        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
        if (cam is not null)
        {
            Collect(runtime, cam, w, h, env);
            bool shadows = ShadowMapSize > 0 && casters.Count > 0 && env.SunIntensity > 0 && env.SunDirection.Y < -0.05f;
            var lightVP = Matrix4x4.Identity;
            if (shadows) lightVP = DrawShadowMap(cam, env);
            DrawSky(cam, env, w, h);
            DrawScene(cam, env, w, h, shadows, lightVP);
            overlays.Draw(runtime, cam, w, h);
        }
        runtime.Gui.Paint();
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

    void Collect(Runtime runtime, Camera cam, int w, int h, SceneEnvironment env)
    {
        renderers.Clear();
        opaque.Clear();
        transparent.Clear();
        casters.Clear();
        runtime.Objects.CollectAll(renderers);
        var camPos = cam.Transform.Position;
        var aspect = (float)w / h;
        var view = Matrix4x4.CreateLookAt(camPos, camPos + cam.Transform.Forward, cam.Transform.Up);
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(cam.FieldOfView * MathUtil.Deg2Rad, aspect, cam.NearClip, cam.FarClip);
        var frustum = Frustum.FromViewProjection(view * proj);
        var shadowCentre = ShadowCentre(cam);
        float shadowReach = ShadowRadius * 1.5f;
        foreach (var r in renderers)
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not Mesh mesh || mesh.Positions.Length == 0) continue;
            var gpu = Upload(mesh);
            gpu.LastUsed = frame;
            if (r.Material.MainTexture is Texture2D tex) texturesUsed[tex] = frame;
            var model = r.Transform.LocalToWorld;
            var (min, max) = Culling.TransformBounds(gpu.Min, gpu.Max, model);
            var item = new DrawItem { Renderer = r, Gpu = gpu, Model = model, Distance = Culling.DistanceToBounds(camPos, min, max) };
            if (r.CastShadows && r.Material.Color.A >= 1f && Culling.DistanceToBounds(shadowCentre, min, max) < shadowReach) casters.Add(item);
            if (item.Distance > Culling.LayerDistance(cam.LayerCullDistances, cam.FarClip, r.GameObject.Layer)) continue;
            if (!frustum.Intersects(min, max)) continue;
            if (r.Material.Color.A < 1f) transparent.Add(item);
            else opaque.Add(item);
        }
        SortFarthestFirst(transparent);
        LastDrawCount = opaque.Count + transparent.Count;
    }

    // Insertion sort: see-through things are few, and List.Sort would allocate a comparison each frame.
    static void SortFarthestFirst(List<DrawItem> items)
    {
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            while (j >= 0 && items[j].Distance < x.Distance) { items[j + 1] = items[j]; j--; }
            items[j + 1] = x;
        }
    }

    Vector3 ShadowCentre(Camera cam)
    {
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        return cam.Transform.Position + flat * (ShadowRadius * 0.6f);
    }

    Matrix4x4 DrawShadowMap(Camera cam, SceneEnvironment env)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var lightUp = Vector3.Cross(right, sun);
        // Snap the centre to whole texels so the shadows do not crawl as the camera moves.
        var centre = ShadowCentre(cam);
        float texel = ShadowRadius * 2 / ShadowMapSize;
        float x = Vector3.Dot(centre, right), y = Vector3.Dot(centre, lightUp);
        centre += right * (MathF.Round(x / texel) * texel - x) + lightUp * (MathF.Round(y / texel) * texel - y);

        const float back = 120f;
        var lightView = RL.Raymath.MatrixLookAt(centre - sun * back, centre, lightUp);
        var lightProj = RL.Raymath.MatrixOrtho(-ShadowRadius, ShadowRadius, -ShadowRadius, ShadowRadius, 1, back * 2);

        var target = new RL.RenderTexture2D
        {
            Id = shadowFbo,
            Texture = new RL.Texture2D { Id = 0, Width = ShadowMapSize, Height = ShadowMapSize },
            Depth = new RL.Texture2D { Id = shadowDepth, Width = ShadowMapSize, Height = ShadowMapSize },
        };
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Raylib.BeginMode3D(new RL.Camera3D(centre - sun * back, centre, lightUp, 45, RL.CameraProjection.Perspective));
        RL.Rlgl.SetMatrixProjection(lightProj);
        RL.Rlgl.SetMatrixModelView(lightView);
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        RL.Rlgl.SetCullFace(0);
        foreach (var item in casters) RL.Raylib.DrawMesh(item.Gpu.Mesh, depthMaterial, Matrix4x4.Transpose(item.Model));
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
        return RL.Raymath.MatrixMultiply(lightView, lightProj);
    }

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

        var sun = Vector3.Normalize(env.SunDirection);
        Set(locSunDir, sun);
        Set(locSunColor, env.SunColor * env.SunIntensity);
        Set(locAmbSky, env.Ambient);
        Set(locAmbGround, env.Ambient * new Vector3(0.62f, 0.58f, 0.52f));
        Set(locCamPos, camPos);
        Set(locFogColor, env.FogColor);
        RL.Raylib.SetShaderValue(lit, locFogRange, env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : Vector2.Zero, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(lit, locShadowOn, shadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        if (shadows)
        {
            RL.Raylib.SetShaderValue(lit, locShadowTexel, 1f / ShadowMapSize, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValueMatrix(lit, locLightVP, lightVP);
            RL.Rlgl.ActiveTextureSlot(ShadowSlot);
            RL.Rlgl.EnableTexture(shadowDepth);
            RL.Rlgl.ActiveTextureSlot(0);
            RL.Raylib.SetShaderValue(lit, locShadowMap, ShadowSlot, RL.ShaderUniformDataType.Int);
        }

        foreach (var item in opaque) Draw(item);
        if (transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            foreach (var item in transparent) Draw(item);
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

    void Draw(in DrawItem item)
    {
        var m = item.Renderer.Material;
        var tex = m.MainTexture is Texture2D t ? GpuTextures.Get(t) : new RL.Texture2D { Id = RL.Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1 };
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Texture = tex;
        material.Maps[(int)RL.MaterialMapIndex.Albedo].Color = ToRl(m.Color);
        var uv = new Vector4(m.MainTextureScale.X, m.MainTextureScale.Y, m.MainTextureOffset.X, m.MainTextureOffset.Y);
        RL.Raylib.SetShaderValue(lit, locUv, uv, RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(lit, locUnlit, m.Unlit ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.DrawMesh(item.Gpu.Mesh, material, Matrix4x4.Transpose(item.Model));
    }

    void Set(int loc, Vector3 v) => RL.Raylib.SetShaderValue(lit, loc, v, RL.ShaderUniformDataType.Vec3);

    /// <summary>The GPU copy of a mesh, uploaded on first use and again after it changed.</summary>
    GpuMesh Upload(Mesh mesh)
    {
        if (mesh.GpuHandle is GpuMesh cached && mesh.GpuVersion == mesh.Version) return cached;
        GpuMesh gpu;
        if (mesh.GpuHandle is GpuMesh stale)
        {
            RL.Raylib.UnloadMesh(stale.Mesh);
            gpu = stale;
        }
        else
        {
            gpu = new GpuMesh(mesh);
            uploaded.Add(gpu);
        }
        int n = mesh.Positions.Length;
        var m = new RL.Mesh
        {
            VertexCount = n,
            TriangleCount = mesh.Indices.Length > 0 ? mesh.Indices.Length / 3 : n / 3,
        };
        m.AllocVertices();
        m.AllocNormals();
        m.AllocTexCoords();
        m.AllocColors();
        for (int i = 0; i < n; i++)
        {
            var p = mesh.Positions[i];
            m.Vertices[i * 3] = p.X; m.Vertices[i * 3 + 1] = p.Y; m.Vertices[i * 3 + 2] = p.Z;
            var nn = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
            m.Normals[i * 3] = nn.X; m.Normals[i * 3 + 1] = nn.Y; m.Normals[i * 3 + 2] = nn.Z;
            var uv = i < mesh.UVs.Length ? mesh.UVs[i] : Vector2.Zero;
            m.TexCoords[i * 2] = uv.X; m.TexCoords[i * 2 + 1] = uv.Y;
            var c = i < mesh.Colors.Length ? mesh.Colors[i] : Color.White;
            m.Colors[i * 4] = c.R8; m.Colors[i * 4 + 1] = c.G8; m.Colors[i * 4 + 2] = c.B8; m.Colors[i * 4 + 3] = c.A8;
        }
        if (mesh.Indices.Length > 0)
        {
            m.AllocIndices();
            for (int i = 0; i < mesh.Indices.Length; i++) m.Indices[i] = mesh.Indices[i];
        }
        RL.Raylib.UploadMesh(ref m, false);
        gpu.Mesh = m;
        (gpu.Min, gpu.Max) = mesh.Bounds;
        mesh.GpuHandle = gpu;
        mesh.GpuVersion = mesh.Version;
        return gpu;
    }

    void EvictUnused()
    {
        long before = frame - EvictAfterFrames;
        for (int i = uploaded.Count - 1; i >= 0; i--)
        {
            var g = uploaded[i];
            if (g.LastUsed >= before) continue;
            RL.Raylib.UnloadMesh(g.Mesh);
            g.Owner.GpuHandle = null;
            g.Owner.GpuVersion = -1;
            uploaded[i] = uploaded[^1];
            uploaded.RemoveAt(uploaded.Count - 1);
        }
        staleTextures.Clear();
        foreach (var (tex, used) in texturesUsed) if (used < before) staleTextures.Add(tex);
        foreach (var tex in staleTextures)
        {
            texturesUsed.Remove(tex);
            if (tex.GpuHandle is RL.Texture2D gpu) RL.Raylib.UnloadTexture(gpu);
            tex.GpuHandle = null;
            tex.GpuVersion = -1;
        }
    }

    static RL.Color ToRl(Color c) => new(c.R8, c.G8, c.B8, c.A8);
    static RL.Color ToRl(Vector3 c) => ToRl(new Color(c.X, c.Y, c.Z));

    public void Dispose()
    {
        RL.Raylib.UnloadShader(lit);
        RL.Raylib.UnloadShader(depth);
        if (shadowFbo != 0)
        {
            RL.Rlgl.UnloadFramebuffer(shadowFbo);
            RL.Rlgl.UnloadTexture(shadowDepth);
        }
    }
}
