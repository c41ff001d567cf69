using Engine;
using Game;

namespace Content;

/// <summary>
/// The rain template, registered under the template folder's "Rain" subfolder where <see cref="RainCreator"/>
/// looks for it: drops falling round the camera, a grey sky with the sun behind cloud, fog closing in, and the
/// ground wet.
/// </summary>
public static class Rain
{
    public static void Register(Runtime runtime) => runtime.Templates.Register(RainCreator.RainPath, Build);

    static GameObject Build()
    {
        var env = Runtime.Current.Scenes.Current.Environment;
        // Rain never brightens a sky: under a storm's darker cloud it only wets the ground.
        if (env.SunIntensity > RainySunIntensity) RainySky(env);
        else env.Wetness = 1f;
        var o = new GameObject(RainCreator.EffectName);
        var drops = o.AddComponent<Precipitation>();
        drops.Count = 1800;
        drops.Extents = new Vector3(18f, 11f, 18f);
        drops.FallSpeed = new Vector2(10f, 13f);
        drops.Wind = new Vector3(1.2f, 0, 0.5f);
        drops.StreakLength = 0.55f;
        drops.Color = new Color(0.75f, 0.8f, 0.88f, 0.5f);
        return o;
    }

    public const float RainySunIntensity = 0.38f;

    /// <summary>Overcast: dull light, a low grey sky, nearer fog, and wet ground.</summary>
    public static void RainySky(SceneEnvironment env)
    {
        env.SkyTop = new Vector3(0.34f, 0.37f, 0.42f);
        env.SkyHorizon = new Vector3(0.58f, 0.61f, 0.65f);
        env.FogColor = env.SkyHorizon;
        env.FogEnabled = true;
        env.FogStart = 25f;
        env.FogEnd = 170f;
        env.SunIntensity = RainySunIntensity;
        env.SunColor = new Vector3(0.85f, 0.88f, 0.95f);
        env.Ambient = new Vector3(0.5f, 0.53f, 0.58f);
        env.Wetness = 1f;
    }
}
