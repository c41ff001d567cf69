namespace Engine;

/// <summary>
/// Plays a clip on its object. Playback runs on real time (a paused game still sounds, unless the source
/// <see cref="PausesWithGame"/>) and stops when the component is disabled or its object deactivated. When the
/// object is destroyed a loop stops and a one-shot plays on to its end. <see cref="Loop"/> is read when playing starts.
/// </summary>
public sealed class AudioSource : Component
{
    float volume = 1f, pitch = 1f;
    bool autoPlayed;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1, times the master volume.</summary>
    public float Volume
    {
        get => volume;
        set { if (!float.IsNaN(value)) volume = MathUtil.Clamp01(value); }
    }

    /// <summary>Playback rate: 1 as recorded, 2 an octave up and twice as fast. Held within 0.05..4.</summary>
    public float Pitch
    {
        get => pitch;
        set { if (!float.IsNaN(value)) pitch = Math.Clamp(value, MinPitch, MaxPitch); }
    }

    public const float MinPitch = 0.05f, MaxPitch = 4f;

    /// <summary>Where the sound sits between the speakers: -1 left, 0 in the middle (the default), 1 right.</summary>
    public float Pan
    {
        get => pan;
        set { if (!float.IsNaN(value)) pan = Math.Clamp(value, -1f, 1f); }
    }
    float pan;

    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Start playing when the object becomes active. Off unless set.</summary>
    public bool PlayOnAwake { get; set; }
    /// <summary>
    /// A sound of the game's world (an engine, a knock) rather than of its menus: it fades out while the time
    /// scale is 0 and back in when the game runs again. Off unless set.
    /// </summary>
    public bool PausesWithGame { get; set; }

    public bool IsPlaying { get; internal set; }
    /// <summary>Seconds into the clip.</summary>
    public float Time { get; internal set; }

    // Playback, kept by the audio system.
    internal int Voice;
    internal long StartedFrame;
    internal bool PlayingLoop;
    // The clip sounding, which stays even if Clip is changed while it plays.
    internal AudioClip? PlayingClip;
    internal float AppliedVolume, AppliedPitch, AppliedPan, PauseGain = 1;

    /// <summary>Plays the clip from its start, cutting off what this source was playing.</summary>
    public void Play() => Runtime.Audio.Play(this);

    public void Stop() => Runtime.Audio.Stop(this);

    public override void OnEnable()
    {
        if (!PlayOnAwake || Clip is null) return;
        Play();
        autoPlayed = true;
    }

    public override void Start()
    {
        // Made in code, a source gets its clip and flags just after it was added: catch up on its first frame.
        if (PlayOnAwake && !autoPlayed && Clip is not null && !IsPlaying) Play();
        autoPlayed = true;
    }

    public override void OnDisable()
    {
        if (IsDestroying) Runtime.Audio.Release(this); else Stop();
        autoPlayed = false;
    }

    public override void OnDestroy() => Runtime.Audio.Release(this);
}

/// <summary>Game code's master volume: 0 silent to 1 full, for the whole run.</summary>
public static class AudioListener
{
    /// <summary>The sound switch: 1 heard, 0 silent.</summary>
    public static float Volume
    {
        get => Runtime.Current.Audio.MasterVolume;
        set => Runtime.Current.Audio.MasterVolume = value;
    }

    /// <summary>How loud the player wants the game, 0 to 1, on top of <see cref="Volume"/>.</summary>
    public static float PlayerVolume
    {
        get => Runtime.Current.Audio.PlayerVolume;
        set => Runtime.Current.Audio.PlayerVolume = value;
    }

    /// <summary>Every sound faded out while set: the player has left the window.</summary>
    public static bool Hushed
    {
        get => Runtime.Current.Audio.Hushed;
        set => Runtime.Current.Audio.Hushed = value;
    }
}
