/*
 * Checks that each level warns its driver: boards before hazards, speed limits along the route,
 * arrow signs before sharp bends. The two hazard tests build the level in a headless host through
 * Build and read the resulting course and route, while the bend test needs only the level's data
 * and the line made from it. Positions are compared as metres along that line, so "before" means a
 * smaller distance along.
 */
using Content;
using Game;

namespace LevelTable.Tests;

/// <summary>What a driver is told before each hazard of each level: a board for it, standing beside the road on the approach.</summary>
[Collection("Runtime")]
public sealed class WarningTests
{
    /// <summary>
    /// The tests look a level up as Levels.All[number - 1], so the numbers must run from 1 in list
    /// order.
    /// </summary>
    public static TheoryData<int> Every => [.. Levels.All.Select(l => l.Number)];

    /// <summary>A board this far before its hazard at most, metres: further back it is forgotten by the time the hazard comes.</summary>
    const float FurthestLead = 60f;

    /// <summary>
    /// The registered callback fills parts while LoadScene runs, so it may be read only after the
    /// load. The caller owns the host and disposes it.
    /// </summary>
    static LevelParts Build(LevelData data, out HeadlessHost host)
    {
        LevelParts parts = null!;
        host = GameHost.Make(content: rt => rt.Scenes.Register("Built", scene => parts = LevelBuilder.Build(scene, data)));
        Assert.True(host.LoadScene("Built"));
        return parts;
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_hazard_has_its_board_beside_the_road_on_the_way_to_it(int number)
    {
        var data = Levels.All[number - 1];
        var parts = Build(data, out var host);
        using var _ = host;
        var course = parts.Course;
        foreach (var h in course.Hazards)
        {
            // A board is matched by kind, slow value and lead: for a hazard from 200 m, one at 140
            // m still counts and one at 139 m does not. Like hazards close together could share
            // boards and break the count of two.
            var mine = course.Boards.Where(b => b.Kind == h.Kind && b.Slow == h.Slow && h.From - b.Along >= Course.MinBoardLead && h.From - b.Along <= FurthestLead).ToList();
            Assert.True(mine.Count == 2, $"{data.SceneName}: the {h.Kind} from {h.From:0} m has {mine.Count} boards {Course.MinBoardLead:0} to {FurthestLead:0} m before it");
            foreach (var b in mine)
            {
                var near = course.Line.Nearest(b.At);
                // On a road 8 m wide, this accepts boards 4 to 7 m from the line.
                Assert.InRange(near.Distance, data.RoadWidth / 2, data.RoadWidth / 2 + 3f);
                Assert.True(near.Along > course.StartAlong, $"{data.SceneName}: the {h.Kind} board stands behind the start");
            }
        }
        // The boards are drawn, each turned to face the traffic coming up to it.
        var drawn = GameObject.FindObjectsOfType<MeshRenderer>().Where(r => r.GameObject.Name.EndsWith(" Board", StringComparison.Ordinal)).ToList();
        // Without equal counts, a board that was never drawn would slip past the loop below.
        Assert.Equal(course.Boards.Count, drawn.Count);
        foreach (var r in drawn)
        {
            var along = course.Line.TangentAt(course.AlongOf(r.Transform.Position));
            // Forward must point the way the traffic travels; between unit vectors, 0.9 allows
            // about 26 degrees of turn.
            Assert.True(Vector3.Dot(r.Transform.Forward, along) > 0.9f, $"{data.SceneName}: {r.GameObject.Name} at {r.Transform.Position} does not face the traffic");
        }
    }

    [Theory]
    [MemberData(nameof(Every))]
    public void The_route_slows_for_every_hazard_to_its_posted_speed_and_no_more(int number)
    {
        var data = Levels.All[number - 1];
        var parts = Build(data, out var host);
        using var _ = host;
        var course = parts.Course;
        var route = parts.Route;
        foreach (var h in course.Hazards)
            for (int i = 0; i < route.Points.Length; i++)
            {
                float s = course.AlongOf(route.Points[i]);
                // Half a metre at each end is left out, so a point on the hazard's very edge need
                // not be slowed.
                if (s < h.From + 0.5f || s > h.To - 0.5f) continue;
                Assert.True(route.SpeedLimits![i] > 0 && route.SpeedLimits[i] <= h.Speed + 1e-3f,
                    $"{data.SceneName}: route point {i} on the {h.Kind} is limited to {route.SpeedLimits[i]} m/s, the board says {h.Speed}");
            }
        // The slowing must come from the limits at the points, not from a lower cruising speed.
        Assert.Equal(data.RoadSpeed, route.CruiseSpeed);
    }

    /// <summary>A bend a careful driver takes this much slower than the open road, m/s, has an arrow sign before it.</summary>
    const float SignedBend = 2f;

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_sharp_bend_has_an_arrow_sign_pointing_its_way_before_it(int number)
    {
        var data = Levels.All[number - 1];
        var line = Course.LineOf(data);
        for (int i = 1; i < data.Road.Length - 1; i++)
        {
            float r = data.Road[i].BendRadius;
            // The speed in a bend is the root of grip times radius. At a road speed of 12 m/s,
            // bends taken at 10 m/s or less need a sign.
            if (MathF.Sqrt(Course.BendGrip * r) > data.RoadSpeed - SignedBend) continue;
            Vector3 before = data.Road[i - 1].At, corner = data.Road[i].At, after = data.Road[i + 1].At;
            var coming = Vector3.Normalize(corner - before);
            // The vector is the heading turned a quarter to the right on the ground: heading (0,
            // 0, -1) gives (1, 0, 0).
            bool right = Vector3.Dot(after - corner, new Vector3(-coming.Z, 0, coming.X)) > 0;
            float apex = line.Nearest(corner).Along;
            bool signed = data.ArrowSigns.Any(a =>
            {
                var near = line.Nearest(a.At);
                // For a corner at 100 m, the sign must stand between 55 and 105 m along.
                return near.Along > apex - 45f && near.Along < apex + 5f && near.Distance < data.RoadWidth / 2 + 12f && a.PointsLeft == !right;
            });
            Assert.True(signed, $"{data.SceneName}: the {(right ? "right" : "left")}-hand bend at Road[{i}] ({corner.X:0}, {corner.Z:0}), taken at {MathF.Sqrt(Course.BendGrip * r):0.0} m/s, has no arrow sign pointing {(right ? "right" : "left")} before it");
        }
    }
}
