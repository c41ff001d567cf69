using RL = Raylib_cs;

namespace Engine.Bench;

/// <summary>
/// The lighting a bare loop sets up by hand, as the engine does: the sun's shadow map (a 2048² depth target
/// 80 m across) and the lit shader's sun, ambient, fog and shadow uniforms.
/// </summary>
public sealed class BareLight : IDisposable
{
    public const int ShadowSize = 2048, ShadowSlot = 10;
    public const float ShadowRadius = 40f;
    readonly uint fbo, depthTexture;
    Matrix4x4 lightView, lightProj;

    public BareLight()
    {
        fbo = RL.Rlgl.LoadFramebuffer();
        depthTexture = RL.Rlgl.LoadTextureDepth(ShadowSize, ShadowSize, false);
        RL.Rlgl.FramebufferAttach(fbo, depthTexture, RL.FramebufferAttachType.Depth, RL.FramebufferAttachTextureType.Texture2D, 0);
    }

    /// <summary>Points the sun's map at <paramref name="centre"/> and gives <paramref name="lit"/> the scene's light and air.</summary>
    public void Setup(RL.Shader lit, SceneEnvironment env, Vector3 eye, Vector3 centre, bool shadows)
    {
        var sun = Vector3.Normalize(env.SunDirection);
        var up = Vector3.Cross(Vector3.Normalize(Vector3.Cross(sun, Vector3.UnitY)), sun);
        lightView = RL.Raymath.MatrixLookAt(centre - sun * 120, centre, up);
        lightProj = RL.Raymath.MatrixOrtho(-ShadowRadius, ShadowRadius, -ShadowRadius, ShadowRadius, 1, 240);
        int Loc(string name) => RL.Raylib.GetShaderLocation(lit, name);
        void Set3(string name, Vector3 v) => RL.Raylib.SetShaderValue(lit, Loc(name), v, RL.ShaderUniformDataType.Vec3);
        Set3("sunDir", sun);
        Set3("sunColor", env.SunColor * env.SunIntensity);
        Set3("ambientSky", env.Ambient);
        Set3("ambientGround", env.Ambient * new Vector3(0.62f, 0.58f, 0.52f));
        Set3("cameraPos", eye);
        Set3("fogColor", env.FogColor);
        RL.Raylib.SetShaderValue(lit, Loc("fogRange"), env.FogEnabled ? new Vector2(env.FogStart, env.FogEnd) : Vector2.Zero, RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(lit, Loc("uvTransform"), new Vector4(1, 1, 0, 0), RL.ShaderUniformDataType.Vec4);
        RL.Raylib.SetShaderValue(lit, Loc("unlit"), 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(lit, Loc("shadowOn"), shadows ? 1 : 0, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValue(lit, Loc("shadowTexel"), 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(lit, Loc("shadowBias"), 1f / ShadowSize, RL.ShaderUniformDataType.Float);
        RL.Raylib.SetShaderValue(lit, Loc("shadowCentre"), new Vector2(0.5f, 0.5f), RL.ShaderUniformDataType.Vec2);
        RL.Raylib.SetShaderValue(lit, Loc("shadowMap"), ShadowSlot, RL.ShaderUniformDataType.Int);
        RL.Raylib.SetShaderValueMatrix(lit, Loc("lightVP"), RL.Raymath.MatrixMultiply(lightView, lightProj));
    }

    /// <summary>Starts drawing depth into the map as seen from the sun; draw the casters, then <see cref="EndShadowPass"/>.</summary>
    public void BeginShadowPass(RL.Camera3D camera)
    {
        RL.Raylib.BeginTextureMode(new RL.RenderTexture2D
        {
            Id = fbo,
            Texture = new RL.Texture2D { Id = 0, Width = ShadowSize, Height = ShadowSize },
            Depth = new RL.Texture2D { Id = depthTexture, Width = ShadowSize, Height = ShadowSize },
        });
        RL.Raylib.ClearBackground(RL.Color.White);
        RL.Raylib.BeginMode3D(camera);
        RL.Rlgl.SetMatrixProjection(lightProj);
        RL.Rlgl.SetMatrixModelView(lightView);
        RL.Rlgl.SetCullFace(0);
    }

    public void EndShadowPass()
    {
        RL.Rlgl.SetCullFace(1);
        RL.Raylib.EndMode3D();
        RL.Raylib.EndTextureMode();
    }

    /// <summary>Puts the map where the lit shader reads it; call inside the colour pass.</summary>
    public void BindShadowMap()
    {
        RL.Rlgl.ActiveTextureSlot(ShadowSlot);
        RL.Rlgl.EnableTexture(depthTexture);
        RL.Rlgl.ActiveTextureSlot(0);
    }

    public void Dispose()
    {
        RL.Rlgl.UnloadFramebuffer(fbo);
        RL.Rlgl.UnloadTexture(depthTexture);
    }
}
