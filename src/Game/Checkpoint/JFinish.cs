using System.Globalization;

namespace Game;

/// <summary>
/// The lap controller at the finish line of a lap course (a trigger volume). The first time the timed car
/// <see cref="who"/> crosses, the clock starts; after that a crossing counts as a lap only when every gate of
/// <see cref="ports"/> was passed in order. Each start and each counted lap hands the ghost spawner its mark,
/// so from the second lap a ghost drives the lap before. Shows the lap, the lap times and the best lap.
/// The clock counts fixed steps, the same beat the route record samples at.
/// </summary>
public sealed class JFinish : Component
{
    public Rigidbody? who;
    public List<JPort?> ports = new();
    public JSpawnGhosts? spawnGhosts;
    /// <summary>Where lap messages go; none is fine.</summary>
    public JMessages? messages;

    public bool started;
    /// <summary>Number of the gate expected next.</summary>
    public int nextPort;
    public int laps;
    public readonly List<float> lapTimes = new();
    /// <summary>Shortest lap in seconds; infinite until a lap is counted.</summary>
    public float bestLap = float.PositiveInfinity;

    /// <summary>How many lap times the board lists, newest first.</summary>
    public const int ListedLaps = 5;
    public const string ClockStartedLine = "Lap clock started at the line";
    public static readonly Rect Board = new(24, 110, 300, 34);

    int steps, lapStartStep, inside;
    readonly string?[] listLines = new string?[ListedLaps];
    int listedFor = -1, shownLap = -1, shownSeconds = -1, shownGate = int.MinValue;
    string lapText = "", timeText = "", gateText = "", bestText = "";
    readonly GuiStyle style = new() { FontSize = 26, TextColor = Color.White };
    readonly GuiStyle shade = new() { FontSize = 26, TextColor = new Color(0, 0, 0, 0.7f) };
    /// <summary>The board's backing; the scene may paint it. Dark enough that the course does not show through the figures.</summary>
    public GuiStyle panel = new() { BackgroundColor = new Color(0.10f, 0.14f, 0.08f, 0.86f) };

    /// <summary>Seconds since the clock started, and since the lap now driven began.</summary>
    public float TotalTime => started ? steps * Time.FixedDeltaTime : 0;
    public float LapTime => started ? (steps - lapStartStep) * Time.FixedDeltaTime : 0;

    public override void Start()
    {
        for (int i = 0; i < ports.Count; i++)
        {
            var p = ports[i];
            if (p is null)
            {
                Log.Write($"JFinish on '{Name}': gate {i} of the list is missing; no lap can count.");
                continue;
            }
            p.finish = this;
            p.nr = i;
        }
    }

    public override void FixedUpdate()
    {
        if (started) steps++;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (who is null || other.AttachedRigidbody != who) return;
        if (inside++ > 0) return;
        Cross();
    }

    public override void OnTriggerExit(Collider other)
    {
        if (who is not null && inside > 0 && other.AttachedRigidbody == who) inside--;
    }

    /// <summary>Where the timed car is to go next: the gate expected, or the line before the start and once every gate is passed.</summary>
    public Vector3 NextMark() => started && nextPort < ports.Count && ports[nextPort] is { } gate ? gate.Transform.Position : Transform.Position;

    /// <summary>The timed car crossed the line.</summary>
    public void Cross()
    {
        if (!started)
        {
            started = true;
            steps = lapStartStep = 0;
            messages?.Add("Go!");
            Log.Write(ClockStartedLine);
        }
        else if (nextPort >= ports.Count) CountLap();
        else
        {
            messages?.Add("Missed gate " + (nextPort + 1).ToString(CultureInfo.InvariantCulture));
            return;
        }
        spawnGhosts?.DoSpawn();
    }

    void CountLap()
    {
        foreach (var p in ports)
            if (p is not null) p.passed = false;
        nextPort = 0;
        laps++;
        float lap = (steps - lapStartStep) * Time.FixedDeltaTime;
        lapStartStep = steps;
        lapTimes.Add(lap);
        bool best = lap < bestLap;
        if (best) bestLap = lap;
        messages?.Add("Lap " + laps.ToString(CultureInfo.InvariantCulture) + "  " + FormatLap(lap));
        Log.Write(LapLine(laps, lap, best));
        if (best && laps > 1) messages?.Add("New best lap!");
    }

    /// <summary>The log's line for a counted lap: "Lap 2: 1:07.80, best".</summary>
    public static string LapLine(int lap, float seconds, bool best) =>
        string.Create(CultureInfo.InvariantCulture, $"Lap {lap}: {FormatLap(seconds)}{(best ? ", best" : "")}");

    /// <summary>A lap time as minutes, seconds and hundredths: 0:41.32.</summary>
    public static string FormatLap(float seconds)
    {
        if (!float.IsFinite(seconds) || seconds < 0) return "-:--.--";
        long hundredths = (long)MathF.Round(seconds * 100);
        return string.Create(CultureInfo.InvariantCulture, $"{hundredths / 6000}:{hundredths / 100 % 60:00}.{hundredths % 100:00}");
    }

    public override void OnGUI()
    {
        ScaleController.setGUIScale();
        Refresh();
        int rows = 4 + Math.Min(lapTimes.Count, ListedLaps);
        GUI.Box(new Rect(Board.X - 10, Board.Y - 8, Board.Width + 20, rows * Board.Height + 16), "", panel);
        Line(0, lapText);
        Line(1, timeText);
        Line(2, gateText);
        Line(3, bestText);
        int row = 4;
        for (int i = 0; i < ListedLaps; i++)
            if (listLines[i] is { } line) Line(row++, line);
    }

    // The board's texts are made again only when what they show changes, so a steady frame allocates nothing.
    void Refresh()
    {
        int lapNow = started ? laps + 1 : 0;
        if (lapNow != shownLap)
        {
            shownLap = lapNow;
            lapText = started ? "Lap " + lapNow.ToString(CultureInfo.InvariantCulture) : "Cross the line to start";
        }
        int seconds = (int)LapTime;
        if (seconds != shownSeconds)
        {
            shownSeconds = seconds;
            timeText = string.Create(CultureInfo.InvariantCulture, $"Time {seconds / 60}:{seconds % 60:00}");
        }
        int gate = ports.Count == 0 ? -1 : Math.Min(nextPort, ports.Count);
        if (gate != shownGate)
        {
            shownGate = gate;
            gateText = gate < 0 ? "No gates"
                : gate >= ports.Count ? "All gates: to the line"
                : string.Create(CultureInfo.InvariantCulture, $"Gate {gate + 1} of {ports.Count}");
        }
        if (listedFor != lapTimes.Count)
        {
            listedFor = lapTimes.Count;
            bestText = "Best " + FormatLap(bestLap);
            for (int i = 0; i < ListedLaps; i++)
            {
                int lap = lapTimes.Count - i;
                listLines[i] = lap >= 1 ? string.Create(CultureInfo.InvariantCulture, $"  {lap}.  {FormatLap(lapTimes[lap - 1])}") : null;
            }
        }
    }

    void Line(int row, string text)
    {
        var r = new Rect(Board.X, Board.Y + row * Board.Height, Board.Width, Board.Height);
        GUI.Label(new Rect(r.X + 2, r.Y + 2, r.Width, r.Height), text, shade);
        GUI.Label(r, text, style);
    }
}
