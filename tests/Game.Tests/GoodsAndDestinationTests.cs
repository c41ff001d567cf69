namespace Game.Tests;

[Collection("Runtime")]
public sealed class GoodsTests
{
    /// <summary>A level with a ground slab named <paramref name="groundName"/>, a dead-zone volume beside it and
    /// <paramref name="items"/> goods hanging over the slab, frozen until a test lets them fall.</summary>
    static HeadlessHost Yard(int items = 1, string groundName = "GroundCollider")
    {
        void BuildScene(Scene s)
        {
            TestLevel.Build(new TestLevel.Figures(Total: items, Min: 0))(s);
            var ground = new GameObject(groundName);
            var floor = ground.AddComponent<BoxCollider>();
            floor.Size = new Vector3(20, 1, 20);
            floor.Center = new Vector3(0, -0.5f, 0);
            var dead = new GameObject("DeadCollider");
            dead.Transform.Position = new Vector3(30, 0, 0);
            var zone = dead.AddComponent<BoxCollider>();
            zone.Size = new Vector3(4, 4, 4);
            zone.IsTrigger = true;
            for (int i = 0; i < items; i++)
            {
                var item = new GameObject($"Goods {i + 1}");
                item.Transform.Position = new Vector3(i * 1.5f, 2, 0);
                item.AddComponent<BoxCollider>().Size = new Vector3(0.5f);
                var body = item.AddComponent<Rigidbody>();
                body.IsKinematic = true;
                item.AddComponent<MeshRenderer>().Material = new Material(new Color(0.8f, 0.6f, 0.3f));
                GoodsHitHandler.AddBlinkingEffect(item);
                item.AddComponent<GoodsHitHandler>();
            }
        }
        return GameHost.With(("LEVEL4", BuildScene));
    }

    static HeadlessHost Open(int items = 1, string groundName = "GroundCollider")
    {
        var host = Yard(items, groundName);
        host.LoadScene("LEVEL4");
        host.Step();
        TestLevel.Countdown.Enabled = false;
        return host;
    }

    static GameObject Item(int n) => GameObject.Find($"Goods {n}")!;

    static void Drop(GameObject item, Vector3? at = null)
    {
        var body = item.GetComponent<Rigidbody>()!;
        if (at is { } p) item.Transform.Position = p;
        body.IsKinematic = false;
        body.Velocity = Vector3.Zero;
    }

    [Fact]
    public void An_item_that_lands_bounces_and_lands_again_is_lost_once_and_blinks()
    {
        using var host = Open();
        var item = Item(1);
        Drop(item);
        host.RunSeconds(1.5f);
        Assert.Equal(0, TestLevel.Goods.rGoods);
        Assert.True(item.GetComponent<GoodsHitHandler>()!.isOnGround);
        Assert.True(item.GetComponent<Animation>()!.IsPlaying(GoodsHitHandler.BlinkClipName));

        // Thrown up and landing again, then into the dead zone: still one item lost.
        item.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, 6, 0);
        host.RunSeconds(2);
        Drop(item, new Vector3(30, 1, 0));
        host.RunSeconds(0.5f);
        Assert.Equal(0, TestLevel.Goods.rGoods);
        Assert.Equal("Goods: 0/0", TestLevel.Ui.Hud.GoodsLabel.Text);
    }

    [Fact]
    public void An_item_falling_into_a_dead_zone_is_lost_once_even_when_it_then_reaches_the_ground()
    {
        using var host = Open(items: 2);
        Drop(Item(1), new Vector3(30, 1, 0));
        host.RunSeconds(0.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
        Drop(Item(1), new Vector3(0, 1, 0));
        host.RunSeconds(1.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_item_lost_to_a_dead_zone_sinks_out_of_sight_and_one_lost_on_the_ground_stays(bool inTheWater)
    {
        using var host = Open();
        var item = Item(1);
        var lost = item.GetComponent<GoodsHitHandler>()!;
        Drop(item, inTheWater ? new Vector3(30, 1, 0) : new Vector3(0, 1, 0));
        host.RunSeconds(0.5f);
        Assert.Equal(0, TestLevel.Goods.rGoods);
        Assert.Equal(inTheWater, lost.IsSinking);

        host.RunSeconds(GoodsHitHandler.SinkDepth / GoodsHitHandler.SinkSpeed + 0.5f);

        Assert.Equal(!inTheWater, item.ActiveSelf);
        // Dropped inside the zone at 1 m, it went straight down from there.
        if (inTheWater) Assert.True(item.Transform.Position.Y <= 1 - GoodsHitHandler.SinkDepth + 0.05f, $"only sank to {item.Transform.Position.Y}");
        Assert.Equal(0, TestLevel.Goods.rGoods);
    }

    [Fact]
    public void Two_items_landing_in_the_same_step_lower_the_count_by_two()
    {
        using var host = Open(items: 3);
        Drop(Item(1));
        Drop(Item(2));
        host.RunSeconds(1.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
        Assert.False(Item(3).GetComponent<GoodsHitHandler>()!.isOnGround);
    }

    [Fact]
    public void Ground_named_in_another_letter_case_loses_nothing()
    {
        using var host = Open(groundName: "groundCollider");
        Drop(Item(1));
        host.RunSeconds(1.5f);
        Assert.True(Item(1).Transform.Position.Y < 0.5f, "the item should have landed");
        Assert.Equal(1, TestLevel.Goods.rGoods);
    }

    [Fact]
    public void Goods_that_fall_after_the_level_is_complete_are_not_counted_and_do_not_blink()
    {
        using var host = Open();
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.Step();
        int bonus = TestLevel.Ui.Complete.Handler.goodsscore;
        Drop(Item(1));
        host.RunSeconds(1.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
        Assert.False(Item(1).GetComponent<Animation>()!.IsPlaying(GoodsHitHandler.BlinkClipName));
        Assert.Equal(20, bonus);
    }

    // LEVEL8's failed screen once read "Goods: 8/3" beside "Only 4 of the 8 goods needed made it!".
    [Fact]
    public void Goods_that_fall_after_the_level_failed_are_not_counted_either_and_the_counter_agrees_with_the_screen()
    {
        using var host = Open();
        TestLevel.Goods.minGoods = 2;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        Drop(Item(1));
        host.RunSeconds(1.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
        Assert.Equal("Goods: 2/1", TestLevel.Ui.Hud.GoodsLabel.Text);
        Assert.Equal(LevelFailHandler.GoodsReason(1, 2), TestLevel.Ui.Failed.Handler.reason!.Text);
    }

    // The yard would say it only at the end of the drive.
    [Fact]
    public void Losing_the_item_that_makes_the_run_unwinnable_says_so_once_and_lets_the_player_drive_on()
    {
        using var host = Open(items: 3);
        TestLevel.Goods.minGoods = 2;
        Drop(Item(1));
        host.RunSeconds(1.5f);
        Assert.Equal(0, host.Log.Count("Notice: " + GoodsHandler.CannotWinNotice));
        Drop(Item(2));
        Drop(Item(3));
        host.RunSeconds(1.5f);
        Assert.Equal(0, TestLevel.Goods.rGoods);
        Assert.Equal(1, host.Log.Count("Notice: " + GoodsHandler.CannotWinNotice));
        Assert.False(TestLevel.Handler.ResultDecided);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_switched_off_item_is_no_longer_counted()
    {
        using var host = Open();
        Item(1).GetComponent<GoodsHitHandler>()!.SelfDeactiveInHierarchy();
        Drop(Item(1));
        host.RunSeconds(1.5f);
        Assert.Equal(1, TestLevel.Goods.rGoods);
    }

    [Fact]
    public void The_counter_shows_the_required_count_and_the_goods_held_every_frame_even_while_paused()
    {
        using var host = TestLevel.Open(new TestLevel.Figures(Total: 10, Min: 5));
        Assert.Equal("Goods: 5/10", TestLevel.Ui.Hud.GoodsLabel.Text);
        TestLevel.Goods.rGoods = 7;
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenPaused);
        host.Step();
        Assert.Equal("Goods: 5/7", TestLevel.Ui.Hud.GoodsLabel.Text);
        TestLevel.Ui.Hud.GoodsLabel.Text = "scribbled";
        host.Step();
        Assert.Equal("Goods: 5/7", TestLevel.Ui.Hud.GoodsLabel.Text);
        TestLevel.Goods.resetTask();
        host.Step();
        Assert.Equal("Goods: 5/10", TestLevel.Ui.Hud.GoodsLabel.Text);
    }
}

[Collection("Runtime")]
public sealed class ResultDoorTests
{
    [Fact]
    public void The_first_result_asked_for_is_the_only_one_shown_even_within_the_same_frame()
    {
        using var host = TestLevel.Open();
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.Step();
        Assert.True(TestLevel.Ui.Complete.Root.ActiveSelf);
        Assert.False(TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.False(TestLevel.Handler.isLevelFail);
        Assert.Equal(GameHandler.ScreenComplete, TestLevel.Handler.ResultShown);
    }

    [Fact]
    public void Reaching_the_destination_after_the_level_failed_shows_nothing_new_and_saves_nothing()
    {
        using var host = TestLevel.Open();
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenFailed);
        host.Step();
        Assert.True(TestLevel.Handler.isLevelFail);
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenComplete);
        host.RunSeconds(1);
        Assert.False(TestLevel.Ui.Complete.Root.ActiveSelf);
        Assert.Empty(host.Store.Backend.All());
    }

    [Fact]
    public void Pause_and_resume_by_index_hide_and_show_the_controls_and_stop_and_start_the_clock()
    {
        using var host = TestLevel.Open();
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenPaused);
        Assert.Equal(0, Time.TimeScale);
        Assert.False(TestLevel.Controls.ActiveSelf);
        TestLevel.Handler.SetToCurrentScreen(GameHandler.ScreenDriving);
        Assert.Equal(1, Time.TimeScale);
        Assert.True(TestLevel.Controls.ActiveSelf);
        Assert.Equal(1, host.Log.Count("pause..."));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    [InlineData(int.MaxValue)]
    public void Any_other_screen_index_changes_nothing(int index)
    {
        using var host = TestLevel.Open();
        TestLevel.Handler.SetToCurrentScreen(index);
        host.Step();
        Assert.Equal(1, Time.TimeScale);
        Assert.True(TestLevel.Controls.ActiveSelf);
        Assert.False(TestLevel.Ui.Complete.Root.ActiveSelf || TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.Equal(-1, TestLevel.Handler.ResultShown);
    }

    [Fact]
    public void A_level_start_marks_the_game_as_playing_and_leaves_the_other_run_wide_values_alone()
    {
        RunState.Reset();
        Assert.Equal((eGAME_STATE.GamePlay, eVEHICLETYPES.None, eTOOLTYPE.None),
            (GlobalVariables.mGameState, GlobalVariables.mVehicleType, GlobalVariables.mToolType));
        using var host = TestLevel.Open();
        GlobalVariables.mGameState = eGAME_STATE.Unloading;
        GlobalVariables.mToolType = eTOOLTYPE.TractorTrailor_2;
        host.LoadScene("LEVEL4");
        host.Step();
        Assert.Equal(eGAME_STATE.GamePlay, GlobalVariables.mGameState);
        Assert.Equal(eTOOLTYPE.TractorTrailor_2, GlobalVariables.mToolType);
        Assert.Equal(("Score", "LevelsUnlocked"), (gameEnum.Score, gameEnum.LevelsUnlocked));
    }
}

[Collection("Runtime")]
public sealed class DestinationTests
{
    /// <summary>A level with the destination volume at the origin and a player body hanging to its side.</summary>
    static HeadlessHost Open(int held, int required = 5, string tag = "Player")
    {
        void BuildScene(Scene s)
        {
            TestLevel.Build(new TestLevel.Figures(Total: 8, Min: required))(s);
            var destination = new GameObject("Destination");
            var volume = destination.AddComponent<BoxCollider>();
            volume.Size = new Vector3(4, 4, 4);
            volume.IsTrigger = true;
            destination.AddComponent<Destinationtag>();
            var car = new GameObject("Tractor") { Tag = tag };
            car.Transform.Position = new Vector3(10, 1, 0);
            car.AddComponent<BoxCollider>().Size = new Vector3(1);
            car.AddComponent<Rigidbody>().UseGravity = false;
        }
        var host = GameHost.With(("LEVEL4", BuildScene));
        host.LoadScene("LEVEL4");
        host.Step();
        TestLevel.Countdown.Enabled = false;
        TestLevel.Goods.rGoods = held;
        return host;
    }

    static void Enter(HeadlessHost host)
    {
        GameObject.Find("Tractor")!.Transform.Position = new Vector3(0, 1, 0);
        host.Step(3);
    }

    static void Leave(HeadlessHost host)
    {
        GameObject.Find("Tractor")!.Transform.Position = new Vector3(10, 1, 0);
        host.Step(3);
    }

    [Theory]
    [InlineData(6, true)]
    [InlineData(5, true)]   // exactly the required count
    [InlineData(4, false)]
    [InlineData(0, false)]
    public void Arriving_with_enough_goods_completes_the_level_and_with_fewer_fails_it(int held, bool completes)
    {
        using var host = Open(held);
        Enter(host);
        Assert.Equal(completes, TestLevel.Ui.Complete.Root.ActiveSelf);
        Assert.Equal(!completes, TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.Equal(1, host.Log.Count("Player Enter"));
    }

    [Fact]
    public void A_second_arrival_only_logs_again()
    {
        using var host = Open(held: 4);
        Enter(host);
        Leave(host);
        TestLevel.Goods.rGoods = 8; // had it counted again, this would now be a completion
        Enter(host);
        Assert.Equal(2, host.Log.Count("Player Enter"));
        Assert.False(TestLevel.Ui.Complete.Root.ActiveSelf);
        Assert.True(GameObject.FindObjectOfType<Destinationtag>()!.isLevelComplete);
    }

    [Theory]
    [InlineData("Untagged")]
    [InlineData("player")]
    public void Anything_but_the_player_changes_nothing_and_logs_nothing(string tag)
    {
        using var host = Open(held: 8, tag: tag);
        Enter(host);
        Assert.False(TestLevel.Ui.Complete.Root.ActiveSelf || TestLevel.Ui.Failed.Root.ActiveSelf);
        Assert.Equal(0, host.Log.Count("Player Enter"));
        Assert.False(GameObject.FindObjectOfType<Destinationtag>()!.isLevelComplete);
    }
}
