using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine;

/// <summary>The window's sound device.</summary>
public static class RaylibAudio
{
    public const string NoDeviceLine = "No sound card or sound server found; the game runs silent.";

    /// <summary>
    /// Opens the sound device. Where none opens (no sound card or server, no audio library), the game runs
    /// silent: a silent backend and one log line. Never throws.
    /// </summary>
    public static IAudioBackend TryOpen(GameLog log) => TryOpen(log, AudioDeviceProbe.Find());

    /// <summary>Opens the device that <paramref name="found"/> names. With null (the probe found nothing) the
    /// driver is not asked at all, so it has nothing to complain about.</summary>
    public static IAudioBackend TryOpen(GameLog log, string? found)
    {
        if (found is null)
        {
            log.Write(NoDeviceLine);
            return new SilentAudioBackend();
        }
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady())
            {
                log.Write($"Sound plays through {found}.");
                return new RaylibAudioBackend();
            }
            log.Write($"The sound device ({found}) could not be opened; the game runs silent.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            log.Write($"The sound library could not be loaded ({e.GetType().Name}); the game runs silent.");
        }
        return new SilentAudioBackend();
    }
}

/// <summary>
/// Plays clips through Raylib: a one-shot as an alias of the clip's sound (so one clip can sound several times
/// at once), a loop as a music stream over an in-memory WAV of the clip (Raylib loops it without a gap).
/// Volume and pitch arrive already combined with the master volume.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class ClipData
    {
        public Sound Sound;
        public bool HasSound;
        public byte* Wav;
        public int WavSize;
    }

    sealed class Voice
    {
        public bool IsMusic;
        public Sound Alias;
        public Music Music;
    }

    readonly Dictionary<AudioClip, ClipData> clips = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<int, Voice> voices = new();
    readonly List<Voice> streams = new();
    int next;
    bool disposed;

    // Loops are fed from the main loop, once a frame: Raylib's own buffer (1/30 s) runs dry in any frame slower
    // than that, and the engine drops out. A quarter of a second per half-buffer rides out a slow frame;
    // volume and pitch apply as the mix is made, so a longer buffer adds no delay to them.
    const int LoopBufferFrames = 5600;

    internal RaylibAudioBackend()
    {
        Raylib.SetAudioStreamBufferSizeDefault(LoopBufferFrames);
        Raylib.AttachAudioMixedProcessor(&SoftLimit);
    }

    /// <summary>Where the soft limit starts: below it the mix passes untouched.</summary>
    internal const float LimitKnee = 0.7f;

    /// <summary>
    /// The last step of the mix, on the sound device's thread: the engine, the tyres and a load landing at once
    /// can add up past full scale, which the device would clip hard into a crackle. Above the knee the peaks are
    /// bent smoothly towards full scale instead. Stateless and allocation-free.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    static void SoftLimit(void* buffer, uint frames)
    {
        // The device mixes in 32-bit float, two channels.
        var samples = new Span<float>(buffer, (int)frames * 2);
        for (int i = 0; i < samples.Length; i++) samples[i] = Limit(samples[i]);
    }

    internal static float Limit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimitKnee) return x;
        float over = (a - LimitKnee) / (1 - LimitKnee);
        return MathF.CopySign(LimitKnee + (1 - LimitKnee) * MathF.Tanh(over), x);
    }

    public bool IsReady => !disposed;

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        if (disposed) return 0;
        var data = DataOf(clip);
        var v = new Voice { IsMusic = loop };
        if (loop)
        {
            fixed (byte* ext = ".wav\0"u8) v.Music = Raylib.LoadMusicStreamFromMemory((sbyte*)ext, data.Wav, data.WavSize);
            if (!Raylib.IsMusicValid(v.Music)) return 0;
            v.Music.Looping = true;
            Raylib.SetMusicVolume(v.Music, volume);
            Raylib.SetMusicPitch(v.Music, pitch);
            Raylib.PlayMusicStream(v.Music);
            streams.Add(v);
        }
        else
        {
            if (!data.HasSound) return 0;
            v.Alias = Raylib.LoadSoundAlias(data.Sound);
            Raylib.SetSoundVolume(v.Alias, volume);
            Raylib.SetSoundPitch(v.Alias, pitch);
            Raylib.PlaySound(v.Alias);
        }
        voices[++next] = v;
        return next;
    }

    public void SetVolume(int voice, float volume)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicVolume(v.Music, volume); else Raylib.SetSoundVolume(v.Alias, volume);
    }

    public void SetPitch(int voice, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        if (v.IsMusic) Raylib.SetMusicPitch(v.Music, pitch); else Raylib.SetSoundPitch(v.Alias, pitch);
    }

    public void SetPan(int voice, float pan)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        // Raylib's pan is the left speaker's share: 1 all left, 0.5 the middle, 0 all right.
        float share = 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f);
        if (v.IsMusic) Raylib.SetMusicPan(v.Music, share); else Raylib.SetSoundPan(v.Alias, share);
    }

    public void Stop(int voice)
    {
        if (!voices.Remove(voice, out var v)) return;
        Free(v);
    }

    public void Update()
    {
        for (int i = 0; i < streams.Count; i++) Raylib.UpdateMusicStream(streams[i].Music);
    }

    void Free(Voice v)
    {
        if (v.IsMusic)
        {
            Raylib.StopMusicStream(v.Music);
            Raylib.UnloadMusicStream(v.Music);
            streams.Remove(v);
        }
        else
        {
            Raylib.StopSound(v.Alias);
            Raylib.UnloadSoundAlias(v.Alias);
        }
    }

    ClipData DataOf(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var d)) return d;
        d = new ClipData();
        fixed (short* pcm = clip.Data)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.Frames, // Raylib's frame count, whatever the field is called
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 16,
                Channels = (uint)clip.Channels,
                Data = pcm,
            };
            d.Sound = Raylib.LoadSoundFromWave(wave); // copies the samples
            d.HasSound = Raylib.IsSoundValid(d.Sound);
        }
        // The music decoder reads the WAV in place for as long as it plays: native memory that never moves.
        var bytes = WavFile(clip);
        d.WavSize = bytes.Length;
        d.Wav = (byte*)NativeMemory.Alloc((nuint)bytes.Length);
        bytes.CopyTo(new Span<byte>(d.Wav, bytes.Length));
        clips[clip] = d;
        return d;
    }

    static byte[] WavFile(AudioClip clip)
    {
        int dataBytes = clip.Data.Length * 2;
        var b = new byte[44 + dataBytes];
        var w = new BinaryWriter(new MemoryStream(b));
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)clip.Channels);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * clip.Channels * 2);
        w.Write((short)(clip.Channels * 2)); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes);
        MemoryMarshal.AsBytes(clip.Samples).CopyTo(b.AsSpan(44));
        return b;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var d in clips.Values)
        {
            if (d.HasSound) Raylib.UnloadSound(d.Sound);
            NativeMemory.Free(d.Wav);
        }
        clips.Clear();
        Raylib.DetachAudioMixedProcessor(&SoftLimit);
        Raylib.CloseAudioDevice();
    }
}
