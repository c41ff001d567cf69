using System.Numerics;
using Content;
using Engine;

namespace Engine.Bench;

/// <summary>
/// The living parts on one lane, as a level places them: two goats idling by the road, the hay cart looping
/// its lane and the neighbour's tractor crossing ahead, the sheep, two arrow signs and rain round the camera,
/// with the tractor on the cautious autopilot. Headless 1/60 s frames, measured once the obstacles are moving.
/// </summary>
public static class LivingBench
{
    public static readonly LevelData Data = new()
    {
        Number = 9, TimeLimit = 600, GoodsCount = 10, GoodsRequired = 1, Points = 100,
        Road = [new(new Vector3(0, 0, 12)), new(new Vector3(0, 0, -60), BendRadius: 20), new(new Vector3(60, 0, -60), BendRadius: 20), new(new Vector3(60, 0, -150))],
        Destination = new Destination(new Vector3(60, 0, -166), new Vector2(28, 32)),
        Goats = [new GoatSpot(new Vector3(-7, 0, -20), 80), new GoatSpot(new Vector3(8, 0, -40), -100)],
        ArrowSigns = [new ArrowSign(new Vector3(4, 0, -72)), new ArrowSign(new Vector3(72, 0, -64), -90, PointsLeft: true)],
        ObstacleTrigger = new Vector3(0, 0, -6),
        Obstacles =
        [
            new ObstaclePath(ObstacleKind.HayCart, [new Vector3(-20, 0, -10), new Vector3(-20, 0, -120)], Loop: true, Speed: 2.5f),
            new ObstaclePath(ObstacleKind.NeighbourTractor, [new Vector3(30, 0, -100), new Vector3(90, 0, -100)], Loop: true, Speed: 3f),
            new ObstaclePath(ObstacleKind.SheepFlock, [new Vector3(30, 0, -20), new Vector3(30, 0, -45)], Loop: true, Speed: 1.2f),
        ],
        Rain = true,
    };

    public static void Measure(int frames, Action<string, HeadlessHost, int> report)
    {
        using var host = Program.OpenLevel(Data);
        host.Step(240);
        report($"Living farm, 2 goats, 3 obstacles on waypoints, 2 arrow signs, rain and the cautious autopilot, headless 1/60 s frames ({frames} frames)", host, frames);
        Console.WriteLine($"  obstacles let go {Game.moveCarNow.startnow1}, rain drops {host.Runtime.Objects.FindObjectOfType<Precipitation>()!.Drops.Length}");
    }
}
