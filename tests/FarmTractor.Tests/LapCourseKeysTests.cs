using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Engine;
using Xunit.Abstractions;
using Tests.Shared;

namespace FarmTractor.Tests;

/// <summary>
/// The lap course played as a person plays it: opened from the menu with mouse clicks, driven with the arrow keys
/// through real X key events, on/off only, for two laps, the second against the ghost of the first. The hands read
/// the car's pose from the game's --pose-log lines, as eyes would read the road.
/// </summary>
public sealed partial class LapCourseKeysTests(ITestOutputHelper output) : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "farm-tractor-laps-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }

    [WindowFact]
    public void Two_laps_driven_with_the_arrow_keys_count_and_the_second_is_raced_against_the_ghost_of_the_first()
    {
        Directory.CreateDirectory(folder);
        using var window = GameWindow.Start(folder, "--pose-log");
        window.WaitFor("Scene \"Menu\" built");
        Thread.Sleep(2500); // the menu's buttons fly in
        window.ClickAway(880, 590); // Checkpoints
        window.WaitFor("Scene \"START\" built");
        Thread.Sleep(2500);
        window.ClickAway(940, 390); // LAP COURSE
        window.WaitFor("Scene \"LapCourse\" built");
        Thread.Sleep(1000);

        var hands = new KeyHands(Content.Course.LineOf(Content.LapCourseScene.Course), window.Key);
        var clock = Stopwatch.StartNew();
        int poses = 0, read = 0;
        try
        {
            // Lap 2 counted and the ghost of lap 1 through its whole lap, which may end after lap 2 if lap 2 was quicker.
            while (!window.Saw("Lap 2: ") || !window.Saw(Game.JGhostCar.FinishedLine))
            {
                Assert.True(clock.Elapsed < TimeSpan.FromMinutes(6), $"Two laps were not driven in six minutes; the car was last at {hands.Last}.\n{window.Tail()}");
                Assert.False(window.Ended, $"The program ended.\n{window.Tail()}");
                if (Pose.Newest(window, ref read) is { } pose) { hands.See(pose); poses++; }
                else Thread.Sleep(5);
            }
        }
        finally { hands.LetGo(); }

        var lines = window.Lines();
        output.WriteLine($"{poses} poses, {hands.Presses} key presses in {clock.Elapsed.TotalSeconds:0} s");
        foreach (var l in lines.Where(l => !l.StartsWith(Game.PoseReadout.Prefix, StringComparison.Ordinal))) output.WriteLine(l);
        Assert.DoesNotContain(lines, l => l.StartsWith("autopilot", StringComparison.Ordinal));

        int started = Index(lines, Game.JFinish.ClockStartedLine), lap1 = Index(lines, "Lap 1: "), lap2 = Index(lines, "Lap 2: ");
        int ghost = Index(lines, "Ghost car drives the last lap: ");
        Assert.True(started >= 0 && started < lap1 && lap1 < ghost && ghost < lap2, "The laps and the ghost came out of order.");
        // The ghost takes to the course at the line and drives there for as long as lap 1 took.
        var g = GhostStart().Match(lines[ghost]);
        Assert.True(g.Success, lines[ghost]);
        float at = float.Parse(g.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.InRange(at, Content.LapCourseScene.LineAt.Z - 6, Content.LapCourseScene.LineAt.Z + 6);
        float lap1Seconds = Seconds(lines[lap1]);
        Assert.Equal(lap1Seconds, int.Parse(g.Groups[1].Value, CultureInfo.InvariantCulture) * Time.FixedDeltaTime, 0.05f);
        int finished = Array.IndexOf(lines, Game.JGhostCar.FinishedLine);
        Assert.Equal(lap1Seconds, PoseTime(lines, finished) - PoseTime(lines, ghost), 0.5f);
        // A key-driven lap of the 700 m course is a drive, not a crawl: under two minutes each.
        Assert.InRange(lap1Seconds, 30, 120);
        Assert.InRange(Seconds(lines[lap2]), 30, 120);
    }

    /// <summary>The game time of the last pose line before line <paramref name="at"/>.</summary>
    static float PoseTime(string[] lines, int at)
    {
        for (int i = at; i >= 0; i--)
            if (Pose.Parse(lines[i]) is { } p) return p.Time;
        return float.NaN;
    }

    static int Index(string[] lines, string start) => Array.FindIndex(lines, l => l.StartsWith(start, StringComparison.Ordinal));

    /// <summary>The seconds of a lap line, "Lap 2: 1:07.80".</summary>
    static float Seconds(string lapLine)
    {
        var m = LapTime().Match(lapLine);
        Assert.True(m.Success, lapLine);
        return int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) * 60 + float.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture);
    }

    [GeneratedRegex(@"^Lap \d+: (\d+):(\d\d\.\d\d)")]
    private static partial Regex LapTime();

    [GeneratedRegex(@"^Ghost car drives the last lap: (\d+) steps from \(([-\d.]+), ([-\d.]+)\)")]
    private static partial Regex GhostStart();
}

/// <summary>One reading of the --pose-log line: where the car is, which way it faces, its speed along that.</summary>
public readonly record struct Pose(float Time, Vector3 At, Vector3 Facing, float Speed)
{
    static readonly Regex Pattern = new(@"^pose ([-\d.]+) at \(([-\d.]+), ([-\d.]+), ([-\d.]+)\) facing \(([-\d.]+), ([-\d.]+)\) ([-\d.]+) m/s$");

    /// <summary>The newest pose line of the window's log from <paramref name="next"/> on (see <see cref="GameWindow.Newest"/>).</summary>
    public static Pose? Newest(GameWindow window, ref int next) =>
        window.Newest(Game.PoseReadout.Prefix, ref next) is { } line ? Parse(line) : null;

    public static Pose? Parse(string line)
    {
        var m = Pattern.Match(line);
        if (!m.Success) return null;
        float F(int i) => float.Parse(m.Groups[i].Value, CultureInfo.InvariantCulture);
        return new Pose(F(1), new Vector3(F(2), F(3), F(4)), new Vector3(F(5), 0, F(6)), F(7));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({At.X:0.0}, {At.Z:0.0}) at {Speed:0.0} m/s, {Time:0.0} s in");
}

/// <summary>
/// A driver's hands on four keys: aims at a point on the road's centre a little ahead, steers while the car points
/// more than a few degrees off it, and keeps to a speed the bend ahead allows, braking only when well over it.
/// </summary>
public sealed class KeyHands(Centreline road, Action<string, bool> key)
{
    const float Cruise = 14, SideGrip = 3.5f, Deadband = 2.5f * MathF.PI / 180;
    readonly HashSet<string> held = new();
    int near = -1;

    public Pose? Last { get; private set; }
    public int Presses { get; private set; }

    public void See(Pose pose)
    {
        near = Nearest(pose.At);
        float speed = MathF.Abs(pose.Speed);
        var aim = Ahead(near, 5 + 0.5f * speed);
        var to = aim - pose.At;
        var right = new Vector3(-pose.Facing.Z, 0, pose.Facing.X);
        float off = MathF.Atan2(Vector3.Dot(to, right), Vector3.Dot(to, pose.Facing));
        // Seeing the road less often (a busy machine draws fewer frames), a driver goes slower.
        float gap = Last is { } before ? Math.Clamp(pose.Time - before.Time, 0.05f, 0.25f) : 0.05f;
        float cruise = gap <= 0.1f ? Cruise : Cruise - (gap - 0.1f) * 30;
        float allowed = MathF.Min(cruise, MathF.Sqrt(SideGrip * TightestRadius(near, 25 + speed)));
        Hold("Right", off > Deadband);
        Hold("Left", off < -Deadband);
        Hold("Up", pose.Speed < allowed - 0.5f);
        Hold("Down", pose.Speed > allowed + 2);
        Last = pose;
    }

    public void LetGo()
    {
        foreach (var k in held.ToArray()) Hold(k, false);
    }

    void Hold(string name, bool down)
    {
        if (down == held.Contains(name)) return;
        if (down) { held.Add(name); Presses++; }
        else held.Remove(name);
        key(name, down);
    }

    /// <summary>The road's point nearest the car, searched a little behind and further ahead of the last one; the whole
    /// road when the car is far from there (the portal carries it 50 m on).</summary>
    int Nearest(Vector3 at)
    {
        int best = -1;
        float bestDistance = float.MaxValue;
        int count = road.Count;
        bool local = near >= 0;
        for (int d = local ? -15 : 0; d < (local ? 40 : count); d++)
        {
            int i = ((local ? near : 0) + d + count) % count;
            float distance = Vector3.DistanceSquared(Flat(road[i]), Flat(at));
            if (distance < bestDistance) { bestDistance = distance; best = i; }
        }
        if (local && bestDistance > 100) { near = -1; return Nearest(at); }
        return best;
    }

    Vector3 Ahead(int from, float metres)
    {
        int i = from;
        for (float gone = 0; gone < metres;)
        {
            int next = (i + 1) % road.Count;
            gone += Vector3.Distance(road[i], road[next]);
            i = next;
        }
        return road[i];
    }

    float TightestRadius(int from, float metres)
    {
        float curvature = 1e-3f;
        int i = from;
        for (float gone = 0; gone < metres;)
        {
            int a = (i + 1) % road.Count, b = (i + 2) % road.Count;
            var u = road[a] - road[i];
            var v = road[b] - road[a];
            float turn = MathF.Abs(MathF.Atan2(u.X * v.Z - u.Z * v.X, u.X * v.X + u.Z * v.Z));
            curvature = MathF.Max(curvature, turn / MathF.Max(0.1f, v.Length()));
            gone += u.Length();
            i = a;
        }
        return 1 / curvature;
    }

    static Vector3 Flat(Vector3 p) => new(p.X, 0, p.Z);
}
