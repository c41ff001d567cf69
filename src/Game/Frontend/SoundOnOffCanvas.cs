namespace Game;

/// <summary>
/// The sound switch: the saved "Sound" setting applied to the master volume, and its two pictures.
/// <see cref="onTexture"/> shows while the sound is off, <see cref="OffTexture"/> while it is on.
/// </summary>
public class SoundOnOffCanvas : Component
{
    public GameObject? onTexture;
    public GameObject? OffTexture;

    public override void Awake()
    {
        FirstTimeSoundOn();
        CheckSound();
    }

    /// <summary>The first run of the program always starts with the sound on.</summary>
    public void FirstTimeSoundOn()
    {
        if (SavedKeys.ReadInt(SavedKeys.OneTimeSoundCheck) != 0) return;
        Log.Write("SoundOn");
        KeyValueStore.SetString(SavedKeys.Sound, SavedKeys.SoundOn);
        KeyValueStore.SetInt(SavedKeys.OneTimeSoundCheck, 1);
        AudioListener.Volume = 1;
    }

    public void CheckSound()
    {
        if (!IsOn) Show(volume: 0, offPicture: true);
        else Show(volume: 1, offPicture: false);
    }

    public void SwitchSound()
    {
        if (!IsOn)
        {
            Show(volume: 1, offPicture: false);
            Log.Write("On");
            KeyValueStore.SetString(SavedKeys.Sound, SavedKeys.SoundOn);
        }
        else
        {
            Show(volume: 0, offPicture: true);
            KeyValueStore.SetString(SavedKeys.Sound, SavedKeys.SoundOff);
            Log.Write("Off");
        }
    }

    public void Musicon() => SwitchSound();

    /// <summary>
    /// The saved switch put into effect at the start of a run, before anything is heard, whatever scene the run
    /// opens in. A first run, with nothing saved, is heard: the menu and the switch save "On" for it.
    /// </summary>
    public static void ApplySaved() => AudioListener.Volume = !KeyValueStore.HasKey(SavedKeys.Sound) || IsOn ? 1 : 0;

    /// <summary>Sound is on exactly when the saved text is "On"; anything else, nothing included, is off.</summary>
    public static bool IsOn => KeyValueStore.GetString(SavedKeys.Sound) == SavedKeys.SoundOn;

    void Show(float volume, bool offPicture)
    {
        AudioListener.Volume = volume;
        onTexture?.SetActive(offPicture);
        OffTexture?.SetActive(!offPicture);
    }
}
