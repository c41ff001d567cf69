using System.Globalization;
using Content;
using Game;
using Xunit.Abstractions;

namespace LevelTable.Tests;

/// <summary>
/// Every level's medals against the drivers they are set for: the cautious autopilot earns silver, a brisk clean
/// drive (the dearest tractor a little over the road's pace, nothing lost: <see cref="BriskPaces"/>) gold. When a level changes, <see cref="Suggest"/> gives the
/// thresholds that the rule sets from the two runs: the test's message says them.
/// </summary>
[Collection("Runtime")]
public sealed class MedalTableTests(ITestOutputHelper output)
{
    public static TheoryData<int> Every => LevelTableTests.Every;

    /// <summary>
    /// The rule: silver asks for nine tenths of the cautious run's time left (to whole seconds, down) and one item
    /// fewer than it kept (no fewer than the level needs); gold for the whole load and the time left halfway from
    /// the cautious run's to the brisk run's (to whole seconds, up).
    /// </summary>
    internal static MedalThresholds Suggest(LevelData data, LevelTableTests.Run cautious, float cautiousLeft, float briskLeft) => new(
        SilverTimeLeft: MathF.Floor(cautiousLeft * 0.9f),
        SilverGoods: Math.Max(data.GoodsRequired, cautious.Goods - 1),
        GoldTimeLeft: MathF.Ceiling(cautiousLeft + (briskLeft - cautiousLeft) / 2),
        GoldGoods: data.GoodsCount);

    /// <summary>
    /// Brisk paces, as shares of the road's own on the straights and in the bends, tried in turn until one keeps the
    /// whole load: where the road throws goods off at the first, a player who knows it takes the bends slower.
    /// </summary>
    static readonly (float Cruise, float Corner)[] BriskPaces = [(1.1f, 1f), (1.2f, 0.7f)];

    static (LevelTableTests.Run Run, float Left, Medal Medal) Play(LevelData data, float cruise = 0, float corner = 0, int tractor = 1)
    {
        using var host = LevelTableTests.Open(data, tractor);
        var run = LevelTableTests.Drive(host, data, DrivingStyle.Cautious, cruise, corner);
        Assert.True(run.Completed, $"{data.SceneName} was not completed ({run.Seconds:0.0} s, {run.Goods} goods)");
        host.Step(); // the screen scores the run
        var handler = Runtime.Current.Objects.FindIncludingInactive("LevelCompleteScreen")!.GetComponent<LevelCompleteHandler>()!;
        return (run, GameHandler.Instance!.levelCompleteTime, handler.medal);
    }

    static (LevelTableTests.Run Run, float Left, Medal Medal) Brisk(LevelData data)
    {
        (LevelTableTests.Run Run, float Left, Medal Medal) run = default;
        foreach (var (cruise, corner) in BriskPaces)
        {
            run = Play(data, data.RoadSpeed * cruise, data.RoadSpeed * corner, Tractors.Count);
            if (run.Run.Goods == data.GoodsCount) break;
        }
        return run;
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void The_cautious_autopilot_earns_silver_and_a_brisk_clean_drive_gold(int number)
    {
        var data = Levels.All[number - 1];
        var cautious = Play(data);
        var brisk = Brisk(data);
        var suggested = Suggest(data, cautious.Run, cautious.Left, brisk.Left);
        string said = $"{data.SceneName}: cautious {cautious.Left:0.0} s left, {cautious.Run.Goods}/{data.GoodsCount} goods, {Medals.Name(cautious.Medal)}; "
            + $"brisk {brisk.Left:0.0} s left, {brisk.Run.Goods}/{data.GoodsCount} goods, {Medals.Name(brisk.Medal)}. The rule sets "
            + $"Medals = new(SilverTimeLeft: {F(suggested.SilverTimeLeft)}, SilverGoods: {suggested.SilverGoods}, GoldTimeLeft: {F(suggested.GoldTimeLeft)}, GoldGoods: {suggested.GoldGoods})";
        output.WriteLine(said);
        Assert.True(brisk.Run.Goods == data.GoodsCount, "the brisk drive was not clean: " + said);
        Assert.True(cautious.Medal == Medal.Silver, said);
        Assert.True(brisk.Medal == Medal.Gold, said);
    }

    static string F(float v) => v.ToString(CultureInfo.InvariantCulture);
}
