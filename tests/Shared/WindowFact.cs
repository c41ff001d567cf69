namespace Tests.Shared;

/// <summary>What a window test needs of the machine's sound.</summary>
public enum WindowSound
{
    /// <summary>Whatever is there.</summary>
    Any,
    /// <summary>A sound server to play into and the tools to record and measure it.</summary>
    Recorded,
    /// <summary>No sound card and no sound server the program could find.</summary>
    None,
}

/// <summary>
/// A test of the real program in a window on a virtual display (<see cref="GameWindow"/>), skipped with the reason
/// where the machine cannot run it: it needs xvfb-run and xdotool, the tools in <see cref="Needs"/>, the program
/// built, and what <see cref="Sound"/> asks. Where .ci/run requires the recorded tests, a missing piece fails them
/// instead.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public string[] Needs { get; set; } = [];
    public WindowSound Sound { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowMachine.Lacks(Needs, Sound);
        set => base.Skip = value;
    }
}

/// <summary>A table of cases that runs only where <see cref="WindowFactAttribute"/> runs.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public string[] Needs { get; set; } = [];
    public WindowSound Sound { get; set; }

    public override string? Skip
    {
        get => base.Skip ?? WindowMachine.Lacks(Needs, Sound);
        set => base.Skip = value;
    }
}

static class WindowMachine
{
    static readonly string[] Window = ["xvfb-run", "xdotool"];
    static readonly string[] Recording = ["xev", "parec", "pacat", "pactl", "sox", "timeout"];

    /// <summary>Set by .ci/run: the recorded tests must run.</summary>
    public static bool RecordedRequired => Environment.GetEnvironmentVariable("FARM_TRACTOR_RECORDED") == "required";

    /// <summary>Why a test cannot run here, but for a recorded test where .ci/run requires it: that one runs, and fails.</summary>
    public static string? Lacks(string[] needs, WindowSound sound) =>
        Why(needs, sound) is { } why && !(sound == WindowSound.Recorded && RecordedRequired) ? why : null;

    /// <summary>Why the machine cannot run a window test that needs <paramref name="needs"/> and <paramref name="sound"/>, or null.</summary>
    public static string? Why(string[] needs, WindowSound sound) =>
        Machine.Lacks(Window.Concat(needs).Concat(sound == WindowSound.Recorded ? Recording : []))
            ?? (File.Exists(GameWindow.Program) ? null : $"the program is not built at {GameWindow.Program}")
            ?? sound switch
            {
                WindowSound.Recorded when Machine.Run("pactl", ["info"], timeoutMs: 5000).Code != 0
                    => "no sound server is running (.ci/run starts one: pulseaudio with a null sink)",
                WindowSound.None when SoundDeviceHere is { } device => $"this machine has {device}, which the program would find",
                _ => null,
            };

    /// <summary>A sound device that no environment can hide from the program: a card, or a server of the user or the system.</summary>
    static string? SoundDeviceHere
    {
        get
        {
            var cards = File.Exists("/proc/asound/cards") ? File.ReadAllText("/proc/asound/cards") : "";
            if (cards.Split('\n').Any(l => l.TrimStart().Length > 0 && char.IsDigit(l.TrimStart()[0]))) return "a sound card";
            string uid = Machine.Run("id", ["-u"]).Out.Trim();
            foreach (var socket in new[] { $"/run/user/{uid}/pulse/native", "/run/pulse/native", "/var/run/pulse/native" })
                if (File.Exists(socket)) return "a sound server at " + socket;
            return null;
        }
    }
}
