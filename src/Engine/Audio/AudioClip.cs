namespace Engine;

/// <summary>
/// A sound held in memory as 16-bit PCM, interleaved by channel. Made in code: from samples, or by the
/// generators for the game's few sounds (click, tone, noise burst, engine loop).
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

    /// <summary>A short, bright tick: a button press.</summary>
    public static AudioClip Click(float seconds = 0.03f, float volume = 0.6f, int sampleRate = DefaultRate) =>
        Generate("click", seconds, sampleRate, (t, i) =>
        {
            float decay = MathF.Exp(-t * 180f);
            return volume * decay * (MathF.Sin(2 * MathF.PI * 2200f * t) * 0.7f + Hash(i) * 0.3f);
        });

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

    /// <summary>A burst of noise that dies away: a thud, a crash, a splash.</summary>
    public static AudioClip Noise(float seconds = 0.3f, float volume = 0.5f, int seed = 1, int sampleRate = DefaultRate) =>
        Generate("noise", seconds, sampleRate, (t, i) => volume * MathF.Exp(-t * 8f / seconds) * Edge(t, seconds) * Hash(i * 7919 + seed));

    /// <summary>
    /// A rumbling engine that loops without a seam: every part of it completes whole cycles in the clip's
    /// length. Play it looping and raise the pitch with the revs.
    /// </summary>
    public static AudioClip EngineLoop(float firingFrequency = 40f, float seconds = 1f, float volume = 0.5f, int sampleRate = DefaultRate)
    {
        if (!float.IsFinite(firingFrequency) || firingFrequency <= 0) throw new ArgumentOutOfRangeException(nameof(firingFrequency), firingFrequency, "The firing frequency must be above 0 Hz.");
        int frames = FramesOf(seconds, sampleRate);
        float len = (float)frames / sampleRate;
        float f = MathF.Max(1, MathF.Round(firingFrequency * len)) / len;
        float wobble = MathF.Max(1, MathF.Round(3f * len)) / len;
        return Generate("engine", seconds, sampleRate, (t, _) =>
        {
            float w = 2 * MathF.PI * t;
            float firing = MathF.Sin(w * f) + 0.5f * MathF.Sin(w * 2 * f) + 0.3f * MathF.Sin(w * 3 * f) + 0.15f * MathF.Sin(w * 5 * f);
            float throb = 0.8f + 0.2f * MathF.Sin(w * wobble);
            return volume * 0.5f * firing * throb;
        });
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
