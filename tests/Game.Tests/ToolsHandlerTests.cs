namespace Game.Tests;

[Collection("Runtime")]
public sealed class ToolsHandlerTests
{
    sealed class Rig
    {
        public required HeadlessHost Host;
        public required ToolsHandler Tools;
        public required GameObject Tractor;
        public required Collider JointTrigger;
    }

    static Rig Trolley(Action<ToolsHandler>? setup = null)
    {
        ToolsHandler tools = null!;
        GameObject tractor = null!;
        Collider joint = null!;
        var host = GameHost.InScene(_ =>
        {
            tractor = new GameObject("Tractor");
            var trolley = new GameObject("Trolley");
            tools = trolley.AddComponent<ToolsHandler>();
            tools._Tractor = tractor;
            var jointObject = new GameObject("Joint trigger", trolley.Transform);
            joint = jointObject.AddComponent<SphereCollider>();
            joint.IsTrigger = true;
            joint.Enabled = false;
            tools.g_JointTrigger = jointObject;
            setup?.Invoke(tools);
        });
        return new Rig { Host = host, Tools = tools, Tractor = tractor, JointTrigger = joint };
    }

    [Theory]
    [InlineData(15.0f, eGAME_STATE.GamePlay, false)]
    [InlineData(15.001f, eGAME_STATE.GamePlay, true)]
    [InlineData(100f, eGAME_STATE.Pause, false)]
    [InlineData(100f, eGAME_STATE.Unloading, false)]
    public void A_detached_trolley_rearms_its_joint_trigger_only_beyond_the_distance_while_playing(float distance, eGAME_STATE state, bool rearmed)
    {
        var rig = Trolley(t => t.b_IsToolRemoved = true);
        using var host = rig.Host;
        GlobalVariables.mGameState = state;
        rig.Tractor.Transform.Position = new Vector3(distance, 0, 0);
        host.Step(3);
        Assert.Equal(!rearmed, rig.Tools.b_IsToolRemoved);
        Assert.Equal(rearmed, rig.JointTrigger.Enabled);
    }

    [Theory]
    [InlineData("UnloadArea", 5f, 5f)]
    [InlineData("UnloadArea", 5.01f, 0f)]
    [InlineData("UnloadArea", 80f, 0f)]
    [InlineData("unloadarea", 80f, 80f)]
    [InlineData("UnloadArea2", 80f, 80f)]
    public void Entering_the_unload_area_empties_a_fill_level_above_5_percent(string volume, float fill, float after)
    {
        var rig = Trolley(t => t.mp_PercentageStored = fill);
        using var host = rig.Host;
        var other = new GameObject(volume).AddComponent<BoxCollider>();
        rig.Tools.OnTriggerEnter(other);
        Assert.Equal(after, rig.Tools.mp_PercentageStored);
    }

    [Theory]
    [InlineData("TriggerForUnloading", 40f, 100f, false)]
    [InlineData("TriggerForUnloading", 100f, 100f, true)]
    [InlineData("triggerforunloading", 40f, 100f, true)]
    public void Leaving_the_unloading_trigger_clears_the_full_flag_while_there_is_room(string volume, float filled, float total, bool stillFull)
    {
        var rig = Trolley(t => { t.b_IsstorageFull = true; t.mf_FilledStorageCapacity = filled; t.mf_TotalStorageCapacity = total; });
        using var host = rig.Host;
        rig.Tools.OnTriggerExit(new GameObject(volume).AddComponent<BoxCollider>());
        Assert.Equal(stillFull, rig.Tools.b_IsstorageFull);
    }

    [Fact]
    public void The_load_shrinks_a_step_per_interval_stops_at_zero_and_only_while_unloading()
    {
        GameObject load = null!;
        var rig = Trolley(t =>
        {
            load = new GameObject("Load", t.Transform);
            t.g_loadForTrailor = load;
            t.b_IsTractorUnloading = true;
            t.targertTimerForTractorUnloading = 0.0625f;
            t.scaleValForLoadMesh = 0.015f;
        });
        using var host = rig.Host;
        var tools = rig.Tools;
        host.Step(); // the level starts in play: nothing shrinks
        Assert.Equal(0.015f, tools.scaleValForLoadMesh);

        GlobalVariables.mGameState = eGAME_STATE.Unloading;
        tools.timerForTractorUnloadingMesh = 0;
        host.StepWith(0.03125f); // half the interval
        Assert.Equal(0.015f, tools.scaleValForLoadMesh);
        host.StepWith(0.03125f); // exactly the interval: the step is taken
        Assert.Equal(0.005f, tools.scaleValForLoadMesh, 5);
        Assert.Equal(0f, tools.timerForTractorUnloadingMesh);
        host.StepWith(0.0625f); // 0.005 - 0.01 stops at 0
        Assert.Equal(0f, tools.scaleValForLoadMesh);
        Assert.Equal(Vector3.Zero, load.Transform.LocalScale);
        host.StepWith(0.0625f, 3);
        Assert.Equal(0f, tools.scaleValForLoadMesh);

        tools.g_loadForTrailor = null;
        tools.scaleValForLoadMesh = 0.5f;
        host.StepWith(0.0625f);
        Assert.Equal(0.49f, tools.scaleValForLoadMesh, 5);
    }

    [Theory]
    [InlineData(eTOOLTYPE.TractorTrailor_1, true)]
    [InlineData(eTOOLTYPE.TractorTrailor_3, true)]
    [InlineData(eTOOLTYPE.Plow, false)]
    [InlineData(eTOOLTYPE.Truck_1, false)]
    public void A_trolley_records_the_rest_pose_of_its_tipping_parts_at_start(eTOOLTYPE kind, bool records)
    {
        GameObject inner = null!, sceneInner = null!;
        var rig = Trolley(t =>
        {
            t.mToolTypeLocal = kind;
            t.g_Truck = new GameObject("Bed", t.Transform);
            t.g_Truck.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
            t.g_Rod = new GameObject("Rod", t.Transform);
            t.g_Rod.Transform.LocalEulerAngles = new Vector3(0, 20, 0);
            inner = new GameObject("Inner rod", t.g_Rod.Transform);
            inner.Transform.LocalPosition = new Vector3(0, 0.5f, 0.25f);
            t.g_TruckDoor = new GameObject("Tailgate", t.Transform);
            t.g_TruckDoor.Transform.LocalEulerAngles = new Vector3(0, 0, 30);
            sceneInner = new GameObject("Set by the scene");
            t.g_InnerRod = sceneInner;
        });
        using var host = rig.Host;
        host.Step();
        var tools = rig.Tools;
        Assert.Same(records ? inner : sceneInner, tools.g_InnerRod);
        if (records)
        {
            Assert.Equal(10f, tools.v_InitialRotationOfTruck.X, 3);
            Assert.Equal(20f, tools.v_InitialRotationOfRod.Y, 3);
            Assert.Equal(30f, tools.v_InitialRotationOfTruckDoor.Z, 3);
            Assert.Equal(new Vector3(0, 0.5f, 0.25f), tools.v_InitialPositionOfInnerRod);
        }
        else Assert.Equal(Vector3.Zero, tools.v_InitialRotationOfTruck + tools.v_InitialRotationOfRod + tools.v_InitialPositionOfInnerRod);
    }
}
