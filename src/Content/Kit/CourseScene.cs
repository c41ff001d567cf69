using Engine;

namespace Content;

/// <summary>
/// A course to drive on and nothing more (no level, no clock): the course from the kit, its autopilot route,
/// the follow camera, the on-screen pads and a tractor at the start with its trolley and goods. The driving
/// range and the kit's show course are such scenes, and so are the kit's tests.
/// </summary>
public static class CourseScene
{
    /// <summary>What the scene made that tests and tools reach for.</summary>
    public sealed record Parts(Course Course, VehicleRig Rig, DrivingRoute Route, FollowCamera Camera);

    /// <summary>How the follow camera sits behind the tractor.</summary>
    public sealed record View(float Distance = 13f, float Height = 5.2f, float LookHeight = 1.6f, float FarClip = 420f);

    /// <summary><paramref name="data"/> with tractor <paramref name="tractor"/> at its start towing <paramref name="goods"/> items.</summary>
    public static Parts Build(Scene scene, CourseData data, int goods, int tractor, View view)
    {
        Skies.Apply(scene.Environment, data.Sky);
        var course = Course.Build(data);
        var route = course.MakeRoute();
        if (data.Rain) new GameObject("Weather").AddComponent<Game.RainCreator>();
        BirdSounds.Over(data);

        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().FarClip = view.FarClip;
        var follow = camera.AddComponent<FollowCamera>();
        follow.GroundLayers = Layers.Mask(Layers.Ground);
        follow.Distance = view.Distance;
        follow.Height = view.Height;
        follow.LookHeight = view.LookHeight;

        var pads = TouchControls.Make(null);
        var load = TrolleySettings.DefaultGoods();
        var trolley = new TrolleySettings { Goods = load.Take(Math.Clamp(goods, 0, load.Count)).ToArray() };
        var rig = TractorRig.Build(Tractors.Get(tractor), course.Start, data.StartHeading, trolley).GetComponent<VehicleRig>()!;
        rig.Controller.Touch = pads;
        GoodsSounds.Add(rig, trolley.Goods);
        follow.Target = rig.Transform;
        follow.Load = rig.Towed?.Transform;
        camera.Transform.Position = course.Start + Vector3.Transform(new Vector3(0, view.Height, view.Distance), rig.Transform.Rotation);
        return new Parts(course, rig, route, follow);
    }
}
