using Engine;
using Game;

namespace Content;

public static partial class LevelBuilder
{
    /// <summary>The name of the box on the tractor that sets off the scripted volumes.</summary>
    public const string ColliderName = moveCarNow.ColliderName;

    /// <summary>The course's living parts from the level's data: goats, obstacles and the volume that lets them go, arrow signs, rain, and the small dressing along the verges.</summary>
    static void MakeLiving(LevelData data, Course course)
    {
        var ground = course.Ground;
        foreach (var g in data.Goats) Goats.Build(ground.OnGround(g.At), g.Yaw);
        if (data.ObstacleTrigger is { } gate)
            Obstacles.StartTrigger(ground.OnGround(gate), Course.YawOf(course.Line.TangentAt(course.AlongOf(gate))), data.RoadWidth + 6f);
        foreach (var o in data.Obstacles)
        {
            var points = new Vector3[o.Waypoints.Length];
            for (int k = 0; k < points.Length; k++) points[k] = ground.OnGround(o.Waypoints[k]);
            Obstacles.Build(o.Kind, points, o.Loop, o.Speed, o.WaypointRadius);
            WarnOf(o, course);
        }
        foreach (var a in data.ArrowSigns) ArrowSigns.Build(ground.OnGround(a.At), a.Yaw, a.PointsLeft, a.Speed);
        if (data.Rain) new GameObject("Weather").AddComponent<RainCreator>();
        Dressing.Verges(course.Line.Points.ToArray(), data.RoadWidth, 700 + data.Number, data.Season);
    }

    /// <summary>Metres either side of the road within which a moving obstacle's way counts as on it.</summary>
    const float ObstacleReach = 4f;
    /// <summary>Posted speeds where sheep cross, where farm traffic crosses and where it comes the other way, m/s.</summary>
    public const float SheepSpeed = 4f, CrossingSpeed = 5f, OncomingSpeed = 5f;

    /// <summary>
    /// Where a moving obstacle's way comes onto the road (or runs along it), the stretch is a hazard with its board:
    /// sheep, farm traffic crossing, traffic coming the other way (one that keeps to the road a long way).
    /// </summary>
    static void WarnOf(ObstaclePath o, Course course)
    {
        float first = float.MaxValue, last = float.MinValue;
        int legs = o.Loop ? o.Waypoints.Length : o.Waypoints.Length - 1;
        for (int i = 0; i < Math.Max(1, legs); i++)
        {
            var a = o.Waypoints[i];
            var b = o.Waypoints[(i + 1) % o.Waypoints.Length];
            int steps = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, b)));
            for (int k = 0; k <= steps; k++)
            {
                var near = course.Line.Nearest(Vector3.Lerp(a, b, k / (float)steps));
                if (near.Distance > course.Data.RoadWidth / 2 + ObstacleReach) continue;
                first = MathF.Min(first, near.Along);
                last = MathF.Max(last, near.Along);
            }
        }
        if (first > last) return;
        var (kind, speed) = o.Kind == ObstacleKind.SheepFlock ? (HazardKind.Sheep, SheepSpeed)
            : last - first > 25f ? (HazardKind.Oncoming, OncomingSpeed) : (HazardKind.FarmTraffic, CrossingSpeed);
        course.Warn(kind, first - 8f, last + 4f, speed);
    }

    /// <summary>
    /// The level camera: the follow rig keeps behind the tractor; under it the touch camera's pivot sits on the
    /// point the rig looks at, turned round to face the rig, and the camera hangs back out along the pivot's
    /// forward, turned to look at it. Untouched, the camera is exactly where the rig is; a drag turns the pivot
    /// and swings the camera round the tractor, and once the tractor drives on the pivot turns back.
    /// </summary>
    static (FollowCamera Follow, Engine.Camera View, CameraTouchMovementControl Touch, float Reach) MakeCamera()
    {
        var rigObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var follow = rigObject.AddComponent<FollowCamera>();
        follow.GroundLayers = Layers.Mask(Layers.Ground);
        follow.SightLayers = Layers.Mask(Layers.CameraBlock);
        // Far enough back to see the whole trolley and its load ahead of the camera, not just its tailboard.
        follow.Distance = 13f;
        follow.Height = 5.2f;
        follow.LookHeight = 1.6f;
        rigObject.AddComponent<DriverView>();
        float reach = MathF.Sqrt(follow.Distance * follow.Distance + (follow.Height - follow.LookHeight) * (follow.Height - follow.LookHeight));
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var pivot = new GameObject("Camera Pivot", rigObject.Transform);
        pivot.Transform.LocalPosition = new Vector3(0, 0, -reach);
        pivot.Transform.LocalRotation = turned;
        var viewObject = new GameObject("View Camera", pivot.Transform) { Tag = Tags.MainCamera };
        viewObject.Transform.LocalPosition = new Vector3(0, 0, -reach);
        viewObject.Transform.LocalRotation = turned;
        var view = viewObject.AddComponent<Engine.Camera>();
        view.FarClip = 420f;
        // Swung round by a finger or moved to another view, the camera still keeps out of trees and banners.
        var clear = viewObject.AddComponent<CameraClearance>();
        clear.Pivot = pivot.Transform;
        clear.BlockLayers = follow.GroundLayers | follow.SightLayers;
        clear.Skip = static () => GameHandler.Instance is { cameraIndex: DriverView.DriverCameraIndex };
        var touch = pivot.AddComponent<CameraTouchMovementControl>();
        touch.targetPos = pivot.Transform.LocalPosition;
        touch.v_posTractorInitialPos = touch.v_posTruckInitialPos = touch.v_posCombinerInitialPos = touch.targetPos;
        pivot.AddComponent<CameraSettle>();
        return (follow, view, touch, reach);
    }

    /// <summary>The view button's places in the pivot's space: the rig-space <see cref="Views"/> turned round and pushed out to the camera.</summary>
    public static Vector3[] PivotViews(float reach)
    {
        var views = new Vector3[Views.Length];
        for (int i = 0; i < views.Length; i++) views[i] = new Vector3(-Views[i].X, Views[i].Y, -(Views[i].Z + reach));
        return views;
    }

    /// <summary>A box round the cab, named "COLLIDER", that sets off the scripted volumes as the tractor drives through.</summary>
    internal static void MakeTriggerCollider(GameObject tractor)
    {
        var c = new GameObject(ColliderName, tractor.Transform) { Layer = Layers.Vehicle };
        c.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
        var box = c.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1.6f, 1.6f, 2.6f);
    }
}
