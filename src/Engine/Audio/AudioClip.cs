namespace Engine;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved by channel. Made in code: from samples, or by the
/// generators for the game's few sounds (click, tone, noise burst, knock, engine loop, noise loop).
/// </summary>
public sealed class AudioClip
{
    readonly short[] samples;

    public AudioClip(string name, short[] samples, int sampleRate, int channels = 1)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("A clip needs a name.", nameof(name));
        if (channels is not (1 or 2)) throw new ArgumentOutOfRangeException(nameof(channels), channels, $"Clip \"{name}\": 1 or 2 channels.");
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip \"{name}\": a sample rate runs from 1000 to 192000 per second.");
        if (samples.Length % channels != 0) throw new ArgumentException($"Clip \"{name}\": {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        Name = name;
        this.samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Samples per channel.</summary>
    public int Frames => samples.Length / Channels;
    /// <summary>Seconds at pitch 1.</summary>
    public float Length => (float)Frames / SampleRate;
    public ReadOnlySpan<short> Samples => samples;
    internal short[] Data => samples;

    /// <summary>A clip from samples of -1..1 (clipped beyond).</summary>
    public static AudioClip FromFloats(string name, ReadOnlySpan<float> samples, int sampleRate, int channels = 1)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return new AudioClip(name, pcm, sampleRate, channels);
    }

    public const int DefaultRate = 22050;

    /// <summary>
    /// A button press: a short wooden tock, two bright partials over a soft body, that dies away to nothing
    /// before the clip ends.
    /// </summary>
    public static AudioClip Click(float seconds = 0.03f, float volume = 0.6f, int sampleRate = DefaultRate)
    {
        var w = Wave(seconds, sampleRate);
        for (int i = 0; i < w.Length; i++)
        {
            float t = (float)i / sampleRate;
            w[i] = MathF.Exp(-t / 0.004f) * (0.6f * MathF.Sin(Tau * 1800f * t) + 0.4f * MathF.Sin(Tau * 3400f * t))
                + 0.4f * MathF.Exp(-t / 0.009f) * MathF.Sin(Tau * 620f * t)
                + 0.3f * MathF.Exp(-t / 0.0015f) * Hash(i);
        }
        return Finish("click", w, sampleRate, volume);
    }

    /// <summary>A sine tone with soft edges, so it neither starts nor stops with a crack.</summary>
    public static AudioClip Tone(float frequency, float seconds, float volume = 0.5f, int sampleRate = DefaultRate, string name = "tone")
    {
        if (!float.IsFinite(frequency) || frequency <= 0 || frequency >= sampleRate / 2f)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, $"A tone lies between 0 and half the sample rate ({sampleRate / 2} Hz).");
        return Generate(name, seconds, sampleRate, (t, _) => volume * Edge(t, seconds) * MathF.Sin(2 * MathF.PI * frequency * t));
    }

    /// <summary>A short beep.</summary>
    public static AudioClip Beep(float frequency = 880f, float seconds = 0.15f, int sampleRate = DefaultRate) =>
        Tone(frequency, seconds, 0.5f, sampleRate, "beep");

    /// <summary>A burst of noise that dies away: a crash, a splash.</summary>
    public static AudioClip Noise(float seconds = 0.3f, float volume = 0.5f, int seed = 1, int sampleRate = DefaultRate) =>
        Generate("noise", seconds, sampleRate, (t, i) => volume * MathF.Exp(-t * 8f / seconds) * Edge(t, seconds) * Hash(i * 7919 + seed));

    /// <summary>
    /// Something solid landing: a low body that sags in pitch as it dies away, a ring above it, and a scuff of
    /// noise whose <paramref name="brightness"/> (0 dull to 1 bright) tells a sack from a crate. Peaks at
    /// <paramref name="volume"/>.
    /// </summary>
    public static AudioClip Knock(string name, float body, float ring, float decay, float brightness, float seconds = 0.3f,
        float volume = 0.7f, int seed = 1, int sampleRate = DefaultRate)
    {
        if (!(body > 0 && body < sampleRate / 2f) || !(ring >= 0 && ring < sampleRate / 2f))
            throw new ArgumentOutOfRangeException(nameof(body), $"Knock \"{name}\": the body and ring lie between 0 and half the sample rate.");
        if (!(decay > 0)) throw new ArgumentOutOfRangeException(nameof(decay), decay, $"Knock \"{name}\": the decay must be above 0 s.");
        var w = Wave(seconds, sampleRate);
        float keep = 1 - Math.Clamp(brightness, 0, 1) * 0.85f; // one-pole low-pass of the scuff
        float lp = 0, phase = 0;
        for (int i = 0; i < w.Length; i++)
        {
            float t = (float)i / sampleRate;
            float sag = 1 - 0.3f * (1 - MathF.Exp(-t / decay)); // the body falls a little in pitch
            phase += Tau * body * sag / sampleRate;
            lp = lp * keep + Hash(i * 31 + seed) * (1 - keep);
            w[i] = MathF.Exp(-t / decay) * MathF.Sin(phase)
                + (ring > 0 ? 0.45f * MathF.Exp(-t / (decay * 0.4f)) * MathF.Sin(Tau * ring * t) : 0)
                + 1.6f * MathF.Exp(-t / (decay * 0.35f)) * lp;
        }
        return Finish(name, w, sampleRate, volume);
    }

    /// <summary>
    /// A diesel's beat that loops without a seam: a firing every 1/<paramref name="firingFrequency"/> s, each a
    /// knock of two resonances and a rasp of noise, the four cylinders a little unequal, over the low hum of the
    /// firing rate. Every part repeats a whole number of times in the clip, and a knock that runs past the end
    /// goes on at the start. Play it looping and raise the pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop(float firingFrequency = 40f, float seconds = 1f, float volume = 0.5f, int sampleRate = DefaultRate) =>
        EngineLoop("engine", firingFrequency, 115f, 310f, 0.45f, 0f, 1f, seconds, volume, sampleRate);

    /// <summary>
    /// An engine's beat as <see cref="EngineLoop(float, float, float, int)"/> makes it, tuned: the two resonances of
    /// each firing (<paramref name="body"/> and <paramref name="ring"/> Hz), how much noise each firing rasps with,
    /// how rough it runs (0 steady; up to 1 each firing comes early or late and strong or weak at random, as a
    /// hard-worked single's do), and how much of the firing rate's hum lies under it.
    /// </summary>
    public static AudioClip EngineLoop(string name, float firingFrequency, float body, float ring, float rasp, float roughness, float hum,
        float seconds = 1f, float volume = 0.5f, int sampleRate = DefaultRate)
    {
        if (!float.IsFinite(firingFrequency) || firingFrequency <= 0) throw new ArgumentOutOfRangeException(nameof(firingFrequency), firingFrequency, "The firing frequency must be above 0 Hz.");
        if (!(body > 0 && ring > 0 && body < sampleRate / 2f && ring < sampleRate / 2f)) throw new ArgumentOutOfRangeException(nameof(body), $"Engine \"{name}\": its resonances lie between 0 and half the sample rate.");
        roughness = MathUtil.Clamp01(float.IsFinite(roughness) ? roughness : 0);
        var w = Wave(seconds, sampleRate);
        int n = w.Length;
        float len = (float)n / sampleRate;
        const int cylinders = 4;
        int firings = Math.Max(cylinders, (int)MathF.Round(firingFrequency * len / cylinders) * cylinders);
        float f = firings / len;
        ReadOnlySpan<float> strength = [1f, 0.82f, 0.93f, 0.76f];
        int pulse = Math.Min(n, (int)(0.045f * sampleRate));
        int gap = n / firings;
        for (int k = 0; k < firings; k++)
        {
            int at = (int)((long)k * n / firings);
            float a = strength[k % cylinders];
            if (roughness > 0)
            {
                a *= 1 + roughness * 0.6f * Hash(k * 31 + 7);
                at = (at + (int)(roughness * 0.3f * gap * Hash(k * 17 + 3)) + n) % n;
            }
            for (int j = 0; j < pulse; j++)
            {
                float t = (float)j / sampleRate;
                float knock = MathF.Exp(-t / 0.0065f) * (MathF.Sin(Tau * body * t) + 0.55f * MathF.Sin(Tau * ring * t + 1f))
                    + rasp * MathF.Exp(-t / 0.0022f) * Hash((k * pulse + j) * 13 + 5);
                // A millisecond's rise: a firing thumps, it does not crack.
                w[(at + j) % n] += a * knock * MathF.Min(1, t / 0.001f);
            }
        }
        for (int i = 0; i < n; i++)
        {
            float x = Tau * f * i / sampleRate;
            w[i] += hum * (0.55f * MathF.Sin(x) + 0.25f * MathF.Sin(2 * x + 0.5f));
        }
        return Finish(name, w, sampleRate, volume, loop: true);
    }

    /// <summary>
    /// A steady hiss that loops without a seam: noise through a band-pass from <paramref name="low"/> to
    /// <paramref name="high"/> Hz, filtered round the loop so that its end runs into its start. Tyres scrubbing.
    /// </summary>
    public static AudioClip NoiseLoop(string name, float low, float high, float seconds = 1.2f, float volume = 0.5f, int seed = 1, int sampleRate = DefaultRate)
    {
        if (!(low > 0 && high > low && high < sampleRate / 2f)) throw new ArgumentOutOfRangeException(nameof(low), $"Noise \"{name}\": 0 < low < high < half the sample rate.");
        var w = Wave(seconds, sampleRate);
        float kHigh = 1 - MathF.Exp(-Tau * high / sampleRate), kLow = 1 - MathF.Exp(-Tau * low / sampleRate);
        float a = 0, b = 0;
        // The first time round only settles the filters; the second is kept.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < w.Length; i++)
            {
                float white = Hash(i * 7919 + seed);
                a += (white - a) * kHigh;
                b += (a - b) * kLow;
                if (pass == 1) w[i] = a - b;
            }
        return Finish(name, w, sampleRate, volume, loop: true);
    }

    const float Tau = 2 * MathF.PI;

    static float[] Wave(float seconds, int sampleRate)
    {
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A sample rate runs from 1000 to 192000 per second.");
        return new float[FramesOf(seconds, sampleRate)];
    }

    /// <summary>
    /// Takes out any offset, scales the loudest sample to <paramref name="peak"/> (so no generated sound can clip,
    /// and each is as loud as asked), and, unless it loops, fades the last few milliseconds to nothing so it
    /// stops without a crack.
    /// </summary>
    static AudioClip Finish(string name, float[] w, int sampleRate, float peak, bool loop = false)
    {
        if (loop)
        {
            double sum = 0;
            foreach (var v in w) sum += v;
            float mean = (float)(sum / w.Length);
            for (int i = 0; i < w.Length; i++) w[i] -= mean;
        }
        else
        {
            int fade = Math.Min(w.Length / 2, (int)(0.005f * sampleRate));
            for (int i = 0; i < fade; i++) w[w.Length - 1 - i] *= (float)i / fade;
        }
        float loudest = 0;
        foreach (var v in w) loudest = MathF.Max(loudest, MathF.Abs(v));
        float scale = loudest > 0 ? Math.Clamp(peak, 0, 1) / loudest : 0;
        for (int i = 0; i < w.Length; i++) w[i] *= scale;
        return FromFloats(name, w, sampleRate);
    }

    static AudioClip Generate(string name, float seconds, int sampleRate, Func<float, int, float> wave)
    {
        int frames = FramesOf(seconds, sampleRate);
        var pcm = new short[frames];
        for (int i = 0; i < frames; i++) pcm[i] = ToPcm(wave((float)i / sampleRate, i));
        return new AudioClip(name, pcm, sampleRate, 1);
    }

    static int FramesOf(float seconds, int sampleRate)
    {
        if (!float.IsFinite(seconds) || seconds <= 0 || seconds > 600) throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A generated sound lasts more than 0 and at most 600 seconds.");
        return Math.Max(1, (int)MathF.Round(seconds * sampleRate));
    }

    /// <summary>5 ms fade at each end.</summary>
    static float Edge(float t, float seconds) => MathF.Min(1, MathF.Min(t, seconds - t) / 0.005f);

    /// <summary>Repeatable white noise in -1..1 from a sample index.</summary>
    static float Hash(int i)
    {
        uint x = (uint)i * 2654435761u;
        x ^= x >> 15; x *= 2246822519u; x ^= x >> 13;
        return (x & 0xFFFF) / 32767.5f - 1f;
    }

    static short ToPcm(float v) => (short)Math.Clamp((int)MathF.Round(v * 32767f), -32768, 32767);

    public override string ToString() => Name;
}
