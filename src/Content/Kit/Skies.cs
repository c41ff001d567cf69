using Engine;

namespace Content;

/// <summary>The light a course is played in.</summary>
public enum Sky
{
    /// <summary>A clear day.</summary>
    Sunny,
    /// <summary>Broken cloud after a shower: a weak sun, the ground still wet.</summary>
    AfterRain,
    /// <summary>Evening: the sun low in the west, orange light and long shadows.</summary>
    Dusk,
    /// <summary>Dark cloud down to the hills; with the course's rain, a storm.</summary>
    Storm,
    /// <summary>Early morning: the sun just up in the east, warm light through a thin mist.</summary>
    Morning,
    /// <summary>A grey sky from edge to edge: soft light, no shadows to speak of.</summary>
    Overcast,
}

/// <summary>What each <see cref="Sky"/> does to a scene's light, fog and ground.</summary>
public static class Skies
{
    /// <summary>
    /// The thinnest fog a course under <paramref name="sky"/> is seen through (with <paramref name="rain"/>, its rain
    /// may set the air instead), metres from its start to its end: how much the distance may hide.
    /// </summary>
    public static (float Start, float End)? FogOf(Sky sky, bool rain)
    {
        var env = new SceneEnvironment();
        Apply(env, sky);
        var wet = new SceneEnvironment();
        Rain.RainySky(wet);
        if (!env.FogEnabled || (rain && !wet.FogEnabled)) return null;
        return rain ? (MathF.Max(env.FogStart, wet.FogStart), MathF.Max(env.FogEnd, wet.FogEnd)) : (env.FogStart, env.FogEnd);
    }

    public static void Apply(SceneEnvironment env, Sky sky)
    {
        Scenery.SunnySky(env);
        env.Wetness = 0;
        switch (sky)
        {
            case Sky.AfterRain:
                env.SkyTop = new Vector3(0.42f, 0.52f, 0.66f);
                env.SkyHorizon = new Vector3(0.7f, 0.74f, 0.78f);
                env.FogColor = env.SkyHorizon;
                env.FogStart = 35f;
                env.FogEnd = 210f;
                env.SunColor = new Vector3(0.96f, 0.94f, 0.88f);
                env.SunIntensity = 0.7f;
                env.Ambient = new Vector3(0.48f, 0.51f, 0.56f);
                // Still wet from the shower: the track and the grass grip less until they dry.
                env.Wetness = 0.75f;
                break;
            case Sky.Dusk:
                env.SkyTop = new Vector3(0.2f, 0.24f, 0.45f);
                env.SkyHorizon = new Vector3(0.96f, 0.6f, 0.36f);
                env.FogColor = new Vector3(0.78f, 0.55f, 0.44f);
                env.FogStart = 40f;
                env.FogEnd = 230f;
                // Low in the west: the light comes in nearly flat, from the left of a driver heading north.
                env.SunDirection = Vector3.Normalize(new Vector3(0.86f, -0.3f, 0.2f));
                env.SunColor = new Vector3(1f, 0.66f, 0.4f);
                env.SunIntensity = 0.85f;
                env.Ambient = new Vector3(0.36f, 0.33f, 0.42f);
                break;
            case Sky.Storm:
                env.SkyTop = new Vector3(0.17f, 0.19f, 0.23f);
                env.SkyHorizon = new Vector3(0.38f, 0.41f, 0.45f);
                env.FogColor = env.SkyHorizon;
                env.FogStart = 18f;
                env.FogEnd = 150f;
                env.SunColor = new Vector3(0.8f, 0.84f, 0.92f);
                env.SunIntensity = 0.26f;
                env.Ambient = new Vector3(0.4f, 0.42f, 0.48f);
                // The rain wets the ground; a storm whose rain cannot be made stays dark but dry.
                break;
            case Sky.Morning:
                env.SkyTop = new Vector3(0.42f, 0.58f, 0.82f);
                env.SkyHorizon = new Vector3(0.98f, 0.84f, 0.72f);
                env.FogColor = new Vector3(0.92f, 0.86f, 0.8f);
                env.FogStart = 25f;
                env.FogEnd = 200f;
                // Low in the east: from the right of a driver heading north.
                env.SunDirection = Vector3.Normalize(new Vector3(-0.84f, -0.36f, -0.1f));
                env.SunColor = new Vector3(1f, 0.86f, 0.66f);
                env.SunIntensity = 0.9f;
                env.Ambient = new Vector3(0.46f, 0.46f, 0.52f);
                break;
            case Sky.Overcast:
                env.SkyTop = new Vector3(0.6f, 0.63f, 0.67f);
                env.SkyHorizon = new Vector3(0.78f, 0.8f, 0.82f);
                env.FogColor = env.SkyHorizon;
                env.FogStart = 30f;
                env.FogEnd = 210f;
                env.SunColor = new Vector3(0.92f, 0.93f, 0.95f);
                env.SunIntensity = 0.45f;
                env.Ambient = new Vector3(0.6f, 0.62f, 0.66f);
                break;
            case Sky.Sunny:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(sky), sky, "no such sky");
        }
    }
}
