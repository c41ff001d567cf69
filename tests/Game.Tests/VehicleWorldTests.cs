namespace Game.Tests;

[Collection("Runtime")]
public sealed class VehicleWorldTests
{
    /// <summary>A level with the six tractor objects, active as <paramref name="startActive"/> says.</summary>
    static (HeadlessHost Host, GameObject[] Tracters, bool[] ActiveBeforeFirstFrame) SixTractors(int selected, bool[] startActive)
    {
        var tracters = new GameObject[6];
        void BuildScene(Scene _)
        {
            var manager = new GameObject("GameplayManager").AddComponent<GameplayManager>();
            for (int i = 0; i < 6; i++)
            {
                tracters[i] = new GameObject($"Tracter{i + 1}", manager.Transform);
                tracters[i].SetActive(startActive[i]);
            }
            manager.Tracters = tracters;
        }
        var host = GameHost.With(("Level", BuildScene));
        GameplayManager.CurrenttracterSelected = selected;
        host.LoadScene("Level");
        var before = Array.ConvertAll(tracters, t => t.ActiveSelf);
        return (host, tracters, before);
    }

    public static TheoryData<int, bool[]> Choices => new()
    {
        { 1, [false, true, true, true, true, true] },
        { 4, [true, true, true, true, true, true] },
        { 4, [false, false, false, false, false, false] },
        { 6, [true, false, false, false, false, false] },
        { 0, [true, false, true, false, false, true] },
        { 7, [false, true, false, false, true, false] },
        { -1, [true, true, true, true, true, true] },
    };

    [Theory, MemberData(nameof(Choices))]
    public void The_chosen_tractor_alone_is_shown_before_the_first_frame_and_other_numbers_change_nothing(int selected, bool[] startActive)
    {
        var (host, tracters, before) = SixTractors(selected, startActive);
        using (host)
        {
            for (int i = 0; i < 6; i++)
            {
                bool expected = selected is >= 1 and <= 6 ? i == selected - 1 : startActive[i];
                Assert.Equal(expected, before[i]);
            }
            host.Step();
            Assert.Equal(before, Array.ConvertAll(tracters, t => t.ActiveSelf));
        }
    }

    [Fact]
    public void The_choice_starts_at_tractor_1_and_a_new_run_forgets_the_last_one()
    {
        GameplayManager.CurrenttracterSelected = 5;
        RunState.Reset();
        Assert.Equal(1, GameplayManager.CurrenttracterSelected);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    [InlineData(-1, false)]
    public void A_view_number_moves_the_view_camera_to_its_place_and_one_outside_the_table_does_nothing(int view, bool moves)
    {
        VehicleProperties props = null!;
        Camera camera = null!;
        using var host = GameHost.InScene(_ =>
        {
            var rig = new GameObject("Main Camera");
            rig.Transform.Position = new Vector3(50, 0, 0);
            camera = new GameObject("View", rig.Transform).AddComponent<Camera>();
            camera.Transform.LocalPosition = new Vector3(9, 9, 9);
            props = new GameObject("Tractor").AddComponent<VehicleProperties>();
            props.cameraPosition = [new(0, 0, 0), new(0, 3, 6), new(0, -1, -3)];
            props.mCamera = camera;
        });
        props.RequestToChangeView(view);
        var expected = moves ? props.cameraPosition[view] : new Vector3(9, 9, 9);
        Assert.Equal(expected, camera.Transform.LocalPosition);
        Assert.Equal(new Vector3(50, 0, 0) + expected, camera.Transform.Position);
        Assert.Same(props, VehicleProperties.Instance);
    }

    static (HeadlessHost Host, FollowCamera Camera, Transform Seat) DriverScene(int cameraIndex)
    {
        FollowCamera follow = null!;
        Transform seat = null!;
        var host = GameHost.InScene(_ =>
        {
            new GameObject("GameHandler").AddComponent<GameHandler>().cameraIndex = cameraIndex;
            var tractor = new GameObject("Tractor");
            tractor.Transform.Position = new Vector3(0, 0, -40);
            var props = tractor.AddComponent<VehicleProperties>();
            var seatObject = new GameObject("Driver seat", tractor.Transform);
            seatObject.Transform.LocalPosition = new Vector3(10, 2, 0);
            seatObject.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
            props.driverPosition = seatObject;
            seat = seatObject.Transform;

            var cam = new GameObject("Main Camera");
            cam.AddComponent<Camera>();
            follow = cam.AddComponent<FollowCamera>();
            follow.Target = tractor.Transform;
            cam.AddComponent<DriverView>();
            cam.Transform.SetWorldPose(new Vector3(0, 2, -40), Quaternion.Identity);
        });
        return (host, follow, seat);
    }

    static float Angle(Quaternion a, Quaternion b) => 2 * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(a, b)), 0, 1));

    [Theory]
    [InlineData(0.005f, 0.4f)]
    [InlineData(0.02f, 1f)]
    public void The_driver_view_closes_deltaTime_times_80_of_the_way_to_the_seat(float delta, float share)
    {
        var (host, follow, seat) = DriverScene(cameraIndex: 2);
        using (host)
        {
            var t = follow.Transform;
            Vector3 from = t.Position;
            float angleBefore = Angle(t.Rotation, seat.Rotation);
            host.StepWith(delta);
            var expected = Vector3.Lerp(from, seat.Position, share);
            Assert.True(Vector3.Distance(expected, t.Position) < 1e-3f, $"camera at {t.Position}, expected {expected}");
            Assert.Equal(angleBefore * (1 - share), Angle(t.Rotation, seat.Rotation), 2);
        }
    }

    [Fact]
    public void Any_other_camera_index_leaves_the_camera_to_follow_from_behind()
    {
        var (host, follow, seat) = DriverScene(cameraIndex: 0);
        using (host)
        {
            host.StepWith(0.02f);
            var t = follow.Transform;
            Assert.True(Vector3.Distance(t.Position, seat.Position) > 5f);
            Assert.Equal(follow.Target!.Position.Z + follow.Distance, t.Position.Z, 2);
        }
    }
}
