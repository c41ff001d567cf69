using Engine;
using Game;

namespace Content;

/// <summary>The farm behind the menus, its camera, and the showroom's still tractors.</summary>
public static class MenuFarm
{
    const float FieldSize = 260, HillsFlat = 110;

    /// <summary>Sky, a wide field with hills, a barn, a fence, hay and trees around the origin; no colliders.</summary>
    public static void Build(Scene scene, Vector3 barnAt, float barnHeading = 0)
    {
        Scenery.SunnySky(scene.Environment);
        Scenery.Field("Field", FieldSize);
        Scenery.Hills(HillsFlat);
        Scenery.Renderer("Barn", FarmLook.BarnMesh, FarmLook.Barn, barnAt).Transform.EulerAngles = new Vector3(0, barnHeading, 0);
        Scenery.Renderer("Hay Bales", FarmLook.HayBalesMesh, FarmLook.Hay, barnAt + new Vector3(9, 0, 4));
        var spots = (ReadOnlySpan<Vector3>)[new(-30, 0, -40), new(-42, 0, -18), new(26, 0, -46), new(40, 0, -22), new(-18, 0, -60), new(8, 0, -70), new(55, 0, -55), new(-60, 0, -45)];
        for (int i = 0; i < spots.Length; i++)
            Scenery.Renderer($"Tree {i + 1}", FarmLook.Tree(TreeSize(i)), FarmLook.Painted, spots[i]);
    }

    static float TreeSize(int i) => 1.1f + 0.25f * (i % 3);

    /// <summary>The meshes and textures of <see cref="Build"/>, made now (once a run) on any thread: what a menu's first build would stop for.</summary>
    public static void Prepare()
    {
        FarmLook.Prepare();
        Scenery.FieldShape(FieldSize);
        Scenery.HillsShape(HillsFlat);
        for (int i = 0; i < 3; i++) FarmLook.Tree(TreeSize(i));
    }

    public static void Fence(Vector3 from, Vector3 to)
    {
        Scenery.Renderer("Fence", Scenery.FenceMesh(from, to, 2.4f), FarmLook.Fence, Vector3.Zero);
    }

    public static Camera MainCamera(Vector3 at, Vector3 lookAt, float fov = 50f)
    {
        var o = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var cam = o.AddComponent<Engine.Camera>();
        cam.FieldOfView = fov;
        cam.FarClip = 500f;
        o.Transform.Position = at;
        o.Transform.LookAt(lookAt);
        return cam;
    }

    /// <summary>
    /// Tractor <paramref name="number"/> as the levels build it, standing still for show: kinematic, its drive,
    /// wheels and sounds off, its wheels at their resting height, and one box around it named <paramref name="name"/>
    /// for taps to hit.
    /// </summary>
    public static GameObject StillTractor(int number, string name, Vector3 position, float heading, Transform? parent = null) =>
        StillTractor(Tractors.Get(number), name, position, heading, parent);

    /// <summary>The tractor of <paramref name="settings"/>, standing still for show as above.</summary>
    public static GameObject StillTractor(VehicleSettings settings, string name, Vector3 position, float heading, Transform? parent = null)
    {
        var tractor = TractorRig.Build(settings, position, heading, withTrolley: false);
        tractor.Name = name;
        tractor.Tag = GameObject.Untagged;
        var body = tractor.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.UseGravity = false;
        if (tractor.GetComponent<VehicleController>() is { } drive) drive.Enabled = false;
        if (tractor.GetComponent<VehicleAudio>() is { } sound) sound.Enabled = false;
        foreach (var wheel in tractor.GetComponentsInChildren<WheelCollider>(includeInactive: true))
        {
            wheel.Enabled = false;
            if (wheel.Visual is { } visual)
            {
                var mount = wheel.Transform.LocalPosition;
                visual.LocalPosition = new Vector3(mount.X, wheel.Radius, mount.Z);
            }
        }
        foreach (var c in tractor.GetComponentsInChildren<Collider>(includeInactive: true)) c.Enabled = false;

        float front = float.MinValue, back = float.MaxValue, width = 0, radius = 0;
        foreach (var a in settings.Axles)
        {
            front = MathF.Max(front, a.Offset);
            back = MathF.Min(back, a.Offset);
            width = MathF.Max(width, a.Track + a.WheelWidth);
            radius = MathF.Max(radius, a.WheelRadius);
        }
        var pick = tractor.AddComponent<BoxCollider>();
        pick.Size = new Vector3(width + 0.4f, 3.2f, front - back + 2 * radius + 1.4f);
        pick.Center = new Vector3(0, 1.6f, -(front + back) / 2);
        if (parent is not null) tractor.Transform.SetParent(parent, worldPositionStays: true);
        return tractor;
    }
}
