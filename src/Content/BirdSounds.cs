using Engine;

namespace Content;

/// <summary>
/// The farm's birds, made in code: a warbler, a whistle that falls away, a pigeon's two low notes and a rising
/// trill. Every call swells in and fades out over a good part of a second, as birdsong carried across a field does:
/// nothing in it is as sudden as a crate landing, so it never passes for a knock.
/// </summary>
public static class BirdSounds
{
    const int Rate = AudioClip.DefaultRate;
    static AudioClip[]? all;

    /// <summary>Birds over a course played on a fair day; none in a storm, at dusk or in the rain. Null where none sing.</summary>
    public static Game.BirdSong? Over(CourseData course)
    {
        if (course.Rain || course.Sky is not (Sky.Sunny or Sky.AfterRain)) return null;
        var birds = new GameObject("Birds").AddComponent<Game.BirdSong>();
        birds.songs = All;
        return birds;
    }

    /// <summary>The calls, made once a run.</summary>
    public static AudioClip[] All => all ??=
    [
        Call("warbler", 0.9f, 0.12f, 0.3f, t => 3200f + 420f * MathF.Sin(MathF.Tau * 17f * t) + 300f * t),
        Call("falling whistle", 0.55f, 0.09f, 0.22f, t => 3900f - 2200f * t),
        Pigeon(),
        Call("rising trill", 0.75f, 0.12f, 0.25f, t => 2400f + 1300f * t + 260f * MathF.Sin(MathF.Tau * 44f * t)),
    ];

    /// <summary>One call of <paramref name="seconds"/>, its pitch following <paramref name="hz"/> over the call's time.</summary>
    static AudioClip Call(string name, float seconds, float rise, float fall, Func<float, float> hz)
    {
        int n = (int)(seconds * Rate);
        var w = new float[n];
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            phase += MathF.Tau * hz(t) / Rate;
            w[i] = 0.5f * Swell(t, seconds, rise, fall) * (float)(Math.Sin(phase) + 0.15 * Math.Sin(2 * phase));
        }
        return AudioClip.FromFloats(name, w, Rate);
    }

    /// <summary>Two soft low notes, the second a little lower: well under the pitch where a knock rings.</summary>
    static AudioClip Pigeon()
    {
        const float note = 0.32f, gap = 0.12f, seconds = note * 2 + gap;
        int n = (int)(seconds * Rate);
        var w = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = (float)i / Rate;
            bool second = t >= note + gap;
            float local = second ? t - note - gap : t;
            if (!second && t >= note) continue;
            float hz = second ? 560f : 700f;
            w[i] = 0.6f * Swell(local, note, 0.07f, 0.16f) * MathF.Sin(MathF.Tau * hz * local);
        }
        return AudioClip.FromFloats("pigeon", w, Rate);
    }

    /// <summary>A smooth rise over <paramref name="rise"/> seconds and fall over the last <paramref name="fall"/>.</summary>
    static float Swell(float t, float seconds, float rise, float fall)
    {
        float a = MathUtil.Clamp01(t / rise), b = MathUtil.Clamp01((seconds - t) / fall);
        return MathF.Sin(a * MathF.PI / 2) * MathF.Sin(b * MathF.PI / 2);
    }
}
