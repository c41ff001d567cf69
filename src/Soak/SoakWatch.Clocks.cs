using System.Text.RegularExpressions;

namespace Soak;

public sealed partial class SoakWatch
{
    /// <summary>One clock label on the screen: what it showed last, how often it changed, and for how long it has not.</summary>
    sealed class ClockTrack(string text)
    {
        public string Text = text;
        public int Changes;
        public float Still;
    }

    readonly Dictionary<UiText, ClockTrack> clocks = new(ReferenceEqualityComparer.Instance);

    /// <summary>"02:35", "0:07", "00:-01": minutes and seconds, as a countdown or a run clock shows them.</summary>
    [GeneratedRegex(@"^\s*-?\d{1,3}:-?\d{2}\s*$")]
    private static partial Regex ClockText();

    /// <summary>Whether a label's text reads as a clock.</summary>
    public static bool LooksLikeClock(string text) => text.Length <= 12 && ClockText().IsMatch(text);

    /// <summary>
    /// A clock that has ticked on this visit and then shows the same time for too long while the game runs (not
    /// paused) has stopped: a player sees a countdown that no longer counts. One that reached zero is done.
    /// </summary>
    void CheckClocks()
    {
        var texts = runtime!.Gui.ShownTexts;
        bool running = runtime.Clock.TimeScale > 0;
        float dt = runtime.Clock.UnscaledDeltaTime;
        for (int i = 0; i < texts.Count; i++)
        {
            var label = texts[i];
            string text = label.Text;
            if (label.HoldsStill || !LooksLikeClock(text)) continue;
            if (!clocks.TryGetValue(label, out var c))
            {
                clocks[label] = new ClockTrack(text);
                continue;
            }
            if (!string.Equals(c.Text, text, StringComparison.Ordinal))
            {
                c.Text = text;
                c.Changes++;
                c.Still = 0;
                continue;
            }
            if (!running) continue;
            c.Still += dt;
            if (c.Changes >= 2 && c.Still >= limits.StuckClockSeconds && !ReadsZero(text))
            {
                Raise(SoakFaultKind.StuckClock,
                    $"the clock '{ScreenTargets.PathOf(label.GameObject)}' has shown {text.Trim()} for {c.Still:0} s while the game runs (time scale {runtime.Clock.TimeScale:0.##})",
                    lastFrame);
                return;
            }
        }
    }

    static bool ReadsZero(string text)
    {
        foreach (char ch in text)
            if (char.IsAsciiDigit(ch) && ch != '0') return false;
        return true;
    }
}
