using Content;
using Game;
using Xunit.Abstractions;

namespace LevelTable.Tests;

/// <summary>How a pair of hands on the arrow keys takes a level.</summary>
public enum Manner
{
    /// <summary>About 6 m/s, slower into bends, easing off at every board and in the slow range under a SLOW plate.</summary>
    Careful,
    /// <summary>Up held wherever the bend ahead allows it, braking hard for bends only; the boards are not read.</summary>
    Brisk,
}

/// <summary>
/// Hands on the arrow keys that know nothing of the autopilot: they see the lane, the bends coming, the boards and
/// whatever moves on the road, hold each key fully down or let it go, and look again a tenth of a second later.
/// </summary>
sealed class ArrowKeyHands(HeadlessHost host, Course course, DrivingRoute route, Manner manner)
{
    const int LookEvery = 6; // frames: a tenth of a second
    const float Cruise = 6f, BoardSpeed = 5f, Deadband = 3f * MathF.PI / 180f;
    readonly VehicleController vehicle = AutopilotSwitch.PlayerVehicle(host.Runtime)!;
    readonly Centreline lane = new(route.Points, closed: false);
    // Only things that move on their own are kinematic: the flock, the cart, the neighbour's tractor.
    readonly List<Rigidbody> movers = GameObject.FindObjectsOfType<Rigidbody>().Where(b => b.IsKinematic).ToList();
    readonly HashSet<string> held = new();
    int frame, leverWait;

    bool Careful => manner == Manner.Careful;

    public void Frame()
    {
        if (frame++ % LookEvery == 0) Look();
        host.Step();
    }

    public void LetGo()
    {
        foreach (var key in held) host.Input.ReleaseKey(key);
        held.Clear();
    }

    void Look()
    {
        var t = vehicle.Transform;
        var at = t.Position;
        float v = vehicle.Speed;
        var here = lane.Nearest(at);
        var to = Flat(lane.PointAt(here.Along + 4f + 0.4f * MathF.Abs(v)) - at);
        var fwd = Flat(t.Forward);
        float off = MathF.Atan2(Vector3.Dot(to, Vector3.Cross(fwd, Vector3.UnitY)), Vector3.Dot(to, fwd));
        Hold("right", off > Deadband);
        Hold("left", off < -Deadband);

        float want = Careful ? Cruise : float.PositiveInfinity;
        float grip = Careful ? Course.BendGrip : 3.5f, braking = Careful ? 1.5f : 3f;
        // The bends ahead, as far as it takes to slow for them.
        for (float d = 2f; d < 10f + v * v / (2 * braking); d += 2f)
            want = MathF.Min(want, MathF.Sqrt(grip * Radius(here.Along + d) + 2 * braking * MathF.Max(0, d - 4f)));
        bool slowRange = false;
        if (Careful)
        {
            float s = course.AlongOf(at);
            foreach (var h in course.Hazards)
            {
                // Minded from its board on, until the trolley is over it.
                if (s > h.To || !course.Boards.Any(b => b.Kind == h.Kind && b.Slow == h.Slow && b.Along <= s && b.Along >= h.From - 60f)) continue;
                if (h.Slow) slowRange = true;
                else want = MathF.Min(want, MathF.Min(BoardSpeed, h.Speed));
            }
        }
        // Something moving in the lane ahead: stop short of it.
        foreach (var m in movers)
        {
            var near = lane.Nearest(m.Transform.Position);
            float ahead = near.Along - here.Along;
            if (near.Distance < 2.2f && ahead > 0 && ahead < 12f + v * v / 5f)
                want = MathF.Min(want, MathF.Sqrt(5f * MathF.Max(0, ahead - 7f)));
        }
        want = MathF.Min(want, 0.6f * (lane.Length - here.Along) + 0.5f);

        bool inLow = vehicle.SpeedRange <= VehicleController.LowRangeShare + 1e-3f;
        if (leverWait > 0) leverWait--;
        else if (slowRange != inLow) { host.Input.PressKey("l"); leverWait = 3; }
        // In the slow range Up is simply held: the range keeps the speed.
        bool crawl = slowRange && inLow && want >= vehicle.Settings.TopSpeed * VehicleController.LowRangeShare - 0.1f;
        bool down = !crawl && v > 0.3f && (held.Contains("down") ? v > want + 0.2f : v > want + 1f || want < 0.5f);
        bool up = !down && (crawl || (held.Contains("up") ? v < want : v < want - 0.5f));
        Hold("up", up);
        Hold("down", down);
    }

    /// <summary>The lane's radius of turn at <paramref name="s"/> metres along it, over 4 m.</summary>
    float Radius(float s)
    {
        float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Flat(lane.TangentAt(s - 2f)), Flat(lane.TangentAt(s + 2f))), -1, 1));
        return turn < 1e-3f ? 1e4f : 4f / turn;
    }

    void Hold(string key, bool down)
    {
        if (down == held.Contains(key)) return;
        if (down) { held.Add(key); host.Input.HoldKey(key); }
        else { held.Remove(key); host.Input.ReleaseKey(key); }
    }

    static Vector3 Flat(Vector3 v)
    {
        var f = new Vector3(v.X, 0, v.Z);
        return f.LengthSquared() < 1e-8f ? Vector3.UnitX : Vector3.Normalize(f);
    }

    /// <summary>What a level played by these hands came to.</summary>
    public readonly record struct Result(bool Won, bool Lost, float Seconds, int Goods, LevelData Data)
    {
        public float Left => 1 - Seconds / Data.TimeLimit;
        public override string ToString() =>
            $"{Data.SceneName}: {(Won ? "won" : Lost ? "lost" : "neither")} in {Seconds:0.0} s of {Data.TimeLimit} s ({Left:P0} left), {Goods}/{Data.GoodsCount} goods (needs {Data.GoodsRequired})";
    }

    /// <summary>Opens the level as the level selection does, closes its help, and plays it with the keys until a result screen shows.</summary>
    public static Result Play(LevelData data, Manner manner)
    {
        LevelParts parts = null!;
        using var host = GameHost.Make(content: rt =>
        {
            GameContent.Register(rt);
            // The same build, kept hold of: the hands read the course's boards as a driver reads them.
            rt.Scenes.Register(data.SceneName, scene => parts = LevelBuilder.Build(scene, data), () => LevelBuilder.Prepare(data));
        });
        selectlevel.currentLevel = data.Number;
        selectlevel.currentLevelName = data.SceneName;
        GameplayManager.CurrenttracterSelected = 1;
        Assert.True(host.LoadScene(data.SceneName));
        host.Step();
        if (GameObject.FindObjectOfType<Helpnew>() is { IsShowing: true })
            host.Click(GameObject.Find("Close")!.GetComponent<UiButton>()!.ScreenRect.Center);
        var hands = new ArrowKeyHands(host, parts.Course, parts.Route, manner);
        var complete = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!;
        var failed = Runtime.Current.Objects.FindIncludingInactive("LevelFailScreen")!;
        float start = host.Runtime.Clock.SinceSceneLoad;
        for (int f = 0; f < (data.TimeLimit + 5) * 60 && !complete.ActiveInHierarchy && !failed.ActiveInHierarchy; f++) hands.Frame();
        hands.LetGo();
        return new Result(complete.ActiveInHierarchy, failed.ActiveInHierarchy, host.Runtime.Clock.SinceSceneLoad - start, GoodsHandler.Instance!.rGoods, data);
    }
}

/// <summary>Every level played on the arrow keys, carefully and briskly.</summary>
[Collection("Runtime")]
public sealed class KeyboardPlayerTests(ITestOutputHelper output)
{
    public static TheoryData<int> Every => [.. Levels.All.Select(l => l.Number)];

    /// <summary>Share of the clock a careful player has left at the yard: enough to be fair, little enough to press.</summary>
    internal const float LeastLeft = 0.15f, MostLeft = 0.35f;

    /// <summary>
    /// A careful player wins every level with a modest share of the clock to spare, and keeps at least the goods of
    /// one who drives it briskly: care is never the worse way over a level's hazards.
    /// </summary>
    [Theory]
    [MemberData(nameof(Every))]
    public void Careful_keys_win_with_the_clock_pressing_and_keep_no_fewer_goods_than_brisk_ones(int number)
    {
        var data = Levels.All[number - 1];
        var careful = ArrowKeyHands.Play(data, Manner.Careful);
        var brisk = ArrowKeyHands.Play(data, Manner.Brisk);
        output.WriteLine($"careful {careful}");
        output.WriteLine($"brisk   {brisk}");
        Assert.True(careful.Won && careful.Goods >= data.GoodsRequired, $"careful {careful}");
        Assert.InRange(careful.Left, LeastLeft, MostLeft);
        Assert.True(careful.Goods >= brisk.Goods, $"careful {careful}; brisk {brisk}");
    }
}
