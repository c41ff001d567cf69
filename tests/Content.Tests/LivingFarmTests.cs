using Game;

namespace Content.Tests;

/// <summary>The living parts as a level places them: the touch camera, the lever, the help panel, goats, obstacles, rain.</summary>
[Collection("Runtime")]
public sealed class LivingFarmTests
{
    /// <summary>A straight 100 m road north to the yard, with what a test puts on it.</summary>
    static LevelData Lane(Func<LevelData, LevelData>? with = null)
    {
        var d = new LevelData
        {
            Number = 2, TimeLimit = 200, GoodsCount = 10, GoodsRequired = 2, Points = 100,
            Medals = new(SilverTimeLeft: 60, SilverGoods: 8, GoldTimeLeft: 120, GoldGoods: 10),
            Road = [new(new Vector3(0, 0, 12)), new(new Vector3(0, 0, -90))],
            Destination = new Destination(new Vector3(0, 0, -106), new Vector2(28, 32)),
            // A flat lane: the obstacles' waypoints and the goats stand at height 0.
            Swell = 0,
        };
        return with?.Invoke(d) ?? d;
    }

    /// <summary>The game's scenes, and <paramref name="data"/> as one more level, started in that level.</summary>
    static HeadlessHost Open(LevelData data, int width = 1280, int height = 800)
    {
        var host = GameHost.Make(new HeadlessOptions { Width = width, Height = height }, rt =>
        {
            GameContent.Register(rt);
            LevelBuilder.Register(rt, [data]);
        });
        selectlevel.currentLevel = data.Number;
        selectlevel.currentLevelName = data.SceneName;
        Assert.True(host.LoadScene(data.SceneName));
        return host;
    }

    static VehicleController Player(HeadlessHost host) => AutopilotSwitch.PlayerVehicle(host.Runtime)!;
    static Transform Rig => GameObject.FindObjectOfType<FollowCamera>()!.Transform;
    static Transform View => Camera.Main!.Transform;

    // ---- Level data -------------------------------------------------------------------------

    public static TheoryData<string, Func<LevelData, LevelData>, string> BadLiving => new()
    {
        { "an obstacle of a kind the game cannot build", d => d with { ObstacleTrigger = Vector3.Zero, Obstacles = [new ObstaclePath((ObstacleKind)7, [Vector3.Zero])] },
            "Obstacles[0].Kind must be one of NeighbourTractor, HayCart, SheepFlock, is 7" },
        { "an obstacle without waypoints", d => d with { ObstacleTrigger = Vector3.Zero, Obstacles = [new ObstaclePath(ObstacleKind.SheepFlock, [])] },
            "Obstacles[0].Waypoints needs at least one waypoint" },
        { "an obstacle standing still", d => d with { ObstacleTrigger = Vector3.Zero, Obstacles = [new ObstaclePath(ObstacleKind.HayCart, [Vector3.Zero], Speed: 0)] },
            "Obstacles[0].Speed must be above 0 and at most 15 m/s, is 0" },
        { "a waypoint nowhere", d => d with { ObstacleTrigger = Vector3.Zero, Obstacles = [new ObstaclePath(ObstacleKind.HayCart, [Vector3.Zero, new(float.NaN, 0, 0)])] },
            "Obstacles[0].Waypoints[1] is not a finite position" },
        { "no radius", d => d with { ObstacleTrigger = Vector3.Zero, Obstacles = [new ObstaclePath(ObstacleKind.HayCart, [Vector3.Zero], WaypointRadius: 0)] },
            "Obstacles[0].WaypointRadius must be above 0 and at most 10 m, is 0" },
        { "obstacles with nothing to let them go", d => d with { ObstacleTrigger = null, Obstacles = [new ObstaclePath(ObstacleKind.NeighbourTractor, [Vector3.Zero])] },
            "ObstacleTrigger must say where the obstacles are let go" },
        { "a goat nowhere", d => d with { Goats = [new GoatSpot(new Vector3(0, float.PositiveInfinity, 0))] }, "Goats[0] is not a finite position and heading" },
        { "racing arrows", d => d with { ArrowSigns = [new ArrowSign(Vector3.Zero, Speed: 9)] }, "ArrowSigns[0].Speed must be 0 to 5 a second, is 9" },
    };

    [Theory, MemberData(nameof(BadLiving))]
    public void Bad_living_parts_in_a_levels_data_are_refused_naming_the_level_and_the_field(string what, Func<LevelData, LevelData> spoil, string message)
    {
        var e = Assert.Throws<LevelDataException>(() => spoil(Levels.Level1).Validate());
        Assert.StartsWith("level 1 (\"LEVEL1\"): ", e.Message);
        Assert.Contains(message, e.Message);
        _ = what;
    }

    // ---- The touch camera on the follow rig ------------------------------------------------

    [Fact]
    public void Untouched_the_camera_is_the_follow_rig_and_a_drag_swings_it_round_the_tractor_until_the_tractor_drives_on()
    {
        using var host = Open(Lane());
        var tractor = Player(host);
        host.RunSeconds(1);
        Assert.True(Vector3.Distance(Rig.Position, View.Position) < 1e-3f, $"the camera is at {View.Position}, the rig at {Rig.Position}");
        Assert.True(Vector3.Dot(Rig.Forward, View.Forward) > 0.9999f);

        var pivot = GameObject.FindObjectOfType<CameraTouchMovementControl>()!.Transform;
        float reach = Vector3.Distance(pivot.Position, View.Position);
        host.Input.SetTouches(new Touch(0, new Vector2(600, 400), TouchPhase.Began));
        host.Step();
        host.Input.SetTouches(new Touch(0, new Vector2(640, 400), TouchPhase.Moved));
        host.Step();
        host.Input.SetTouches(new Touch(0, new Vector2(640, 400), TouchPhase.Ended));
        host.Step();
        host.Input.SetTouches();
        host.RunSeconds(2);
        // Orbited: as far from the pivot on the tractor as before, looking at it, no longer behind.
        Assert.Equal(reach, Vector3.Distance(pivot.Position, View.Position), 2);
        Assert.True(Vector3.Dot(Vector3.Normalize(pivot.Position - View.Position), View.Forward) > 0.999f);
        float behind = Bearing(View.Position - tractor.Transform.Position, tractor.Transform.Forward);
        Assert.True(behind > 30, $"only {behind:0}° round from behind");

        host.Input.HoldKey("up");
        host.RunSeconds(7);
        behind = Bearing(View.Position - tractor.Transform.Position, tractor.Transform.Forward);
        Assert.True(behind < 5, $"driving on, the camera stayed {behind:0}° round from behind");
    }

    /// <summary>Degrees between straight behind <paramref name="forward"/> and the flat direction <paramref name="offset"/>.</summary>
    static float Bearing(Vector3 offset, Vector3 forward)
    {
        var a = Vector3.Normalize(new Vector3(offset.X, 0, offset.Z));
        var b = Vector3.Normalize(new Vector3(-forward.X, 0, -forward.Z));
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1, 1)) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void A_thumb_on_the_inner_edge_of_the_brake_pedal_brakes_and_does_not_turn_the_camera()
    {
        using var host = Open(Lane());
        host.RunSeconds(1);
        var pedal = GameObject.FindObjectOfType<TouchDrivePanel>()!.GetPad(TouchDrivePanel.Pad.BrakeReverse);
        var r = pedal.ScreenRect;
        var control = GameObject.FindObjectOfType<CameraTouchMovementControl>()!;
        float x = control.touchRightLimit - 20;
        Assert.True(r.X < x, $"the pedal at {r} does not reach into the middle band (right edge {control.touchRightLimit})");
        float y = Screen.Height - (r.Y + r.Height / 2);
        var before = control.Transform.LocalRotation;
        host.Input.SetTouches(new Touch(0, new Vector2(x, y), TouchPhase.Began));
        host.Step();
        for (int i = 0; i < 20; i++)
        {
            host.Input.SetTouches(new Touch(0, new Vector2(x + (i % 2) * 12, y + (i % 3) * 6), TouchPhase.Moved));
            host.Step();
        }
        Assert.True(GameObject.FindObjectOfType<TouchDrivePanel>()!.IsHeld(TouchDrivePanel.Pad.BrakeReverse));
        Assert.False(control.isSingleTouchEnabled);
        Assert.True(Quaternion.Dot(before, control.Transform.LocalRotation) > 0.99999f, "the thumb on the pedal turned the camera");
    }

    [Fact]
    public void The_view_button_still_steps_the_camera_back_and_up_then_close()
    {
        using var host = Open(Lane());
        var tractor = Player(host).Transform;
        host.RunSeconds(1);
        float near = Vector3.Distance(View.Position, tractor.Position);
        var view = GameObject.Find("View")!.GetComponent<UiButton>()!;
        host.Click(view.ScreenRect.Center);
        host.Step();
        float far = Vector3.Distance(View.Position, tractor.Position);
        Assert.True(far > near + 3, $"the far view is {far:0.0} m away, the first {near:0.0} m");
        Assert.True(View.Position.Y > Rig.Position.Y + 2);
        host.Click(view.ScreenRect.Center);
        host.Step();
        Assert.True(Vector3.Distance(View.Position, tractor.Position) < near - 3);
        host.Click(view.ScreenRect.Center);
        host.Step();
        Assert.Equal(near, Vector3.Distance(View.Position, tractor.Position), 1);
    }

    // LEVEL7's in-cab view could not be left, and its exhaust stack stood in the middle of it.
    [Fact]
    public void In_a_level_that_starts_in_the_seat_the_view_key_steps_out_behind_the_trolley_and_back_and_the_stack_and_windscreen_hide_and_the_cab_shows_only_in_the_seat()
    {
        using var host = Open(Lane(d => d with { CameraIndex = DriverView.DriverCameraIndex }));
        host.RunSeconds(0.5f);
        var handler = GameHandler.Instance!;
        var stack = VehicleProperties.Instance!.hiddenFromSeat!;
        var seat = VehicleProperties.Instance.driverPosition!.Transform;
        var cab = VehicleProperties.Instance.shownInSeat!;
        Assert.Equal(DriverView.DriverCameraIndex, handler.cameraIndex);
        Assert.False(stack.ActiveSelf);
        // From the seat the windscreen's tinted pane covered the whole view; the cab is drawn from inside instead.
        Assert.NotNull(stack.Transform.Find("Windscreen visual"));
        Assert.True(cab.ActiveSelf);
        Assert.True(Vector3.Distance(View.Position, seat.Position) < 0.1f);

        host.Input.PressKey("v");
        host.RunSeconds(0.3f);
        Assert.Equal(0, handler.cameraIndex);
        Assert.True(stack.ActiveSelf);
        Assert.False(cab.ActiveSelf);
        var trolley = Player(host).GetComponent<VehicleRig>()!.Towed!.Transform;
        Assert.True(Vector3.Distance(View.Position, trolley.Position) < Vector3.Distance(View.Position, Player(host).Transform.Position), "the view from behind sees the trolley first");

        for (int i = 0; i < 3; i++)
        {
            host.Input.PressKey("v");
            host.Step(2);
        }
        Assert.Equal(DriverView.DriverCameraIndex, handler.cameraIndex);
        host.Step();
        Assert.False(stack.ActiveSelf);
        Assert.True(cab.ActiveSelf);
    }

    [Fact]
    public void The_lever_keys_put_the_tractor_in_the_slow_range_and_in_park_and_out_again()
    {
        using var host = Open(Lane());
        host.RunSeconds(0.5f);
        var vehicle = Player(host);
        host.Input.PressKey("l");
        host.Step(2);
        Assert.Equal(GearLever.Place.Low, GearLever.Current);
        Assert.Equal(GearLever.LowRange, vehicle.SpeedRange);
        host.Input.PressKey("p");
        host.Step(2);
        Assert.Equal(GearLever.Place.Park, GearLever.Current);
        Assert.True(vehicle.ParkingBrake);
        // Held for a while, the keys' moves stand: the swipes before them are not read again.
        host.RunSeconds(1);
        Assert.True(vehicle.ParkingBrake);
        // Out of park the lever goes to full speed; the slow range's key then switches it on and off.
        host.Input.PressKey("p");
        host.Step(2);
        Assert.Equal(GearLever.Place.High, GearLever.Current);
        Assert.False(vehicle.ParkingBrake);
        Assert.Equal(1f, vehicle.SpeedRange);
        host.Input.PressKey("l");
        host.Step(2);
        Assert.Equal(GearLever.Place.Low, GearLever.Current);
        host.Input.PressKey("l");
        host.Step(2);
        Assert.Equal(GearLever.Place.High, GearLever.Current);
    }

    // The camera passed through trees' crowns.
    [Fact]
    public void A_tree_behind_the_tractor_keeps_the_camera_out_of_its_crown_with_the_tractor_in_sight()
    {
        // Between the tractor and where the camera hangs back, its crown across the line of sight.
        var tree = new Vector3(0, 0, 8);
        using var host = Open(Lane(d => d with { Props = [new Prop(PropKind.Tree, tree, Size: 1.3f)] }));
        host.RunSeconds(1);
        var crown = GameObject.FindObjectsOfType<SphereCollider>().Single(c => c.GameObject.Name == "Crown");
        Assert.Equal(Layers.CameraBlock, crown.GameObject.Layer);
        var look = Player(host).Transform.Position + new Vector3(0, 1.6f, 0);
        var toTractor = look - View.Position;
        Assert.False(host.Runtime.Physics.Raycast(new Ray(View.Position, toTractor), toTractor.Length(), out _, Layers.Mask(Layers.CameraBlock)),
            $"the crown round {crown.Transform.Position} stands between the camera at {View.Position} and the tractor");
        Assert.True(Vector3.Distance(View.Position, crown.Transform.Position) > crown.Radius);
    }

    [Fact]
    public void The_verges_carry_stones_flowers_and_grass_on_the_three_layers_the_camera_stops_drawing_at_50_m()
    {
        using var host = Open(Levels.Level1);
        var cam = Camera.Main!;
        foreach (int layer in (int[])[Dressing.StoneLayer, Dressing.FlowerLayer, Dressing.TuftLayer])
        {
            var bits = host.Runtime.Objects.All.Where(o => o.Layer == layer && o.GetComponent<MeshRenderer>() is not null).ToList();
            Assert.True(bits.Count > 5, $"layer {layer} holds {bits.Count} pieces");
            Assert.Equal(50f, cam.CullDistance(layer));
            // Spread along the course, so some are in reach and some beyond.
            var from = cam.Transform.Position;
            Assert.Contains(bits, b => Culling.WithinLayerDistance(cam.LayerCullDistances, cam.FarClip, layer, from, b.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Min, b.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max));
            Assert.Contains(bits, b => !Culling.WithinLayerDistance(cam.LayerCullDistances, cam.FarClip, layer, from, b.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Min, b.GetComponent<MeshRenderer>()!.Mesh!.Bounds.Max));
        }
    }

    // ---- The lever -------------------------------------------------------------------------

    /// <summary>Presses the pointer at <paramref name="from"/> (pixels from the top left), slides it by <paramref name="by"/> and lets go.</summary>
    static void Swipe(HeadlessHost host, Vector2 from, Vector2 by)
    {
        host.Input.PointerDown(from);
        host.Step();
        host.Input.Pointer = from + by / 2;
        host.Step();
        host.Input.Pointer = from + by;
        host.Step();
        host.Input.PointerUp();
        host.Step(2);
    }

    [Fact]
    public void A_swipe_right_on_the_lever_parks_the_tractor_against_the_pedal_and_a_swipe_left_lets_it_go()
    {
        using var host = Open(Lane());
        var tractor = Player(host);
        var lever = GameObject.Find("Gear Lever")!.GetComponent<UiPanel>()!;
        host.Step();
        var at = lever.ScreenRect.Center;
        Swipe(host, at, new Vector2(120, 0));
        Assert.True(swipe1.park);
        Assert.True(tractor.ParkingBrake);
        host.Input.HoldKey("up");
        var start = tractor.Transform.Position;
        host.RunSeconds(3);
        Assert.True(Vector3.Distance(start, tractor.Transform.Position) < 0.1f, "the parked tractor moved");

        Swipe(host, at, new Vector2(-120, 0));
        Assert.False(tractor.ParkingBrake);
        host.RunSeconds(3);
        Assert.True(tractor.Speed > 2, $"let go, it only reached {tractor.Speed:0.0} m/s");
    }

    [Fact]
    public void A_swipe_up_on_the_lever_holds_the_tractor_to_the_low_range_and_down_gives_it_back_full_speed()
    {
        using var host = Open(Lane(d => d with { Road = [new(new Vector3(0, 0, 12)), new(new Vector3(0, 0, -140))], Destination = new Destination(new Vector3(0, 0, -156), new Vector2(28, 32)) }));
        var tractor = Player(host);
        host.Step();
        var at = GameObject.Find("Gear Lever")!.GetComponent<UiPanel>()!.ScreenRect.Center;
        Swipe(host, at, new Vector2(0, -120));
        Assert.False(swipe1.swipegear);
        host.Input.HoldKey("up");
        float fastest = 0;
        for (int i = 0; i < 60 * 8; i++) { host.Step(); fastest = MathF.Max(fastest, tractor.Speed); }
        float cap = tractor.Settings.TopSpeed * GearLever.LowRange;
        Assert.InRange(fastest, cap * 0.9f, cap * 1.01f);
        host.Input.ReleaseKey("up");
        Swipe(host, at, new Vector2(0, 120));
        Assert.Equal(1f, tractor.SpeedRange);
    }

    [Fact]
    public void The_keyboard_driver_puts_the_lever_in_the_slow_range_for_a_SLOW_board_and_back_once_the_trolley_is_over()
    {
        var logs = new BumpStrip(new Vector3(0, 0, -50), Count: 4, Spacing: 2.6f, Radius: 0.25f, Skew: 12);
        using var host = Open(Lane(d => d with { RoadSpeed = 9.5f, Bumps = [logs] }));
        var tractor = Player(host);
        host.Step();
        var lever = GameObject.FindObjectOfType<GearLever>()!;
        Assert.NotNull(AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Keys));
        float cap = tractor.Settings.TopSpeed * GearLever.LowRange, fastestOver = 0;
        bool litOver = true, litBefore = false, litAfter = false;
        for (int i = 0; i < 60 * 40 && tractor.Transform.Position.Z > -85; i++)
        {
            host.Step();
            float z = tractor.Transform.Position.Z;
            bool slowLit = lever.LowLabel!.Color == lever.Lit;
            if (z > -20) litBefore |= slowLit;
            else if (z < -44 && z > -58) { litOver &= slowLit; fastestOver = MathF.Max(fastestOver, tractor.Speed); }
            else if (z < -80) litAfter |= slowLit;
        }
        Assert.True(tractor.Transform.Position.Z <= -85, $"stopped at {tractor.Transform.Position}");
        Assert.False(litBefore, "the lever was in the slow range on the open road");
        Assert.True(litOver, "the lever was out of the slow range over the logs");
        Assert.True(fastestOver <= cap + 0.1f, $"{fastestOver:0.00} m/s over the logs, the slow range tops at {cap:0.00}");
        Assert.False(litAfter, "the lever stayed in the slow range once the trolley was over");
        Assert.Equal(GearLever.Place.High, GearLever.Current);
    }

    /// <summary>A cart standing across the lane 45 m on: a careful driver stops short of it and goes on once it has moved off; a reckless one drives into it.</summary>
    [Theory]
    [InlineData(DrivingStyle.Cautious, true)]
    [InlineData(DrivingStyle.Keys, true)]
    [InlineData(DrivingStyle.Reckless, false)]
    public void A_careful_driver_waits_for_a_cart_across_the_road_and_drives_on_once_it_has_gone(DrivingStyle style, bool waits)
    {
        using var host = Open(Lane(d => d with { RoadSpeed = 9.5f }));
        var tractor = Player(host);
        host.Step();
        var cart = new GameObject("Cart");
        cart.Transform.Position = new Vector3(0, 1, -45);
        cart.AddComponent<Rigidbody>().IsKinematic = true;
        cart.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 2);
        // Goods fallen on the lane are no reason to stop.
        var crate = new GameObject("Dropped Crate");
        crate.Transform.Position = new Vector3(0.5f, 0.3f, -25);
        crate.AddComponent<Rigidbody>().Mass = 20;
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        Assert.NotNull(AutopilotSwitch.TakeOver(host.Runtime, style));
        host.RunSeconds(18);
        // The tractor's middle is some 2.5 m behind its front.
        float gap = tractor.Transform.Position.Z - 2.5f - (-44);
        if (waits)
        {
            Assert.InRange(gap, 1.5f, 8f);
            Assert.True(MathF.Abs(tractor.Speed) < 0.2f, $"still rolling at {tractor.Speed:0.0} m/s");
            cart.Transform.Position = new Vector3(12, 1, -45);
            host.RunSeconds(12);
            Assert.True(tractor.Transform.Position.Z < -60, $"did not go on once the cart had gone: {tractor.Transform.Position}");
        }
        else Assert.True(gap < 1f, $"the reckless driver stopped {gap:0.0} m short");
    }

    // ---- The help panel --------------------------------------------------------------------

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_help_panels_lines_fit_its_boxes_and_while_it_is_up_nothing_below_it_takes_a_click(int width, int height)
    {
        using var host = Open(Levels.Level1, width, height);
        host.Step();
        var help = GameObject.FindObjectOfType<Helpnew>()!;
        Assert.True(help.IsShowing);
        foreach (var text in help.Help!.GetComponentsInChildren<UiText>())
        {
            if (!text.WordWrap || text.Text.Length == 0) continue;
            float needs = GuiText.MeasureHeight(text.Text, text.FontSize, text.Size.X);
            Assert.True(needs <= text.Size.Y, $"'{text.Name}' needs {needs:0} units of height, has {text.Size.Y:0}");
        }
        var close = GameObject.Find("Close")!.GetComponent<UiButton>()!;
        var r = close.ScreenRect;
        Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"the close button at {r} is off the screen");

        host.Click(GameObject.Find("Pause")!.GetComponent<UiButton>()!.ScreenRect.Center);
        Assert.False(GameObject.Find("ResumeMenuParent") is { ActiveInHierarchy: true });
        Assert.True(help.IsShowing);
        host.Click(r.Center);
        Assert.False(help.IsShowing);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void While_a_scene_is_built_things_are_stood_on_its_height_field_and_beside_it_on_the_flat()
    {
        float onSlope = float.NaN, onRaised = float.NaN, beside = float.NaN;
        using var host = GameHost.Make(content: rt => rt.Scenes.Register("Hill", _ =>
        {
            var hill = new GameObject("Hill") { Layer = Layers.Ground };
            hill.Transform.Position = new Vector3(-10, 0.5f, -10);
            hill.AddComponent<HeightFieldCollider>().Heights = new float[,] { { 0, 0, 0 }, { 1, 1, 1 }, { 2, 2, 2 } };
            hill.GetComponent<HeightFieldCollider>()!.CellSize = 10;
            onSlope = Dressing.GroundAt(new Vector3(5, 0, 3));
            onRaised = Dressing.GroundAt(new Vector3(10, 0, 0));
            beside = Dressing.GroundAt(new Vector3(30, 0, 0));
        }));
        host.LoadScene("Hill");
        Assert.Equal(2f, onSlope, 3);
        Assert.Equal(2.5f, onRaised, 3);
        Assert.Equal(0f, beside);
    }

    // ---- Goats, obstacles, rain --------------------------------------------------------------

    [Fact]
    public void Every_obstacle_kind_has_a_build_of_its_own_and_one_the_game_does_not_know_is_refused()
    {
        var looks = new List<string>();
        using var host = GameHost.InScene(_ =>
        {
            foreach (var kind in Enum.GetValues<ObstacleKind>())
            {
                var o = Obstacles.Build(kind, [Vector3.Zero, new Vector3(0, 0, -10)]);
                looks.Add(string.Join(",", o.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Select(r => r.Mesh?.Name).Order()));
            }
            Assert.Throws<ArgumentOutOfRangeException>(() => Obstacles.Build((ObstacleKind)Enum.GetValues<ObstacleKind>().Length, [Vector3.Zero]));
        });
        Assert.Equal(Enum.GetValues<ObstacleKind>().Length, looks.Distinct().Count());
    }

    [Fact]
    public void The_tractor_knocks_a_goat_on_the_road_aside_and_the_goat_lands_near_by_in_one_piece()
    {
        using var host = Open(Lane(d => d with { Goats = [new GoatSpot(new Vector3(0.3f, 0, -22), 90)] }));
        AutopilotSwitch.TakeOver(host.Runtime, DrivingStyle.Cautious);
        var goat = GameObject.FindObjectOfType<EnemyGoatCharacter>()!;
        var parts = goat.GameObject.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(6, parts.Length);
        Assert.True(host.RunUntil(() => goat.mb_IsCollided, 60 * 15), "the tractor never touched the goat");
        Assert.True(goat.m_Animtion is null || goat.m_Animtion.IsDestroyed || !goat.m_Animtion.Enabled);
        host.RunSeconds(4);
        foreach (var p in parts)
        {
            var at = p.Transform.Position;
            Assert.False(p.IsKinematic);
            Assert.True(MathUtil.IsFinite(at), $"{p.Name} went to NaN");
            Assert.True(at.Y > -0.1f && at.Y < 1.5f, $"{p.Name} ended at height {at.Y:0.00}");
            Assert.True(Vector3.Distance(at, new Vector3(0.3f, 0, -22)) < 12, $"{p.Name} flew to {at}");
            Assert.True(p.Velocity.Length() < 3, $"{p.Name} still moves at {p.Velocity.Length():0.0} m/s");
        }
        // Thrown clear of the tractor's line rather than dragged along under it.
        var body = goat.Transform.Find("Body")!.Position;
        Assert.True(MathF.Abs(body.X) > 1.2f, $"the goat lies at {body}, in the tractor's way");
        Assert.Equal(10, GoodsHandler.Instance!.rGoods);
    }

    [Fact]
    public void The_obstacles_wait_for_the_tractor_to_pass_trigger1_then_the_neighbours_tractor_shoves_a_parked_one_aside()
    {
        // A second tractor parked across the lane the neighbour drives once the player passes the trigger.
        GameObject parked = null!;
        using var host = Open(Lane(d => d with
        {
            ObstacleTrigger = new Vector3(0, 0, -8),
            Obstacles = [new ObstaclePath(ObstacleKind.NeighbourTractor, [new Vector3(-20, 0, -40), new Vector3(20, 0, -40)], Speed: 3)],
        }));
        parked = TractorRig.Build(Tractors.Get(2), new Vector3(0, 0, -40), 90, withTrolley: false);
        parked.GetComponent<VehicleController>()!.ParkingBrake = true;
        parked.GetComponent<VehicleController>()!.ReadDevices = false;
        var neighbour = GameObject.FindObjectOfType<wpobstacle>()!;
        host.RunSeconds(4);
        Assert.False(moveCarNow.startnow1);
        Assert.Equal(new Vector3(-20, 0, -40), neighbour.Transform.Position);

        host.Input.HoldKey("up");
        Assert.True(host.RunUntil(() => moveCarNow.startnow1, 60 * 10), "the tractor never set off trigger1");
        host.Input.ReleaseKey("up");
        host.Input.HoldKey("space");
        var before = parked.Transform.Position;
        host.RunSeconds(14);
        Assert.True(Vector3.Distance(neighbour.Transform.Position, new Vector3(20, 0, -40)) < 1.5f, $"the neighbour got to {neighbour.Transform.Position}");
        Assert.True(parked.Transform.Position.X - before.X > 2, $"the parked tractor was only pushed from {before} to {parked.Transform.Position}");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rainy_level_gets_the_rain_a_grey_sky_and_wet_ground_and_a_dry_one_none(bool rain)
    {
        using var host = Open(Lane(d => d with { Rain = rain }));
        host.Step();
        var env = host.Runtime.Scenes.Current.Environment;
        var drops = GameObject.FindObjectOfType<Precipitation>();
        Assert.Equal(rain, drops is not null);
        Assert.Equal(rain ? 1f : 0f, env.Wetness);
        Assert.Equal(rain, env.SunIntensity < 0.5f && env.SkyTop.Z < 0.5f);
        if (rain)
        {
            host.RunSeconds(1);
            Assert.Equal(View.Position, drops!.Centre);
        }
    }
}
