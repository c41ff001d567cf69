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
    /// <summary>Side of the square sun shadow map in texels; 0 when sun shadows are off for good.</summary>
    public int ShadowMapSize { get; private set; }
    /// <summary>The side the map was made with: the most <see cref="ShadowMapShare"/> can give.</summary>
    public int FullShadowMapSize { get; }
    /// <summary>
    /// The shadow map's side as a share of <see cref="FullShadowMapSize"/> (a graphics setting); the map is made
    /// again at the new size before the next frame draws it.
    /// </summary>
    public float ShadowMapShare { get; set; } = 1;
    /// <summary>
    /// The 3D view's side as a share of the window's, from <see cref="QualityLadder.MinResolutionScale"/> up to 1: below 1 the
    /// view is drawn into a smaller picture and stretched over the window with filtering; the GUI is always drawn
    /// at the window's own size.
    /// </summary>
    public float ResolutionScale { get; set; } = 1;
    /// <summary>The size the last frame's 3D view was drawn at.</summary>
    public (int Width, int Height) LastViewSize { get; private set; }
    /// <summary>Sun shadows on or off at run time (a graphics setting; the benchmark weighs their cost).</summary>
    public bool Shadows { get; set; } = true;
    /// <summary>Half the width of the square area around the view that receives sun shadows, in metres, on the full look.</summary>
    public float ShadowRadius { get; set; } = 40f;
    /// <summary>The share of <see cref="ShadowRadius"/> the square takes now (a graphics setting).</summary>
    public float ShadowReach { get; set; } = 1;
    float Reach => ShadowRadius * Math.Clamp(float.IsFinite(ShadowReach) ? ShadowReach : 1, 0.25f, 1f);
    /// <summary>Draws the 3D view (sky, shadows, scene); off leaves the clear colour. The benchmark weighs a frame's parts with it.</summary>
    internal bool DrawWorld { get; set; } = true;
    /// <summary>Draws the whole shadow map every frame, as if every caster had moved: the benchmark's yardstick for the kept map.</summary>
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
    /// <summary>Texels of the shadow maps the last frame with sun shadows drew again, the still and the frame's map together.</summary>
    public long LastShadowTexels { get; private set; }
    /// <summary>When set, every part of each frame is counted into it (slow: each count waits for the GPU).</summary>
    internal DrawProfile? Profile { get; set; }
    /// <summary>When set, the draw groups of this name (as <see cref="DrawProfile"/> names them) are not drawn: the benchmark weighs each by its absence.</summary>
    internal string? LeaveOut { get; set; }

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
        public int Uv, Unlit, SunDir, SunColor, AmbSky, AmbGround, CamPos, FogColor, FogRange, ShadowOn, ShadowTexel, ShadowBias, ShadowCentre, ShadowMap, LightVP;
        public Vector4 LastUv = new(float.NaN);
        public int LastUnlit = -1, LastShadowOn = -1;
        public Vector3 LastSunDir = new(float.NaN), LastSunColor = new(float.NaN), LastAmbSky = new(float.NaN), LastAmbGround = new(float.NaN), LastCamPos = new(float.NaN), LastFogColor = new(float.NaN);
        public Vector2 LastFogRange = new(float.NaN), LastShadowCentre = new(float.NaN);
        public Matrix4x4 LastLightVP = new(float.NaN, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0);
        public bool ShadowSlotSet;
    }

    readonly LitProgram litOpaque, litCutout, litOpaqueInstanced, litCutoutInstanced;
    readonly RL.Shader depth, depthInstanced;
    readonly RL.Material depthMaterial, depthInstancedMaterial;
    readonly bool instancing;
    // The frame's map, which the scene reads, and the still casters' own map it is restored from.
    uint shadowFbo, shadowDepth, stillFbo, stillDepth;
    // The smaller picture the 3D view is drawn into below full resolution.
    RL.RenderTexture2D view;
    bool viewMade;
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
    /// <summary>How far along the light from the depths' base the maps' depth runs either way, metres.</summary>
    const float DepthReach = 200f;
    /// <summary>The depth range the shadow bias was tuned on, metres: the bias is kept at the same metres.</summary>
    const float BiasRange = 239f;

    // The square the sun's shadow map covers this frame, and what the maps were last drawn of.
    DrawList.ShadowSquare light;
    ShadowCache.Layout layout;
    int squareX, squareY;
    readonly ShadowCache shadowCache = new();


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
            if (MakeShadowMap(shadowMapSize)) FullShadowMapSize = shadowMapSize;
            else log?.Write("The shadow map framebuffer is not complete on this GPU; sun shadows are off.");
        }
    }

    bool MakeShadowMap(int size)
    {
        DropShadowMap();
        (shadowFbo, shadowDepth) = DepthTarget(size);
        if (shadowFbo == 0) return false;
        // The map wraps round the square as it moves: the scene reads it repeating.
        const int WrapS = 0x2802, WrapT = 0x2803, Repeat = 0x2901;
        RL.Rlgl.TextureParameters(shadowDepth, WrapS, Repeat);
        RL.Rlgl.TextureParameters(shadowDepth, WrapT, Repeat);
        // Without a still map of its own every shadow is drawn again where anything moves.
        (stillFbo, stillDepth) = DepthTarget(size);
        ShadowMapSize = size;
        // Every texel of the new maps is blank, and the shaders read their texel size again.
        shadowCache.Forget();
        foreach (var p in new[] { litOpaque, litCutout, litOpaqueInstanced, litCutoutInstanced }) p.ShadowSlotSet = false;
        return true;
    }

    void DropShadowMap()
    {
        foreach (var (fbo, depth) in (ReadOnlySpan<(uint, uint)>)[(shadowFbo, shadowDepth), (stillFbo, stillDepth)])
        {
            if (fbo != 0) RL.Rlgl.UnloadFramebuffer(fbo);
            if (depth != 0) RL.Rlgl.UnloadTexture(depth);
        }
        shadowFbo = shadowDepth = stillFbo = stillDepth = 0;
        ShadowMapSize = 0;
    }

    /// <summary>Makes the shadow map again when its share changed; a size the GPU refuses keeps the full one.</summary>
    void KeepShadowMapSize()
    {
        if (FullShadowMapSize == 0) return;
        int want = Math.Clamp((int)MathF.Round(FullShadowMapSize * Math.Clamp(ShadowMapShare, 0.05f, 1f)), 64, FullShadowMapSize);
        if (want == ShadowMapSize || MakeShadowMap(want)) return;
        MakeShadowMap(FullShadowMapSize);
        ShadowMapShare = 1;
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
        p.ShadowBias = Loc("shadowBias");
        p.ShadowCentre = Loc("shadowCentre");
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
        KeepShadowMapSize();
        bool world = cam is not null && DrawWorld;
        var (vw, vh) = world ? ViewSize(w, h) : (w, h);
        bool scaled = vw != w || vh != h;
        if (!scaled) DropView();

        RL.Raylib.BeginDrawing();
        // A smaller view is stretched over the whole window: nothing of the window's own clear would show.
        if (!scaled) RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
        LastDrawCount = LastShadowDrawCount = 0;
        if (world)
        {
            bool sunUp = Shadows && ShadowMapSize > 0 && env.SunIntensity > 0 && env.SunDirection.Y < -0.05f;
            light = PlaceLight(cam!, env);
            list.Build(runtime, cam!, (float)w / h, sunUp ? light : null);
            bool shadows = sunUp && list.Casters.Count > 0;
            var lightVP = Matrix4x4.Identity;
            Profile?.Begin();
            if (shadows) lightVP = DrawShadowMap();
            Profile?.End("shadow map");
            if (scaled) BeginView(vw, vh, env);
            Profile?.Begin();
            DrawSky(cam!, env, vw, vh);
            Profile?.End("sky");
            DrawScene(cam!, env, vw, vh, shadows, lightVP);
            Profile?.Begin();
            overlays.Draw(runtime, cam!, vw, vh);
            Profile?.End("rain and overlays");
            if (scaled) EndView(w, h);
        }
        LastViewSize = (vw, vh);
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

    // ---- The 3D view below full resolution -----------------------------------------------------------

    (int, int) ViewSize(int w, int h)
    {
        float s = Math.Clamp(float.IsFinite(ResolutionScale) ? ResolutionScale : 1, QualityLadder.MinResolutionScale, 1);
        if (s >= 0.999f) return (w, h);
        return (Math.Max(1, (int)MathF.Round(w * s)), Math.Max(1, (int)MathF.Round(h * s)));
    }

    void BeginView(int vw, int vh, SceneEnvironment env)
    {
        if (!viewMade || view.Texture.Width != vw || view.Texture.Height != vh)
        {
            DropView();
            view = RL.Raylib.LoadRenderTexture(vw, vh);
            RL.Raylib.SetTextureFilter(view.Texture, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(view.Texture, RL.TextureWrap.Clamp);
            viewMade = true;
        }
        RL.Raylib.BeginTextureMode(view);
        RL.Raylib.ClearBackground(ToRl(env.SkyHorizon));
    }

    void EndView(int w, int h)
    {
        RL.Raylib.EndTextureMode();
        // Copied, not blended: see-through things left the picture's alpha below one where they lie.
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableColorBlend();
        var t = view.Texture;
        // Render targets are stored bottom row first.
        RL.Raylib.DrawTexturePro(t, new RL.Rectangle(0, 0, t.Width, -t.Height), new RL.Rectangle(0, 0, w, h), Vector2.Zero, 0, RL.Color.White);
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.EnableColorBlend();
    }

    void DropView()
    {
        if (!viewMade) return;
        RL.Raylib.UnloadRenderTexture(view);
        viewMade = false;
    }

    // ---- Sun shadows ----------------------------------------------------------------------------

    /// <summary>A framebuffer with a depth texture of its own, or zeros where the GPU cannot make one.</summary>
    static (uint Fbo, uint Depth) DepthTarget(int size)
    {
        uint fbo = RL.Rlgl.LoadFramebuffer();
        uint depth = RL.Rlgl.LoadTextureDepth(size, size, false);
        // Sixteen bits hold the 400 m of the light's depth in steps of 6 mm, far finer than the shadow bias, at half
        // the memory the window library's 24 bits (kept in 32) take: 8 MB a map on the full look.
        GlFunctions.StoreDepthIn16Bits(depth, size);
        RL.Rlgl.FramebufferAttach(fbo, depth, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
        if (RL.Rlgl.FramebufferComplete(fbo)) return (fbo, depth);
        RL.Rlgl.UnloadFramebuffer(fbo);
        RL.Rlgl.UnloadTexture(depth);
        return (0, 0);
    }

    DrawList.ShadowSquare PlaceLight(Camera cam, SceneEnvironment env)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var up = MathF.Abs(sun.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var right = Vector3.Normalize(Vector3.Cross(sun, up));
        var lightUp = Vector3.Cross(right, sun);
        var fwd = cam.Transform.Forward;
        var flat = new Vector3(fwd.X, 0, fwd.Z);
        flat = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        float radius = Reach;
        var centre = cam.Transform.Position + flat * (radius * 0.6f);
        if (ShadowMapSize <= 0) return new DrawList.ShadowSquare(centre, right, lightUp, radius);
        float texel = radius * 2 / ShadowMapSize;
        layout = new ShadowCache.Layout(right, lightUp, sun, texel, ShadowMapSize, ShadowCache.DepthBaseAt(centre, sun));
        (squareX, squareY) = ShadowCache.SquareAt(centre, layout);
        int half = ShadowMapSize / 2;
        var placed = right * ((squareX + half) * texel) + lightUp * ((squareY + half) * texel) + sun * Vector3.Dot(centre, sun);
        return new DrawList.ShadowSquare(placed, right, lightUp, radius);
    }

    // Looks along the light from a point on the line through the world's origin: the maps' axes are then the
    // light's own, the same for every frame, and depth runs from the base's near end.
    Matrix4x4 LightView() => RL.Raymath.MatrixLookAt(layout.Sun * (layout.DepthBase - DepthReach), layout.Sun * (layout.DepthBase - DepthReach + 1), layout.Up);

    Matrix4x4 LightProjection(TexelRect world) =>
        RL.Raymath.MatrixOrtho(world.X * layout.Texel, world.XMax * layout.Texel, world.Y * layout.Texel, world.YMax * layout.Texel, 0, 2 * DepthReach);

    /// <summary>Brings the maps up to date with this frame's casters; returns the light's matrix the scene reads the map through.</summary>
    Matrix4x4 DrawShadowMap()
    {
        var lightView = LightView();
        int size = ShadowMapSize;
        // The scene reads the map as repeating: one map's width of texels is one unit.
        var lightVP = RL.Raymath.MatrixMultiply(lightView, LightProjection(new TexelRect(0, 0, size, size)));

        if (WholeShadowMap) shadowCache.Forget();
        var casters = CollectionsMarshal.AsSpan(list.Casters);
        shadowCache.Plan(layout, squareX, squareY, casters);
        LastShadowTexels = shadowCache.Texels;
        bool kept = stillFbo != 0;
        if (kept && shadowCache.StillRects.Count > 0) DrawPieces(stillFbo, stillDepth, shadowCache.StillRects, lightView, Layer.Still, clear: true);
        if (shadowCache.FrameRects.Count == 0) return lightVP;
        // The frame's map is the still map where anything moved, with the moving casters drawn over it.
        if (kept)
        {
            RL.Rlgl.DrawRenderBatchActive();
            Span<(TexelRect World, int MapX, int MapY)> pieces = stackalloc (TexelRect, int, int)[4];
            foreach (var rect in shadowCache.FrameRects)
            {
                int n = ShadowCache.Wrap(rect, size, pieces);
                for (int i = 0; i < n && kept; i++)
                    kept = GlFunctions.CopyDepth(stillFbo, shadowFbo, pieces[i].MapX, pieces[i].MapY, pieces[i].World.Width, pieces[i].World.Height);
            }
        }
        DrawPieces(shadowFbo, shadowDepth, shadowCache.FrameRects, lightView, kept ? Layer.Moving : Layer.All, clear: !kept);
        return lightVP;
    }

    enum Layer { Still, Moving, All }

    /// <summary>Draws the casters of one layer into every piece of <paramref name="rects"/> of a map, each piece through a view of its own texels.</summary>
    void DrawPieces(uint fbo, uint depthTexture, IReadOnlyList<TexelRect> rects, Matrix4x4 lightView, Layer layer, bool clear)
    {
        int size = ShadowMapSize;
        var target = new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = 0, Width = size, Height = size },
            Depth = new RL.Texture2D { Id = depthTexture, Width = size, Height = size },
        };
        RL.Raylib.BeginTextureMode(target);
        RL.Raylib.BeginMode3D(new RL.Camera3D(Vector3.Zero, -Vector3.UnitZ, Vector3.UnitY, 45, RL.CameraProjection.Perspective));
        // Drawing back faces into the map keeps lit faces from shadowing themselves.
        RL.Rlgl.SetCullFace(0);
        RL.Rlgl.EnableScissorTest();
        var items = CollectionsMarshal.AsSpan(list.Casters);
        var casterRects = shadowCache.CasterRects;
        Span<(TexelRect World, int MapX, int MapY)> pieces = stackalloc (TexelRect, int, int)[4];
        foreach (var rect in rects)
        {
            int n = ShadowCache.Wrap(rect, size, pieces);
            for (int p = 0; p < n; p++)
            {
                var (world, mapX, mapY) = pieces[p];
                RL.Rlgl.DrawRenderBatchActive();
                RL.Rlgl.Viewport(mapX, mapY, world.Width, world.Height);
                RL.Rlgl.Scissor(mapX, mapY, world.Width, world.Height);
                if (clear) RL.Raylib.ClearBackground(RL.Color.White);
                RL.Rlgl.SetMatrixProjection(LightProjection(world));
                RL.Rlgl.SetMatrixModelView(lightView);
                // Depth only: one group per mesh, whatever the material.
                foreach (var g in list.CasterGroups)
                {
                    bool any = false;
                    for (int i = g.Head; i >= 0 && !any; i = items[i].Next) any = InLayer(items[i], layer) && casterRects[i].Overlaps(world);
                    if (!any) continue;
                    if (instancing && g.Count > 1 && g.EvenScale)
                    {
                        DrawInstanced(items, g, depthInstancedMaterial);
                        LastShadowDrawCount++;
                        continue;
                    }
                    for (int i = g.Head; i >= 0; i = items[i].Next)
                    {
                        if (!InLayer(items[i], layer) || !casterRects[i].Overlaps(world)) continue;
                        RL.Raylib.DrawMesh(Upload(items[i].Mesh).Mesh, depthMaterial, Matrix4x4.Transpose(items[i].Model));
                        LastShadowDrawCount++;
                    }
                }
            }
        }
        RL.Rlgl.DrawRenderBatchActive();
        RL.Rlgl.DisableScissorTest();
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    static bool InLayer(in DrawList.Item caster, Layer layer) => layer switch
    {
        Layer.Still => ShadowCache.IsStill(caster),
        Layer.Moving => !ShadowCache.IsStill(caster),
        Layer.All => true,
        _ => throw new ArgumentOutOfRangeException(nameof(layer)),
    };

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
        // An opaque surface covers what is behind it: blending it would only read the colour back for nothing.
        bool blending = true;
        foreach (var g in list.Groups)
        {
            ref var first = ref items[g.Head];
            if (LeaveOut is not null && PartName(first) == LeaveOut) continue;
            bool blend = first.Soft || first.Cutout;
            if (blend != blending)
            {
                blending = blend;
                if (blend) RL.Rlgl.EnableColorBlend();
                else RL.Rlgl.DisableColorBlend();
            }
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
        if (!blending) RL.Rlgl.EnableColorBlend();
        if (list.Transparent.Count > 0)
        {
            RL.Rlgl.DisableDepthMask();
            foreach (var item in list.Transparent)
            {
                if (LeaveOut is not null && PartName(item) == LeaveOut) continue;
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
            RL.Raylib.SetShaderValue(s, p.ShadowBias, BiasRange / (2 * DepthReach) / ShadowMapSize, RL.ShaderUniformDataType.Float);
            RL.Raylib.SetShaderValue(s, p.ShadowMap, ShadowSlot, RL.ShaderUniformDataType.Int);
        }
        int half = ShadowMapSize / 2;
        var centre = new Vector2((float)(squareX + half) / ShadowMapSize, (float)(squareY + half) / ShadowMapSize);
        if (centre != p.LastShadowCentre) { p.LastShadowCentre = centre; RL.Raylib.SetShaderValue(s, p.ShadowCentre, centre, RL.ShaderUniformDataType.Vec2); }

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
        DropShadowMap();
        DropView();
    }
}
