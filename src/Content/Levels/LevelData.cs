using System.Text.Json.Serialization;
using Engine;

namespace Content;

/// <summary>A level's data is wrong; the message names the level and the field.</summary>
public sealed class LevelDataException(string message) : CourseDataException(message);

/// <summary>
/// One level as data: its figures and its course (the road, what lies on it, the ground, the barn yard at the
/// end and the dressing, <see cref="CourseData"/>). <see cref="LevelBuilder"/> makes the scene from it.
/// </summary>
public sealed partial record LevelData : CourseData
{
    /// <summary>Level number, its place in the list of levels from 1; the scene is "LEVEL" and the number. 0 for a level of a file (<see cref="Name"/>).</summary>
    // The place among the game's ten and the file's title are not the file's level to say (LevelFile).
    [JsonIgnore] public int Number { get; init; }
    /// <summary>The title of a level read from a file; null for the game's ten levels.</summary>
    [JsonIgnore] public string? Name { get; init; }
    public bool IsFromFile => Name is not null;
    public string SceneName => IsFromFile ? Game.SceneNames.YourLevel : Game.SceneNames.Level(Number);
    public override string Title => IsFromFile ? $"level file \"{Name}\"" : $"level {Number} (\"{SceneName}\")";
    /// <summary>Seconds on the countdown.</summary>
    public required float TimeLimit { get; init; }
    /// <summary>Goods on the trolley at the start, and how many must still be on it at the destination.</summary>
    public required int GoodsCount { get; init; }
    public required int GoodsRequired { get; init; }
    /// <summary>Points for completing the level.</summary>
    public required int Points { get; init; }
    /// <summary>The level controller's camera: 0 follows behind, <see cref="Game.DriverView.DriverCameraIndex"/> (2) rides in the driver's seat.</summary>
    public int CameraIndex { get; init; }
    /// <summary>The time left and the goods kept that silver and gold ask for; every level has them.</summary>
    public Game.MedalThresholds? Medals { get; init; }

    /// <summary>
    /// Every level starts where the reset key puts the tractor back: the world's origin, facing -Z (north).
    /// A course is laid out from there.
    /// </summary>
    public static Vector3 ResetSpot => new(Game.resetCar.ResetPosition.X, 0, Game.resetCar.ResetPosition.Z);

    /// <summary>The time bonus pays ten points per second left in a signed 16-bit number.</summary>
    public const float MaxTimeLimit = 3000f;

    protected override CourseDataException Refusal(string message) => new LevelDataException(message);

    /// <summary>Every field that cannot work, in order: <see cref="CourseData.Validate"/> throws <see cref="LevelDataException"/> naming the level and the first.</summary>
    protected override void Check(Action<string, string> fail)
    {
        if (!IsFromFile && Number < 1) fail(nameof(Number), $"must be 1 or more, is {Number}");
        if (IsFromFile && Number != 0) fail(nameof(Number), $"must be 0 for a level of a file, is {Number}");
        if (!(TimeLimit > 0) || TimeLimit > MaxTimeLimit) fail(nameof(TimeLimit), $"must be above 0 and at most {MaxTimeLimit} s, is {TimeLimit}");
        if (GoodsCount < 1 || GoodsCount > TrolleySettings.DefaultGoods().Count)
            fail(nameof(GoodsCount), $"must be 1 to {TrolleySettings.DefaultGoods().Count} (a full trolley), is {GoodsCount}");
        if (GoodsRequired < 0 || GoodsRequired > GoodsCount) fail(nameof(GoodsRequired), $"must be 0 to {nameof(GoodsCount)} ({GoodsCount}), is {GoodsRequired}");
        if (Points < 0) fail(nameof(Points), $"must be 0 or more, is {Points}");
        if (Points > LevelLimits.MaxPoints) fail(nameof(Points), $"must be at most {LevelLimits.MaxPoints}, is {Points}");
        if (Start != ResetSpot || StartHeading != 0) fail(nameof(Start), $"must be the reset spot {ResetSpot} facing north, where the reset key puts the tractor back");
        if (Closed) fail(nameof(Closed), "must be false: a level's road leads to its barn yard");
        ValidateCourse(fail);
        if (Destination is null) fail(nameof(Destination), "is missing: a level ends in its barn yard");
        if (CameraIndex is not (0 or Game.DriverView.DriverCameraIndex))
            fail(nameof(CameraIndex), $"must be 0 (behind the tractor) or {Game.DriverView.DriverCameraIndex} (the driver's seat), is {CameraIndex}");
        ValidateLiving(fail);
        for (int i = 0; i < Gates.Length; i++)
            if (Gates[i]?.Trigger is not null) fail($"{nameof(Gates)}[{i}].{nameof(Gate.Trigger)}", "must be left out: a level's gates are no lap gates");
        ValidateMedals(fail);
        LevelLimits.Check(this, fail);
    }

    void ValidateMedals(Action<string, string> fail)
    {
        if (Medals is not { } m)
        {
            fail(nameof(Medals), "is missing: silver and gold each ask for some time left and some goods kept");
            return;
        }
        string field = nameof(Medals) + ".";
        if (!(m.SilverTimeLeft >= 0 && m.SilverTimeLeft < TimeLimit))
            fail(field + nameof(m.SilverTimeLeft), $"must be 0 to less than {nameof(TimeLimit)} ({TimeLimit} s), is {m.SilverTimeLeft}");
        if (!(m.GoldTimeLeft >= m.SilverTimeLeft && m.GoldTimeLeft < TimeLimit))
            fail(field + nameof(m.GoldTimeLeft), $"must be {nameof(m.SilverTimeLeft)} ({m.SilverTimeLeft} s) to less than {nameof(TimeLimit)} ({TimeLimit} s), is {m.GoldTimeLeft}");
        if (m.SilverGoods < GoodsRequired || m.SilverGoods > GoodsCount)
            fail(field + nameof(m.SilverGoods), $"must be {nameof(GoodsRequired)} ({GoodsRequired}) to {nameof(GoodsCount)} ({GoodsCount}), is {m.SilverGoods}");
        if (m.GoldGoods < m.SilverGoods || m.GoldGoods > GoodsCount)
            fail(field + nameof(m.GoldGoods), $"must be {nameof(m.SilverGoods)} ({m.SilverGoods}) to {nameof(GoodsCount)} ({GoodsCount}), is {m.GoldGoods}");
    }
}
