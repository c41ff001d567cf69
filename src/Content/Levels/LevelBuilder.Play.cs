/*
 * Builds the playable half of a level on a finished course: the controller and goods counter, the
 * camera, the on-screen controls, a full rig for each tractor setting, the run recorder and the
 * result screens. MakePlay runs the sequence and calls MakeTractor once per setting, which in turn
 * calls MakeTools for the trolley. The camera and the driving controls are made before the rigs
 * because every rig is handed the same ones. Tractor numbers count from 1 while the arrays count
 * from 0, so tractor n sits at index n - 1 throughout.
 */
using Engine;
using Game;

namespace Content;

public static partial class LevelBuilder
{
    /// <summary>
    /// Expects data that has passed validation and at least one entry in tractorSettings. With an
    /// empty list the loop makes no rig and the player lookup after it fails.
    /// </summary>
    static LevelParts MakePlay(LevelData data, Course course, Destinationtag destination, PlayedLevel played, IReadOnlyList<VehicleSettings> tractorSettings)
    {
        var handlerObject = new GameObject("GameHandler");
        var handler = handlerObject.AddComponent<GameHandler>();
        handler.cameraIndex = data.CameraIndex;
        handler.level = played;
        var goods = new GameObject("GoodsHandler").AddComponent<GoodsHandler>();
        goods.mTime = data.TimeLimit;
        goods.totalGoods = data.GoodsCount;
        goods.minGoods = data.GoodsRequired;
        goods.levelWinPoint = data.Points;
        goods.medals = data.Medals;

        GameContent.ClickSoundObject();

        // Comes before the rigs because MakeTractor needs the view and the reach for each
        // tractor's camera places.
        var (follow, view, touch, reach) = MakeCamera();

        // The on-screen controls, hidden by the controller behind the result screens.
        var controls = new GameObject("IngameControls");
        controls.AddComponent<Canvas>();
        var pads = controls.AddComponent<TouchDrivePanel>();
        // Returns the arrows' panel itself when the arrows are chosen. With the wheel chosen it
        // disables that panel and returns the wheel, so read input from this result and not from
        // pads.
        var driving = TouchControls.Make(controls.Transform, pads);
        var viewButton = ViewButton(controls.Transform);

        // The manager exists before the tractors so that, once the scene is built, it hides all but one of them
        // before any of their parts wake.
        var manager = new GameObject("GameplayManager").AddComponent<GameplayManager>();
        int count = tractorSettings.Count;
        // A selection outside 1 to count falls back to tractor 1: with three tractors, 3 stays 3,
        // while 0 or 4 becomes 1. This range is what guarantees that the loop below finds a player
        // rig.
        int chosen = GameplayManager.CurrenttracterSelected >= 1 && GameplayManager.CurrenttracterSelected <= count ? GameplayManager.CurrenttracterSelected : 1;
        var tractors = new GameObject[count];
        var groups = new GameObject[count];
        var rigs = new VehicleRig[count];
        VehicleRig? playerRig = null;
        for (int n = 1; n <= count; n++)
        {
            var (group, rig) = MakeTractor(data, course.Start, n, tractorSettings[n - 1], manager.Transform, driving, view, reach);
            // Tractor 1 stands in when the choice is not one of them.
            group.SetActive(n == 1);
            // The group holds tractor, trolley and goods together, while the tractors array holds
            // just the vehicle. The manager is given the groups, so switching one off takes its
            // load along.
            groups[n - 1] = group;
            tractors[n - 1] = rig.GameObject;
            rigs[n - 1] = rig;
            if (n == chosen) playerRig = rig;
        }
        manager.Tracters = groups;
        // When another tractor than the first is chosen, its group is still inactive here, so the
        // wiring below must not rely on the player's rig being awake.
        var player = playerRig!.GameObject;
        follow.Target = player.Transform;
        follow.Load = playerRig.Towed?.Transform;
        // Behind the tractor and looking at it from the start: the touch camera takes its first pose from the rig's.
        follow.Snap();
        var lever = Lever.Build(controls.Transform, playerRig.Controller);
        var keys = controls.AddComponent<DrivingActions>();
        keys.viewButton = viewButton;
        keys.lever = lever;
        // Every level has its help behind the pause panel; a level that teaches opens with it.
        var help = HelpPanel.Build();
        help.showAtStart = data.Help;

        // Takes chosen as a number from 1 and subtracts 1 itself, and needs the rigs array filled,
        // since the ghost may copy a tractor other than the player's.
        MakeBestRun(data, played, rigs, chosen, tractorSettings);

        var reset = new GameObject("ResetCar");
        reset.AddComponent<resetCar>().target = player;

        var ui = LevelUi.Build(handler, controls, FrontendLook.LevelSkin);
        if (ui.Hud.Speed is { } speed) speed.vehicle = playerRig.Controller;

        var route = course.MakeRoute();

        return new LevelParts
        {
            Data = data, Course = course, Handler = handler, Goods = goods, Manager = manager, Tractors = tractors, Player = player, Ui = ui,
            Controls = controls, ViewButton = viewButton, Pads = pads, Camera = follow, Route = route, Destination = destination,
            Touch = touch, Lever = lever, Help = help,
        };
    }

    /// <summary>A small button above the pedals that steps through the camera views.</summary>
    static UiButton ViewButton(Transform parent)
    {
        var b = FrontendLook.Button("View", parent, "VIEW", new Vector2(1, 1), new Vector2(-48, -220), new Vector2(144, 60), fontSize: 28);
        // The step count has to match the camera places each tractor gets from PivotViews, which
        // makes one for each entry of Views.
        b.GameObject.AddComponent<ViewCycle>().Views = Views.Length;
        return b;
    }

    /// <summary>
    /// Tractor <paramref name="n"/> with its trolley and goods, all under one object <c>Tracter</c>n at the origin,
    /// so hiding that object hides the whole rig.
    /// </summary>
    static (GameObject Group, VehicleRig Rig) MakeTractor(LevelData data, Vector3 start, int n, VehicleSettings settings, Transform parent, ITouchDrive touch, Engine.Camera view, float reach)
    {
        var group = new GameObject($"Tracter{n}", parent);
        var load = TrolleySettings.DefaultGoods();
        var items = new GoodsItem[data.GoodsCount];
        // Validation keeps GoodsCount between 1 and the size of the default load, so this index
        // stays in range. A smaller count takes the first items of the load.
        for (int i = 0; i < items.Length; i++) items[i] = load[i];
        var tractor = TractorRig.Build(settings, start, data.StartHeading, new TrolleySettings { Goods = items });
        var rig = tractor.GetComponent<VehicleRig>()!;
        tractor.Transform.SetParent(group.Transform);
        rig.Controller.Touch = touch;
        var colliders = new List<Collider>();
        // Collected before the trigger box is added, so that box is not given the Player tag.
        // Inactive children are included so that hidden parts are tagged too.
        tractor.GetComponentsInChildren(colliders, includeInactive: true);
        foreach (var c in colliders) c.GameObject.Tag = Tags.Player;
        MakeTriggerCollider(tractor);

        var trolley = rig.Towed!;
        trolley.Transform.SetParent(group.Transform);
        var tools = MakeTools(trolley, tractor, data.GoodsCount);
        var wheels = new List<GameObject>();
        // Looks at direct children by exact name. A wheel visual that is renamed or nested deeper
        // would be left out of the array without an error.
        for (int i = 0; i < trolley.Transform.ChildCount; i++)
        {
            var child = trolley.Transform.GetChild(i).GameObject;
            if (child.Name == "Wheel visual") wheels.Add(child);
        }
        trolley.AddComponent<TireRotationForTrailor>().wheelsArray = wheels.ToArray();
        GoodsSounds.Add(rig, items);

        foreach (var body in rig.Cargo)
        {
            var item = body.GameObject;
            // Goods hang under the group, beside the trolley and not under it, so they are hidden
            // with the rig yet are not carried by the trolley's transform.
            item.Transform.SetParent(group.Transform);
            item.AddComponent<GoodsHitHandler>();
            GoodsHitHandler.AddBlinkingEffect(item);
        }

        var seat = new GameObject("Driver Position", tractor.Transform);
        seat.Transform.LocalPosition = TractorRig.EyeOf(settings);
        var props = tractor.AddComponent<VehicleProperties>();
        props.driverPosition = seat;
        props.hiddenFromSeat = tractor.Transform.Find(TractorRig.OutsideOnlyName)?.GameObject;
        props.shownInSeat = TractorRig.SeatCab(tractor, settings);
        // Uses the reach the camera was built with, about 13.49 (the root of 13² + 3.6²). The
        // first view lands at Z -13.49, the camera's own rest place, and the second, (0, 2.5, 5),
        // becomes (0, 2.5, -18.49).
        props.cameraPosition = PivotViews(reach);
        props.mCamera = view;
        props.mf_MaxSpeed = settings.TopSpeed;
        props.tractorBody = tractor.Transform.Find("Body visual")?.GameObject;
        props.trolleyBody = trolley;
        props.trolleyBase = trolley.Transform.Find("Trolley visual")?.GameObject;
        // Reads the tailgate that MakeTools created, so the tools must be made before these
        // properties are filled.
        props.trolleyBack = tools.g_TruckDoor;
        props.ms_ToolsHandler = tools;
        props.mb_IsToolAttached = true;
        props.mg_AttachedTool = trolley;
        return (group, rig);
    }

    /// <summary>The trolley's tool component and the tipping parts it keeps the rest pose of.</summary>
    static ToolsHandler MakeTools(GameObject trolley, GameObject tractor, int goods)
    {
        var tools = trolley.AddComponent<ToolsHandler>();
        tools.mToolTypeLocal = eTOOLTYPE.TractorTrailor_1;
        tools.mAttachableVehicle = eVEHICLETYPES.Tractor;
        tools.g_Truck = trolley.Transform.Find("Trolley visual")?.GameObject;
        var rod = new GameObject("Tipping Rod", trolley.Transform);
        rod.Transform.LocalPosition = new Vector3(0, 0.6f, -0.8f);
        new GameObject("Inner Rod", rod.Transform).Transform.LocalPosition = new Vector3(0, 0.2f, 0);
        tools.g_Rod = rod;
        var door = new GameObject("Tailgate", trolley.Transform);
        // Vehicles face -Z, so a positive Z puts the tailgate at the rear, while the joint
        // trigger's -2.9 lies toward the tractor.
        door.Transform.LocalPosition = new Vector3(0, 1.1f, 1.55f);
        tools.g_TruckDoor = door;
        // The trolley starts hitched: its joint trigger stays off unless it is ever detached.
        var joint = new GameObject("Joint Trigger", trolley.Transform);
        joint.Transform.LocalPosition = new Vector3(0, 0.6f, -2.9f);
        var sphere = joint.AddComponent<SphereCollider>();
        sphere.Radius = 0.4f;
        sphere.IsTrigger = true;
        sphere.Enabled = false;
        tools.g_JointTrigger = joint;
        tools._Tractor = tractor;
        tools.b_IsStorageAvaliable = true;
        tools.mf_TotalStorageCapacity = goods;
        // Filled equals total, which agrees with the 100 percent below: a level with 8 goods
        // starts at 8 of 8.
        tools.mf_FilledStorageCapacity = goods;
        tools.mp_PercentageStored = 100;
        tools.scaleValForLoadMesh = 1;
        tools.targertTimerForTractorUnloading = 0.1f;
        return tools;
    }
}
