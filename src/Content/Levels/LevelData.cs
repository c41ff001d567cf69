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
    /// <summary>Level number, its place in the list of levels from 1; the scene is "LEVEL" and the number.</summary>
    public required int Number { get; init; }
    public string SceneName => Game.SceneNames.Level(Number);
    public override string Title => $"level {Number} (\"{SceneName}\")";
    /// <summary>Seconds on the countdown.</summary>
    public required float TimeLimit { get; init; }
    /// <summary>Goods on the trolley at the start, and how many must still be on it at the destination.</summary>
    public required int GoodsCount { get; init; }
    public required int GoodsRequired { get; init; }
    /// <summary>Points for completing the level.</summary>
    public required int Points { get; init; }
    /// <summary>The level controller's camera: 0 follows behind, <see cref="Game.DriverView.DriverCameraIndex"/> (2) rides in the driver's seat.</summary>
    public int CameraIndex { get; init; }

    /// <summary>
    /// Every level starts where the reset key puts the tractor back: the world's origin, facing -Z (north).
    /// A course is laid out from there.
    /// </summary>
    public static Vector3 ResetSpot => new(Game.resetCar.ResetPosition.X, 0, Game.resetCar.ResetPosition.Z);

    /// <summary>The time bonus pays ten points per second left in a signed 16-bit number.</summary>
    public const float MaxTimeLimit = 3000f;

    /// <summary>Throws <see cref="LevelDataException"/> naming the level and the first field that cannot work.</summary>
    public override void Validate()
    {
        void Fail(string field, string what) => throw new LevelDataException($"{Title}: {field} {what}.");

        if (Number < 1) Fail(nameof(Number), $"must be 1 or more, is {Number}");
        if (!(TimeLimit > 0) || TimeLimit > MaxTimeLimit) Fail(nameof(TimeLimit), $"must be above 0 and at most {MaxTimeLimit} s, is {TimeLimit}");
        if (GoodsCount < 1 || GoodsCount > TrolleySettings.DefaultGoods().Count)
            Fail(nameof(GoodsCount), $"must be 1 to {TrolleySettings.DefaultGoods().Count} (a full trolley), is {GoodsCount}");
        if (GoodsRequired < 0 || GoodsRequired > GoodsCount) Fail(nameof(GoodsRequired), $"must be 0 to {nameof(GoodsCount)} ({GoodsCount}), is {GoodsRequired}");
        if (Points < 0) Fail(nameof(Points), $"must be 0 or more, is {Points}");
        if (Start != ResetSpot || StartHeading != 0) Fail(nameof(Start), $"must be the reset spot {ResetSpot} facing north, where the reset key puts the tractor back");
        if (Closed) Fail(nameof(Closed), "must be false: a level's road leads to its barn yard");
        ValidateCourse(Fail);
        if (Destination is null) Fail(nameof(Destination), "is missing: a level ends in its barn yard");
        if (CameraIndex is not (0 or Game.DriverView.DriverCameraIndex))
            Fail(nameof(CameraIndex), $"must be 0 (behind the tractor) or {Game.DriverView.DriverCameraIndex} (the driver's seat), is {CameraIndex}");
        ValidateLiving(Fail);
    }
}
