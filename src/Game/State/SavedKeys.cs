namespace Game;

/// <summary>The value type a saved key holds.</summary>
public enum SavedKeyType { Int, String }

/// <summary>One saved key: its name, type, what an absent key reads as, and what its values mean.</summary>
public sealed record SavedKey(string Name, SavedKeyType Type, string WhenAbsent, string Format);

/// <summary>
/// Everything the game keeps between runs, in one place. Keys are exact texts, letter case included; ints are
/// 32-bit signed. A store written by one build must read the same in another, so names and formats never change.
/// Every access goes to the store when it is needed; nothing here caches a value.
/// </summary>
public static class SavedKeys
{
    public const string Score = "Score";
    public const string LevelsUnlocked = "LevelsUnlocked";
    public const string SetToDefaultPurchased = "SetToDefaultPurchased";
    public const string PUR_ID = "PUR_ID";
    public const string Sound = "Sound";
    public const string OneTimeSoundCheck = "OneTimeSoundCheck";
    public const string isFirstTime = "isFirstTime";
    public const string health = "health";
    /// <summary>The player's master volume, a whole percent from 0 to 100; absent means 100.</summary>
    public const string MasterVolume = "MasterVolume";
    /// <summary>The player's graphics quality (see <see cref="Engine.GraphicsQuality"/>); absent means Auto.</summary>
    public const string Graphics = "Graphics";
    /// <summary>1 full screen, 0 in a window; absent keeps the window.</summary>
    public const string FullScreen = "FullScreen";
    /// <summary>The window's size in pixels out of full screen; absent (either) means the default size.</summary>
    public const string WindowWidth = "WindowWidth", WindowHeight = "WindowHeight";
    /// <summary>1 with vsync, 0 without (then "FrameCap" caps the rate); absent means vsync.</summary>
    public const string VSync = "VSync";
    /// <summary>Frames a second at most without vsync, 0 for no cap.</summary>
    public const string FrameCap = "FrameCap";
    /// <summary>1 (or absent): the game pauses and goes quiet when the player leaves its window; 0: it runs on.</summary>
    public const string PauseWhenAway = "PauseWhenAway";

    /// <summary>The ownership list of a first visit to the vehicle selection: vehicle 0 owned, seven more not.</summary>
    public const string InitialPurchaseList = "1#0#0#0#0#0#0#0";
    public const string SoundOn = "On";
    public const string SoundOff = "Off";

    /// <summary>Every key the game saves: the fixed ones, then each level's results, as many as the content has levels.</summary>
    public static IReadOnlyList<SavedKey> All => [.. Fixed, .. LevelResultKeys()];

    static readonly SavedKey[] Fixed =
    [
        new(Score, SavedKeyType.Int, "0", "Accumulated score, which is also the coin balance."),
        new(LevelsUnlocked, SavedKeyType.Int, "0", "Highest level number open for play; level 1 is always open; completing the last level stores one past it; never decreases."),
        new(SetToDefaultPurchased, SavedKeyType.Int, "0", "1 once the initial ownership list has been stored, else 0."),
        new(PUR_ID, SavedKeyType.String, "absent: empty ownership list", "One \"1\" (owned) or \"0\" per vehicle index from 0, joined by single '#'; first value " + InitialPurchaseList + "."),
        new(Sound, SavedKeyType.String, "\"\" (muted)", "\"On\" or \"Off\"; sound is on exactly when the value is \"On\"."),
        new(OneTimeSoundCheck, SavedKeyType.Int, "0", "1 once the sound switch has forced \"Sound\" to \"On\" the first time."),
        new(isFirstTime, SavedKeyType.Int, "absent", "Marker of a first start: only its presence matters; written as 1."),
        new(health, SavedKeyType.Int, "absent", "Written as 3 by the pause menu's Retry; nothing reads it."),
        new(MasterVolume, SavedKeyType.Int, "100", "The master volume in whole percent, 0 to 100, set by the settings page's slider; how loud the game is while \"Sound\" is \"On\"."),
        new(Graphics, SavedKeyType.Int, "0 (Auto)", "The graphics quality set on the settings page: 0 Auto, 1 High, 2 Medium, 3 Low; any other value plays as Auto."),
        new(FullScreen, SavedKeyType.Int, "absent: in a window", "1 full screen, 0 in a window; set by the settings page, F11 and Alt+Enter; applied at every start."),
        new(WindowWidth, SavedKeyType.Int, "absent: 1280", "The window's width in pixels out of full screen, chosen on the settings page."),
        new(WindowHeight, SavedKeyType.Int, "absent: 800", "The window's height in pixels out of full screen, chosen on the settings page."),
        new(VSync, SavedKeyType.Int, "absent: 1", "1: frames keep to the display's rate (vsync); 0: \"FrameCap\" sets the rate."),
        new(FrameCap, SavedKeyType.Int, "absent: 60", "Without vsync, frames a second at most (30 to 1000), or 0 for no cap."),
        new(PauseWhenAway, SavedKeyType.Int, "absent: 1", "1: a level pauses and the game goes quiet while its window has lost the focus or is minimised; 0: it runs on."),
    ];

    /// <summary>Each of the content's levels' results (<see cref="LevelResults"/>): its medal, best score and fastest time.</summary>
    static IEnumerable<SavedKey> LevelResultKeys()
    {
        for (int n = 1; n <= Catalog.Levels; n++)
        {
            yield return new(LevelResults.MedalKey(n), SavedKeyType.Int, "0 (none)", $"The best medal won on level {n}: 1 bronze, 2 silver, 3 gold; never goes down.");
            yield return new(LevelResults.BestScoreKey(n), SavedKeyType.Int, "0", $"The best score of a completed run of level {n}.");
            yield return new(LevelResults.BestTimeKey(n), SavedKeyType.Int, "absent: none", $"The fastest completed run of level {n}, in hundredths of a second.");
        }
    }

    /// <summary>Level <paramref name="level"/> (1 and on) is open for play.</summary>
    public static bool IsLevelOpen(int level) => level <= 1 || ReadInt(LevelsUnlocked) >= level;

    /// <summary>
    /// Adds <paramref name="amount"/> to the saved score and returns the sum stored. The sum stops at the ends of
    /// the 32-bit range instead of wrapping, so a long career never turns the balance negative. The store adds in
    /// one step, so a second copy of the game finishing a level at the same moment keeps its coins too.
    /// </summary>
    public static int AddToScore(int amount) => KeyValueStore.AddToInt(Score, amount);

    /// <summary>Opens every level up to <paramref name="level"/>; never lowers what is already open, whatever
    /// another copy of the game opens meanwhile.</summary>
    public static void UnlockUpTo(int level) => KeyValueStore.RaiseInt(LevelsUnlocked, level);

    // Each damaged value is reported once a run, not on every read.
    static readonly HashSet<string> reported = new(StringComparer.Ordinal);

    /// <summary>
    /// An int key as the game means it: absent reads 0. A store edited by hand can hold text where a number
    /// belongs; a text that is a whole number ("1200") is read as that number, anything else counts as 0, and
    /// either way the log says so once. The next save of the key writes a proper number.
    /// </summary>
    public static int ReadInt(string key) => ReadInt(key, null, 0, "");

    /// <summary>
    /// An int key that holds one of a few meanings, read as <see cref="ReadInt(string)"/> reads: a saved value
    /// (or whole-number text) that <paramref name="valid"/> refuses counts as <paramref name="fallback"/>, and the
    /// log says once what it held and that it counts as <paramref name="fallbackName"/>. Absent still reads 0.
    /// </summary>
    /// <param name="meaning">What a value should be, as the log line says it: "a graphics quality".</param>
    public static int ReadInt(string key, Func<int, bool>? valid, int fallback, string fallbackName, string meaning = "a value the game knows")
    {
        int value = KeyValueStore.GetInt(key);
        // An int-typed 0 and an empty text both read as "" here: both mean 0.
        string text = value == 0 ? KeyValueStore.GetString(key) : "";
        // Nothing saved is no value the game never saves, whatever 0 would mean.
        if (value == 0 && text.Length == 0 && !KeyValueStore.HasKey(key)) return 0;
        bool isText = text.Length > 0;
        bool isNumber = !isText || int.TryParse(text.Trim(), System.Globalization.NumberStyles.AllowLeadingSign,
            System.Globalization.CultureInfo.InvariantCulture, out value);
        if (!isNumber) value = 0;
        bool refused = valid is not null && (!isNumber || !valid(value));
        if (!refused && !isText) return value;
        string held = isText ? (isNumber ? $"the text \"{Shown(text)}\"" : $"\"{Shown(text)}\"") : value.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (reported.Add(key + "\n" + (isText ? text : held)))
            Log.Write(refused
                ? $"Saved \"{key}\" holds {held}, which is not {meaning}; it counts as {fallbackName}."
                : isNumber
                    ? $"Saved \"{key}\" holds the text \"{Shown(text)}\" instead of a number; it is read as {value}."
                    : $"Saved \"{key}\" holds \"{Shown(text)}\", which is not a whole number the game can hold; it counts as 0.");
        return refused ? fallback : isNumber ? value : 0;
    }

    // A hand-edited value can be megabytes long, or hold a line break; the log needs only enough to recognise it,
    // on one line of its own.
    internal static string Shown(string text) => Printable.Shorten(text, 40);
}
