using System.Globalization;

namespace Game;

/// <summary>
/// The level countdown, on the object of its heads-up label: counts the level's time down in minutes and
/// seconds, blinks the label between two colours in the last five seconds, keeps the controller told of the
/// time left, and fails the level when the time is used up. It stops once the level's result is decided.
/// </summary>
public class GameTimerHandler : Component
{
    /// <summary>From this many seconds left the label blinks.</summary>
    public const float WarningSeconds = 5;

    static GameTimerHandler? instance;
    public static GameTimerHandler? Instance { get => SceneSingleton.Get(ref instance); set => instance = value; }

    /// <summary>Seconds left; replaced at start by the level's time limit.</summary>
    public float mf_LevelCompleteTimer = 180;
    /// <summary>Blinking has begun; it never stops.</summary>
    public bool isColorChange;
    /// <summary>Colour of the next change: 0 the alert colour, 1 the base colour.</summary>
    public int colorVal;
    float _fColorChnageTime = 1;
    float _fColorChnageTimeCu = 1;
    public Color BaseColor = Color.White;
    public Color AlertColor = new(1f, 0.25f, 0.2f);
    public int min;
    public int sec;

    UiText? label;
    int shownMin = int.MinValue, shownSec = int.MinValue;

    /// <summary>Seconds between colour changes while blinking.</summary>
    public float BlinkInterval => _fColorChnageTime;

    public override void Start() => StartCountDown();

    /// <summary>Loads the level's time limit and writes the label.</summary>
    public void StartCountDown()
    {
        label = GetComponent<UiText>();
        var goods = GoodsHandler.Instance;
        if (goods is not null) mf_LevelCompleteTimer = goods.mTime;
        else Log.Write($"GameTimerHandler: no GoodsHandler in \"{SceneLoader.CurrentSceneName}\"; counting down from {mf_LevelCompleteTimer} s.");
        WriteLabel();
    }

    public override void Update()
    {
        // Behind a result screen the clock shows the time the result was decided with, the time its bonus pays for.
        if (GameHandler.Instance is { ResultDecided: true })
        {
            if (label is not null) label.HoldsStill = true;
            return;
        }
        float dt = Time.DeltaTime;
        mf_LevelCompleteTimer -= dt;
        if (mf_LevelCompleteTimer <= 0)
        {
            Log.Write("GameOver");
            GameHandler.Instance?.SetToCurrentScreen(GameHandler.ScreenFailed);
            Enabled = false; // this frame is the last; the label below still shows where the clock stopped
        }

        if (mf_LevelCompleteTimer <= WarningSeconds && !isColorChange) isColorChange = true;
        if (isColorChange)
        {
            _fColorChnageTimeCu += dt;
            if (_fColorChnageTimeCu >= _fColorChnageTime)
            {
                if (label is not null) label.Color = colorVal != 0 ? BaseColor : AlertColor;
                _fColorChnageTimeCu = 0;
                colorVal++;
                if (colorVal > 1) colorVal = 0;
            }
        }

        var handler = GameHandler.Instance;
        if (handler is not null) handler.levelCompleteTime = mf_LevelCompleteTimer;

        int c = (int)MathF.Ceiling(mf_LevelCompleteTimer);
        min = c / 60;
        sec = c % 60;
        WriteLabel();
    }

    void WriteLabel()
    {
        if (label is null || (min == shownMin && sec == shownSec)) return;
        shownMin = min;
        shownSec = sec;
        label.Text = Clock(min, sec);
    }

    /// <summary>"02:05"; a negative part keeps its sign ("00:-01").</summary>
    public static string Clock(int minutes, int seconds) => minutes.ToString("00", CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture);
}
