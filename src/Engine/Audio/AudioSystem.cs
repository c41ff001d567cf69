namespace Engine;

/// <summary>
/// The sound device, or silence. The audio system keeps time and decides when a voice ends; a backend only
/// starts, adjusts and stops voices. Main thread only; nothing here may throw for want of a device.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>True when sound really comes out.</summary>
    bool IsReady { get; }
    /// <summary>Starts a voice of the clip and returns its id (above 0), or 0 when it cannot play.</summary>
    int Play(AudioClip clip, float volume, float pitch, bool loop);
    void SetVolume(int voice, float volume);
    void SetPitch(int voice, float pitch);
    /// <summary>Where the voice sits between the speakers: -1 left, 0 in the middle, 1 right.</summary>
    void SetPan(int voice, float pan);
    /// <summary>Stops a voice and frees it; an unknown id is ignored.</summary>
    void Stop(int voice);
    /// <summary>Once a frame: keeps streamed voices fed.</summary>
    void Update();
}

/// <summary>A voice the silent backend would be playing.</summary>
public sealed class SilentVoice
{
    internal SilentVoice(int id, AudioClip clip, float volume, float pitch, bool loop)
    {
        Id = id; Clip = clip; Volume = volume; Pitch = pitch; Loop = loop;
    }
    public int Id { get; }
    public AudioClip Clip { get; }
    public float Volume { get; internal set; }
    public float Pitch { get; internal set; }
    /// <summary>-1 left, 0 in the middle, 1 right.</summary>
    public float Pan { get; internal set; }
    public bool Loop { get; }
}

/// <summary>No device: every sound plays silently and without errors, and what would be heard is kept for tests.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    readonly List<SilentVoice> voices = new();
    int next;

    public bool IsReady => false;
    /// <summary>The voices that would be sounding now.</summary>
    public IReadOnlyList<SilentVoice> Voices => voices;
    /// <summary>Voices started since the backend was made.</summary>
    public int Started { get; private set; }

    public int Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Started++;
        var v = new SilentVoice(++next, clip, volume, pitch, loop);
        voices.Add(v);
        return v.Id;
    }

    public void SetVolume(int voice, float volume) { if (Find(voice) is { } v) v.Volume = volume; }
    public void SetPitch(int voice, float pitch) { if (Find(voice) is { } v) v.Pitch = pitch; }
    public void SetPan(int voice, float pan) { if (Find(voice) is { } v) v.Pan = pan; }

    public void Stop(int voice)
    {
        for (int i = 0; i < voices.Count; i++)
            if (voices[i].Id == voice) { voices.RemoveAt(i); return; }
    }

    public void Update() { }
    public void Dispose() => voices.Clear();

    SilentVoice? Find(int id)
    {
        foreach (var v in voices) if (v.Id == id) return v;
        return null;
    }
}

/// <summary>
/// The runtime's audio: the master volume and the player's volume, which live as long as the runtime and so hold
/// across scene loads, and the sources playing. Playback time runs on real (unscaled) time. Main thread only.
/// </summary>
public sealed class AudioSystem
{
    /// <summary>Seconds a sound of the game's world takes to fade out when the game pauses, and back in.</summary>
    public const float PauseFade = 0.15f;

    /// <summary>A one-shot whose source went with its scene, left to finish.</summary>
    struct Ringing
    {
        public AudioClip Clip;
        public int Voice;
        public float Left, Pitch, Volume, AppliedVolume, PauseGain;
        public bool PausesWithGame;
    }

    readonly Runtime runtime;
    readonly List<AudioSource> playing = new();
    readonly List<Ringing> ringing = new(16);
    float master = 1f, player = 1f, hush = 1f;

    internal AudioSystem(Runtime runtime, IAudioBackend backend) { this.runtime = runtime; Backend = backend; }

    public IAudioBackend Backend { get; }

    /// <summary>0 silent to 1 full, held within that range: the game's sound switch.</summary>
    public float MasterVolume
    {
        get => master;
        set
        {
            if (float.IsNaN(value)) { runtime.Log.Write("Master volume NaN ignored; it stays at " + master + "."); return; }
            master = MathUtil.Clamp01(value);
        }
    }

    /// <summary>
    /// The player's own level, 0 to 1, on top of <see cref="MasterVolume"/>: the switch says whether the game
    /// is heard at all, this how loud.
    /// </summary>
    public float PlayerVolume
    {
        get => player;
        set
        {
            if (float.IsNaN(value)) { runtime.Log.Write("Player volume NaN ignored; it stays at " + player + "."); return; }
            player = MathUtil.Clamp01(value);
        }
    }

    /// <summary>
    /// Every sound, the world's and the menus' alike, fades out (over <see cref="PauseFade"/>) while this is set
    /// and back in when it clears: the player has left the window. The volumes themselves are not touched.
    /// </summary>
    public bool Hushed { get; set; }

    /// <summary>Sources playing now.</summary>
    public int PlayingCount => playing.Count;
    /// <summary>One-shots still sounding after their source was destroyed.</summary>
    public int RingingCount => ringing.Count;

    bool Paused => runtime.Clock.TimeScale == 0;

    /// <summary>Voices of <paramref name="clip"/> sounding now, ringing ones included.</summary>
    public int CountPlaying(AudioClip clip)
    {
        int n = 0;
        for (int i = 0; i < playing.Count; i++) if (playing[i].PlayingClip == clip) n++;
        for (int i = 0; i < ringing.Count; i++) if (ringing[i].Clip == clip) n++;
        return n;
    }

    internal void Play(AudioSource s)
    {
        if (s.IsDestroyed || s.IsDestroying) return;
        if (s.Clip is null)
        {
            runtime.Log.Write($"Audio source on '{s.GameObject.Name}' has no clip to play.");
            return;
        }
        if (!s.IsActiveAndEnabled)
        {
            runtime.Log.Write($"Audio source on '{s.GameObject.Name}' cannot play while it is inactive.");
            return;
        }
        Stop(s);
        // A world sound started while the game is paused stays silent until it runs again.
        s.PauseGain = s.PausesWithGame && Paused ? 0 : 1;
        float vol = Effective(s);
        s.Voice = Backend.Play(s.Clip, vol, s.Pitch, s.Loop);
        s.AppliedVolume = vol;
        s.AppliedPitch = s.Pitch;
        s.AppliedPan = s.Pan;
        if (s.Pan != 0) Backend.SetPan(s.Voice, s.Pan);
        s.PlayingLoop = s.Loop;
        s.PlayingClip = s.Clip;
        s.Time = 0;
        s.StartedFrame = runtime.Clock.FrameCount;
        s.IsPlaying = true;
        playing.Add(s);
    }

    internal void Stop(AudioSource s)
    {
        if (!s.IsPlaying) return;
        int i = playing.IndexOf(s);
        if (i >= 0) RemoveAt(i);
    }

    /// <summary>
    /// The source's object is being destroyed: a one-shot plays on to its end (the click of a button that
    /// changes the scene is still heard); a loop stops.
    /// </summary>
    internal void Release(AudioSource s)
    {
        if (!s.IsPlaying) return;
        int i = playing.IndexOf(s);
        if (i < 0) return;
        float left = s.PlayingClip!.Length - s.Time;
        if (s.PlayingLoop || s.Voice == 0 || left <= 0) { RemoveAt(i); return; }
        ringing.Add(new Ringing
        {
            Clip = s.PlayingClip!, Voice = s.Voice, Left = left, Pitch = s.AppliedPitch, Volume = s.Mute ? 0 : s.Volume,
            AppliedVolume = s.AppliedVolume, PauseGain = s.PauseGain, PausesWithGame = s.PausesWithGame,
        });
        s.Voice = 0; // the voice is the ringing one's now
        RemoveAt(i);
    }

    float Effective(AudioSource s) => s.Mute ? 0 : s.Volume * master * player * hush * s.PauseGain;

    static float Fade(float gain, bool paused, float dt) =>
        paused ? MathF.Max(0, gain - dt / PauseFade) : MathF.Min(1, gain + dt / PauseFade);

    internal void Update()
    {
        float dt = runtime.Clock.UnscaledDeltaTime;
        long frame = runtime.Clock.FrameCount;
        bool paused = Paused;
        hush = Fade(hush, Hushed, dt);
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed) { RemoveAt(i); continue; }
            // A sound counts from the frame after it was started.
            if (s.StartedFrame != frame)
            {
                float len = s.PlayingClip!.Length;
                s.Time += dt * s.AppliedPitch;
                if (s.Time >= len)
                {
                    if (!s.PlayingLoop) { s.Time = len; RemoveAt(i); continue; }
                    s.Time = len > 0 ? s.Time % len : 0;
                }
                if (s.PausesWithGame) s.PauseGain = Fade(s.PauseGain, paused, dt);
            }
            float vol = Effective(s);
            if (vol != s.AppliedVolume) { Backend.SetVolume(s.Voice, vol); s.AppliedVolume = vol; }
            if (s.Pitch != s.AppliedPitch) { Backend.SetPitch(s.Voice, s.Pitch); s.AppliedPitch = s.Pitch; }
            if (s.Pan != s.AppliedPan) { Backend.SetPan(s.Voice, s.Pan); s.AppliedPan = s.Pan; }
        }
        for (int i = ringing.Count - 1; i >= 0; i--)
        {
            var r = ringing[i];
            r.Left -= dt * r.Pitch;
            if (r.Left <= 0)
            {
                Backend.Stop(r.Voice);
                ringing[i] = ringing[^1];
                ringing.RemoveAt(ringing.Count - 1);
                continue;
            }
            if (r.PausesWithGame) r.PauseGain = Fade(r.PauseGain, paused, dt);
            float vol = r.Volume * master * player * hush * r.PauseGain;
            if (vol != r.AppliedVolume) { Backend.SetVolume(r.Voice, vol); r.AppliedVolume = vol; }
            ringing[i] = r;
        }
        Backend.Update();
    }

    void RemoveAt(int i)
    {
        var s = playing[i];
        // Order does not matter: fill the hole with the last one.
        playing[i] = playing[^1];
        playing.RemoveAt(playing.Count - 1);
        if (s.Voice != 0) Backend.Stop(s.Voice);
        s.Voice = 0;
        s.IsPlaying = false;
    }
}
