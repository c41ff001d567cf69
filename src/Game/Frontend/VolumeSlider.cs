using System.Globalization;

namespace Game;

/// <summary>
/// The master volume slider beside the sound switch. The switch says whether the game is heard; the slider,
/// how loud. Saved under "MasterVolume" as a whole percent, so the "Sound" key keeps its meaning.
/// </summary>
public class VolumeSlider : Component
{
    public const int Full = 100;

    /// <summary>The slider; its handle shows the level in percent.</summary>
    public UiSlider? slider;

    public override void Awake()
    {
        int percent = ReadSaved();
        AudioListener.PlayerVolume = percent / 100f;
        if (slider is not null)
        {
            slider.Steps = 20;
            slider.Value = percent / 100f;
            slider.ValueChanged += Moved;
        }
        ShowPercent(percent);
    }

    public override void OnDestroy()
    {
        if (slider is not null) slider.ValueChanged -= Moved;
    }

    void Moved(float value) => SetVolume((int)MathF.Round(value * 100));

    /// <summary>Sets, applies and saves the level, 0 to 100 percent.</summary>
    public void SetVolume(int percent)
    {
        percent = Math.Clamp(percent, 0, Full);
        AudioListener.PlayerVolume = percent / 100f;
        KeyValueStore.SetInt(SavedKeys.MasterVolume, percent);
        if (slider is not null) slider.Value = percent / 100f;
        ShowPercent(percent);
    }

    void ShowPercent(int percent)
    {
        if (slider is not null) slider.Text = percent.ToString(CultureInfo.InvariantCulture) + "%";
    }

    /// <summary>Puts the saved level into effect: at the start of a run, before anything is heard.</summary>
    public static void ApplySaved() => AudioListener.PlayerVolume = ReadSaved() / 100f;

    /// <summary>
    /// The saved level in percent: 100 when never set. A damaged value (not a number, or beyond 0 to 100) is
    /// said once in the log and put right in the store, so the player keeps a usable volume and hears the game.
    /// </summary>
    public static int ReadSaved()
    {
        const string key = SavedKeys.MasterVolume;
        if (!KeyValueStore.HasKey(key)) return Full;
        // A number stored as text reads as that number (the reader says so); other text is no level at all.
        string text = KeyValueStore.GetString(key).Trim();
        if (text.Length > 0 && !int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out _))
            return Repair(key, $"Saved \"{key}\" holds \"{Printable.Shorten(text, 40)}\", not a volume from 0 to 100; it plays at {Full}.", Full);
        int value = SavedKeys.ReadInt(key);
        if (text.Length > 0 && value is >= 0 and <= Full) KeyValueStore.SetInt(key, value);
        if (value is < 0 or > Full)
        {
            int kept = Math.Clamp(value, 0, Full);
            return Repair(key, $"Saved \"{key}\" holds {value.ToString(CultureInfo.InvariantCulture)}, beyond 0 to 100; it plays at {kept}.", kept);
        }
        return value;
    }

    static int Repair(string key, string line, int value)
    {
        Log.Write(line);
        KeyValueStore.SetInt(key, value);
        return value;
    }
}
