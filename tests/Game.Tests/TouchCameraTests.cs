namespace Game.Tests;

[Collection("Runtime")]
public sealed class TouchCameraTests
{
    /// <summary>A level controller and a camera pivot with its camera as first child, on a screen <paramref name="width"/> pixels wide.</summary>
    static (HeadlessHost Host, CameraTouchMovementControl Control) Pivot(int width = 1280, int cameraIndex = 0, float pitch = 30, Vector3? targetPos = null)
    {
        CameraTouchMovementControl control = null!;
        var host = GameHost.Make(new HeadlessOptions { Width = width, Height = 800 }, rt => rt.Scenes.Register("Test", _ =>
        {
            new GameObject("GameHandler").AddComponent<GameHandler>().cameraIndex = cameraIndex;
            var pivot = new GameObject("Camera Pivot");
            pivot.Transform.EulerAngles = new Vector3(pitch, 0, 0);
            var cam = new GameObject("Camera", pivot.Transform) { Tag = Camera.MainCameraTag };
            cam.AddComponent<Camera>().FieldOfView = 55;
            // Out along the pivot's forward, turned round to look back at it.
            cam.Transform.LocalPosition = new Vector3(0, 0, -12);
            cam.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            control = pivot.AddComponent<CameraTouchMovementControl>();
            control.targetPos = targetPos ?? Vector3.Zero;
        }));
        host.LoadScene("Test");
        return (host, control);
    }

    static Touch Finger(float x, float y, TouchPhase phase, int id = 0) => new(id, new Vector2(x, y), phase);

    /// <summary>One finger down at (x, y) in the first frame, then moved by (dx, dy) in the second.</summary>
    internal static void Drag(HeadlessHost host, float x, float y, float dx, float dy)
    {
        host.Input.SetTouches(Finger(x, y, TouchPhase.Began));
        host.Step();
        host.Input.SetTouches(Finger(x + dx, y + dy, TouchPhase.Moved));
        host.Step();
    }

    [Theory]
    [InlineData(1280, 320, 960)]
    [InlineData(1281, 320, 961)]
    [InlineData(1279, 319, 960)]
    public void The_middle_band_is_the_screen_less_a_quarter_each_side_in_whole_pixels(int width, float left, float right)
    {
        var (host, control) = Pivot(width);
        using (host)
        {
            host.Step();
            Assert.Equal(left, control.touchLeftLimit);
            Assert.Equal(right, control.touchRightLimit);
        }
    }

    [Theory]
    [InlineData(320, false)]
    [InlineData(321, true)]
    [InlineData(959, true)]
    [InlineData(960, false)]
    [InlineData(100, false)]
    public void Only_a_finger_that_comes_down_strictly_inside_the_band_turns_the_camera(float x, bool turns)
    {
        var (host, control) = Pivot();
        using (host)
        {
            host.Step();
            Drag(host, x, 400, 0, 20);
            Assert.Equal(turns, control.isSingleTouchEnabled);
            Assert.Equal(turns ? 2f : 0f, control.yOffset, 4);
        }
    }

    [Fact]
    public void A_finger_that_comes_down_on_the_screens_controls_inside_the_band_turns_nothing()
    {
        var (host, control) = Pivot();
        using (host)
        {
            var canvas = new GameObject("HUD");
            canvas.AddComponent<Canvas>();
            var pad = new GameObject("Pedal", canvas.Transform).AddComponent<UiImage>();
            pad.Position = new Vector2(0, 200);
            pad.Size = new Vector2(160, 160);
            host.Step(2);
            // The pad's middle: x 640, 600 pixels down from the top, so 200 up from the bottom.
            Drag(host, 640, 200, 30, 10);
            Assert.False(control.isSingleTouchEnabled);
            Assert.Equal(0f, control.xOffset);
            Drag(host, 640, 500, 30, 10);
            Assert.Equal(3f, control.xOffset, 4);
        }
    }

    [Fact]
    public void A_finger_that_slides_into_the_band_from_outside_starts_no_drag()
    {
        var (host, control) = Pivot();
        using (host)
        {
            host.Step();
            Drag(host, 300, 400, 100, 0);
            host.Input.SetTouches(Finger(450, 400, TouchPhase.Moved));
            host.Step();
            Assert.False(control.isSingleTouchEnabled);
            Assert.Equal(0f, control.xOffset);
        }
    }

    [Fact]
    public void A_frame_of_five_thousandths_of_a_pixel_keeps_the_rates_of_the_last_real_movement()
    {
        var (host, control) = Pivot();
        using (host)
        {
            host.Step();
            Drag(host, 600, 400, 30, -20);
            Assert.Equal(3f, control.xOffset, 4);
            Assert.Equal(-2f, control.yOffset, 4);
            host.Input.SetTouches(Finger(630.005f, 380.005f, TouchPhase.Moved));
            host.Step();
            Assert.Equal(3f, control.xOffset, 4);
            Assert.Equal(-2f, control.yOffset, 4);
        }
    }

    [Theory]
    [InlineData(1, 9.5f, 9f)]
    [InlineData(2, 9.025f, 8.1f)]
    public void After_the_finger_lifts_yaw_keeps_95_and_pitch_90_percent_a_frame(int frames, float yaw, float pitch)
    {
        var (host, control) = Pivot(pitch: 45);
        using (host)
        {
            host.Step();
            control.xOffset = 10;
            control.yOffset = 10;
            host.Input.SetTouches();
            host.Step(frames);
            Assert.Equal(yaw, control.xOffset, 4);
            Assert.Equal(pitch, control.yOffset, 4);
        }
    }

    [Theory]
    [InlineData(350f, 0f, 80f)]
    [InlineData(20f, 15f, 10f)]
    [InlineData(75f, -10f, 80f)]
    [InlineData(45f, 10f, 36f)]
    public void The_pitch_stays_between_10_and_80_degrees_on_the_0_to_360_angle(float startPitch, float yOffset, float expected)
    {
        var (host, control) = Pivot(pitch: startPitch);
        using (host)
        {
            control.yOffset = yOffset;
            host.Step();
            Assert.Equal(expected, control.Transform.EulerAngles.X, 2);
            Assert.Equal(0f, control.Transform.EulerAngles.Z, 2);
        }
    }

    [Fact]
    public void Dragging_right_turns_the_world_with_the_finger_and_dragging_up_lowers_the_camera()
    {
        var (host, control) = Pivot(pitch: 40);
        using (host)
        {
            host.Step();
            var cam = control._cameraObj!.Transform;
            var before = cam.Position;
            Drag(host, 600, 400, 50, 0);
            // Clockwise seen from above: the engine's yaw goes down, the camera swings to its own left.
            Assert.Equal(355f, control.Transform.EulerAngles.Y, 2);
            Assert.True(Vector3.Dot(cam.Position - before, cam.Right) < 0, $"the camera moved from {before} to {cam.Position}");
            float height = cam.Position.Y;
            Drag(host, 600, 400, 0, 50);
            Assert.True(control.Transform.EulerAngles.X < 40, $"pitch {control.Transform.EulerAngles.X}");
            Assert.True(cam.Position.Y < height);
        }
    }

    [Theory]
    [InlineData(370f, 0f, 90f, 10f)]
    [InlineData(-370f, -90f, 0f, -10f)]
    [InlineData(725f, 0f, 400f, 365f)]
    public void ClampAngle_wraps_once_each_way_then_clamps(float angle, float min, float max, float expected) =>
        Assert.Equal(expected, CameraTouchMovementControl.ClampAngle(angle, min, max), 3);

    [Theory]
    [InlineData(500f, 700f, true)]
    [InlineData(500f, 1000f, false)]
    public void Two_fingers_turn_nothing_and_the_rates_die_away(float x1, float x2, bool bothInside)
    {
        var (host, control) = Pivot(pitch: 45);
        using (host)
        {
            host.Step();
            control.xOffset = 10;
            var yaw = control.Transform.EulerAngles.Y;
            host.Input.SetTouches(Finger(x1, 400, TouchPhase.Began, 0), Finger(x2, 400, TouchPhase.Began, 1));
            host.Step();
            host.Input.SetTouches(Finger(x1 + 80, 450, TouchPhase.Moved, 0), Finger(x2 + 80, 450, TouchPhase.Moved, 1));
            host.Step();
            Assert.Equal(bothInside, control.isMultiTouchEnabled);
            Assert.False(control.isSingleTouchEnabled);
            Assert.Equal(10 * 0.95f * 0.95f, control.xOffset, 3);
            Assert.Equal(MathUtil.Wrap360(yaw - 9.5f - 9.025f), control.Transform.EulerAngles.Y, 2);
        }
    }

    [Theory]
    [InlineData(0, eGAME_STATE.GamePlay, true)]
    [InlineData(0, eGAME_STATE.Unloading, true)]
    [InlineData(2, eGAME_STATE.GamePlay, false)]
    [InlineData(0, eGAME_STATE.Pause, false)]
    [InlineData(0, eGAME_STATE.LevelComplete, false)]
    public void In_the_drivers_seat_or_outside_play_neither_the_orbit_nor_the_easing_runs(int cameraIndex, eGAME_STATE state, bool runs)
    {
        var (host, control) = Pivot(cameraIndex: cameraIndex, pitch: 45, targetPos: new Vector3(0, 0, -10));
        using (host)
        {
            host.Step();
            GlobalVariables.mGameState = state;
            var pose = (control.Transform.LocalPosition, control.Transform.Rotation);
            control.xOffset = 10;
            host.Step(5);
            Assert.Equal(runs, control.Transform.LocalPosition != pose.LocalPosition);
            Assert.Equal(runs, Quaternion.Dot(control.Transform.Rotation, pose.Rotation) < 0.9999f);
        }
    }

    [Fact]
    public void The_pivot_eases_a_frame_times_two_per_second_of_the_way_and_stops_there()
    {
        var (host, control) = Pivot(pitch: 45, targetPos: new Vector3(0, 0, -10));
        using (host)
        {
            host.Step();
            var from = control.Transform.LocalPosition;
            host.Step();
            var expected = Vector3.Lerp(from, control.targetPos, 2f / 60f);
            Assert.True(Vector3.Distance(expected, control.Transform.LocalPosition) < 1e-4f, $"at {control.Transform.LocalPosition}, expected {expected}");
            host.RunSeconds(20);
            Assert.True(Vector3.Distance(control.targetPos, control.Transform.LocalPosition) < 1e-3f);
        }
    }

    [Fact]
    public void While_paused_a_drag_still_turns_the_camera_but_the_pivot_does_not_ease()
    {
        var (host, control) = Pivot(pitch: 45, targetPos: new Vector3(0, 0, -10));
        using (host)
        {
            host.Step();
            Time.TimeScale = 0;
            var at = control.Transform.LocalPosition;
            Drag(host, 600, 400, 40, 0);
            Assert.Equal(4f, control.xOffset, 4);
            Assert.NotEqual(0f, control.Transform.EulerAngles.Y, 1);
            Assert.Equal(at, control.Transform.LocalPosition);
        }
    }

    [Fact]
    public void Stones_flowers_and_grass_tufts_are_not_drawn_beyond_50_metres()
    {
        var (host, control) = Pivot();
        using (host)
        {
            var cam = control._cameraObj!.GetComponent<Camera>()!;
            for (int layer = 0; layer < 32; layer++)
            {
                float expected = layer is 13 or 19 or 28 ? 50 : 0;
                Assert.Equal(expected, cam.LayerCullDistances[layer]);
            }
            Assert.Equal(50f, cam.CullDistance(19));
            Assert.Equal(cam.FarClip, cam.CullDistance(9));
            host.Step();
            Assert.Equal(55f, control.fieldOfView);
        }
    }

    [Theory]
    [InlineData(true, eVEHICLETYPES.Tractor, eTOOLTYPE.TractorTrailor_2, -10f, -2f)]
    [InlineData(true, eVEHICLETYPES.Tractor, eTOOLTYPE.None, -10f, 0f)]
    [InlineData(true, eVEHICLETYPES.HarvestCombiner, eTOOLTYPE.None, -15f, 0f)]
    [InlineData(false, eVEHICLETYPES.Truck, eTOOLTYPE.None, -10f, 7f)]
    [InlineData(false, eVEHICLETYPES.None, eTOOLTYPE.None, -12f, 0f)]
    public void The_vehicle_kind_places_the_camera_and_the_pivot_target(bool tool, eVEHICLETYPES kind, eTOOLTYPE toolType, float cameraZ, float targetZ)
    {
        var (host, control) = Pivot();
        using (host)
        {
            GlobalVariables.mVehicleType = kind;
            GlobalVariables.mToolType = toolType;
            control.v_posTruckInitialPos = new Vector3(0, 0, 7);
            control.OnChangeCameraPosition(tool);
            Assert.Equal(cameraZ, control._cameraObj!.Transform.LocalPosition.Z);
            Assert.Equal(targetZ, control.targetPos.Z);
        }
    }
}

[Collection("Runtime")]
public sealed class CameraSettleTests
{
    /// <summary>A pivot under a follow rig, its vehicle a free body moving at <paramref name="speed"/>.</summary>
    static (HeadlessHost Host, CameraTouchMovementControl Control, Rigidbody Vehicle) Rig(float speed)
    {
        CameraTouchMovementControl control = null!;
        Rigidbody vehicle = null!;
        var host = GameHost.InScene(_ =>
        {
            new GameObject("GameHandler").AddComponent<GameHandler>();
            var tractor = new GameObject("Tractor");
            tractor.AddComponent<SphereCollider>();
            vehicle = tractor.AddComponent<Rigidbody>();
            vehicle.UseGravity = false;
            vehicle.Velocity = new Vector3(0, 0, -speed);
            var rig = new GameObject("Rig");
            rig.Transform.Position = new Vector3(0, 5, 12);
            var pivot = new GameObject("Camera Pivot", rig.Transform);
            pivot.Transform.LocalPosition = new Vector3(0, 0, -12);
            // Turned round to face back up at the camera, which looks down on the tractor at 20°.
            pivot.Transform.LocalEulerAngles = new Vector3(20, 180, 0);
            new GameObject("Camera", pivot.Transform) { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            control = pivot.AddComponent<CameraTouchMovementControl>();
            control.targetPos = pivot.Transform.LocalPosition;
            pivot.AddComponent<CameraSettle>().Vehicle = vehicle;
        });
        return (host, control, vehicle);
    }

    static float Turn(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1)) * MathUtil.Rad2Deg;

    [Theory]
    [InlineData(4f, true)]
    [InlineData(0.5f, false)]
    public void Once_the_player_drives_on_the_camera_swings_back_behind_and_standing_still_it_stays_put(float speed, bool settles)
    {
        var (host, control, _) = Rig(speed);
        using (host)
        {
            host.Step();
            var rest = control.GetComponent<CameraSettle>()!.RestRotation;
            TouchCameraTests.Drag(host, 600, 400, 100, 0);
            host.Input.SetTouches(new Touch(0, new Vector2(700, 400), TouchPhase.Ended));
            host.Step();
            host.Input.SetTouches();
            host.RunSeconds(8);
            float left = Turn(control.Transform.LocalRotation, rest);
            if (settles) Assert.True(left < 1, $"{left:0.0}° off behind after 8 s of driving");
            else Assert.True(left > 10, $"standing still the camera came back to {left:0.0}° off behind");
        }
    }

    [Fact]
    public void A_finger_still_on_the_screen_holds_the_camera_where_it_was_dragged()
    {
        var (host, control, _) = Rig(6f);
        using (host)
        {
            host.Step();
            var rest = control.GetComponent<CameraSettle>()!.RestRotation;
            TouchCameraTests.Drag(host, 600, 400, 10, 0);
            // Held still: the last rate goes on turning the camera, and nothing pulls it back.
            host.Input.SetTouches(new Touch(0, new Vector2(610, 400), TouchPhase.Stationary));
            float before = Turn(control.Transform.LocalRotation, rest);
            host.Step(30);
            Assert.True(Turn(control.Transform.LocalRotation, rest) > before);
        }
    }
}
