using Engine;
using Game;

namespace Content;

/// <summary>
/// The checkpoint mode's two menu scenes over the farmyard. "START" is its home: the two courses, the list of
/// levels and the way back to the main menu. "LEVELSELECTION" holds the list of the game's levels
/// (<see cref="levels"/>), where the locked ones show locked.
/// </summary>
public static class CheckpointModeScenes
{
    public const string Title = "CHECKPOINT RUNS";
    public const string CarText = "CAR", BikeText = "BIKE";

    public static void Register(Runtime runtime)
    {
        runtime.Scenes.Register(CheckpointMode.Home, BuildHome);
        runtime.Scenes.Register(CheckpointMode.LevelList, BuildLevelList);
        runtime.Scenes.Register(CheckpointCourseScene.Name, CheckpointCourseScene.Build, () => Content.Course.PrepareWithLook(CheckpointCourseScene.Course));
        LapCourseScene.Register(runtime);
    }

    public static void BuildHome(Scene scene)
    {
        Backdrop(scene);
        var home = new GameObject("Checkpoint Home").AddComponent<CheckpointHome>();
        home.back = SceneNames.Menu;
        var ui = FrontendLook.Canvas("Home UI").Transform;
        FrontendLook.Label("Title", ui, Title, new Vector2(0.5f, 0), new Vector2(0, 44), new Vector2(900, 110), 84, FrontendLook.Gold, shadow: 6);
        FrontendLook.Label("Subtitle", ui, "Drive against the clock, and against yourself", new Vector2(0.5f, 0), new Vector2(0, 160), new Vector2(900, 50), 34, FrontendLook.Cream);

        // What both courses are ridden with: the car or the motorbike.
        FrontendLook.Label("Ride With", ui, "Ride with", new Vector2(0.5f, 0), new Vector2(-250, 234), new Vector2(220, 66), 34, FrontendLook.Cream, TextAlign.MiddleRight);
        home.carButton = FrontendLook.Button("Car", ui, CarText, new Vector2(0.5f, 0), new Vector2(-40, 230), new Vector2(180, 70), FrontendLook.Tone.Gold, 36);
        home.carButton.Bind(home, nameof(CheckpointHome.Car));
        home.bikeButton = FrontendLook.Button("Bike", ui, BikeText, new Vector2(0.5f, 0), new Vector2(160, 230), new Vector2(180, 70), FrontendLook.Tone.Gold, 36);
        home.bikeButton.Bind(home, nameof(CheckpointHome.Bike));

        var first = Course(ui, home, "Checkpoint Course", "CHECKPOINT COURSE", "Along the ridge, over the ravines: every checkpoint saves your place.",
            nameof(CheckpointHome.CheckpointCourse), -300);
        Course(ui, home, "Lap Course", "LAP COURSE", "Gates in order, a portal, and from lap 2 the ghost of your last lap.",
            nameof(CheckpointHome.LapCourse), 300);

        var list = FrontendLook.Button("Levels", ui, "Levels", new Vector2(0.5f, 1), new Vector2(-150, -60), new Vector2(260, 84), FrontendLook.Tone.Gold, 38);
        list.Bind(home, nameof(CheckpointHome.Levels));
        var menu = FrontendLook.Button("Menu", ui, "Menu", new Vector2(0.5f, 1), new Vector2(150, -60), new Vector2(260, 84), FrontendLook.Tone.Red, 38);
        menu.Bind(home, nameof(CheckpointHome.Menu));
        // Back is the home's own (it leads to the menu); the focus starts on the first course.
        home.GameObject.AddComponent<FocusScope>().DefaultButton = first;
    }

    public static void BuildLevelList(Scene scene)
    {
        Backdrop(scene);
        var list = new GameObject("Levels").AddComponent<levels>();
        list.button = FrontendLook.ImmediateButton(FrontendLook.GreenTone, levels.ButtonSize, 34);
        list.locked = FrontendLook.ImmediateButton(FrontendLook.LockedTone, levels.ButtonSize, 34);
        list.lockIcon = MenuArt.Padlock(64);
        list.panel = new GuiStyle { Background = FrontendLook.ImmediateFace(levels.PanelRect.Size, FrontendLook.Panel) };
        list.banner = new GuiStyle(list.banner)
        {
            BackgroundColor = Color.Clear,
            Background = FrontendLook.ImmediateFace(levels.BannerRect.Size, new Color(0.62f, 0.12f, 0.08f, 0.94f)),
        };
        list.note = new GuiStyle(list.note) { TextColor = FrontendLook.GoldLight };
        list.GameObject.AddComponent<FocusScope>().DefaultControl = levels.LevelText(selectlevel.DefaultLevel());
        new GameObject("Checkpoint Home").AddComponent<CheckpointHome>().back = CheckpointMode.Home;
    }

    static void Backdrop(Scene scene)
    {
        MenuFarm.Build(scene, new Vector3(-12, 0, -18), 20);
        MenuFarm.Fence(new Vector3(-26, 0, 5), new Vector3(26, 0, 5));
        MenuFarm.MainCamera(new Vector3(0, 2.6f, 13), new Vector3(0, 2.4f, 0));
        GameContent.ClickSoundObject();
    }

    /// <summary>
    /// The courses' camera and its three follow rigs, which the VIEW button steps through: the chase close behind
    /// and low, kept above the ground and far enough to see the course ahead (closer for the bike); the damped
    /// follow from far and high; the tight view locked behind.
    /// </summary>
    internal static FollowCamera ChaseCamera(Transform target)
    {
        bool bike = target.GameObject.GetComponent<moto>() is not null;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Engine.Camera>().FarClip = 420f;
        var follow = camera.AddComponent<FollowCamera>();
        follow.GroundLayers = Layers.Mask(Layers.Ground);
        follow.SightLayers = Layers.Mask(Layers.CameraBlock);
        follow.Distance = bike ? 5f : 7.5f;
        follow.Height = bike ? 2.2f : 3f;
        follow.LookHeight = bike ? 1.1f : 0.9f;
        follow.Target = target;
        follow.Snap();
        var far = camera.AddComponent<SmooothCameraold>();
        far.target = target;
        far.groundLayers = follow.GroundLayers;
        far.Enabled = false;
        var close = camera.AddComponent<camer>();
        close.target = target;
        close.groundLayers = follow.GroundLayers;
        (close.distance, close.height, close.lookHeight, close.lookAhead) = bike ? (2.8f, 2.3f, 0.9f, 9f) : (4.2f, 2f, 1f, 4f);
        close.Enabled = false;
        var views = camera.AddComponent<ViewSwitch>();
        views.views.AddRange([follow, far, close]);
        return follow;
    }

    /// <summary>The VIEW button above the pedals, stepping the camera through its rigs.</summary>
    internal static UiButton ViewButton(Transform ui, ViewSwitch views)
    {
        var b = FrontendLook.Button("View", ui, "VIEW", new Vector2(1, 1), new Vector2(-48, -220), new Vector2(144, 60), fontSize: 28);
        b.Bind(views, nameof(ViewSwitch.Next));
        return b;
    }

    /// <summary>
    /// What every course adds to its vehicle's screen: the on-screen controls the settings chose, the gauges, the
    /// arrow to the next mark, the FLIP button that shows while it lies upturned (and the flip back itself).
    /// </summary>
    internal static void Dashboard(Transform ui, Component vehicle, Func<Vector3?> nextMark, JMessages messages)
    {
        var touch = TouchControls.Make(null);
        if (vehicle.GetComponent<moto>() is { } bike) { bike.messages = messages; bike.touch = touch; }
        else if (vehicle.GetComponent<JCar>() is { } car) car.touch = touch;
        else if (vehicle.GetComponent<carscene3>() is { } run) run.touch = touch;
        var hud = new GameObject("Dashboard");
        hud.AddComponent<GaugeCluster>().vehicle = vehicle;
        var arrow = hud.AddComponent<MarkArrow>();
        arrow.target = nextMark;
        arrow.from = vehicle.Transform;
        var flip = vehicle.GetComponent<FlipBack>() ?? vehicle.GameObject.AddComponent<FlipBack>();
        var button = FrontendLook.Button("Flip", ui, "FLIP", new Vector2(1, 1), new Vector2(-210, -220), new Vector2(150, 60), FrontendLook.Tone.Red, 28);
        button.Bind(flip, nameof(FlipBack.Flip));
        flip.button = button.GameObject;
        flip.messages = messages;
    }

    /// <summary>A card for one course: its name on a big button and a line about it beneath.</summary>
    static UiButton Course(Transform ui, CheckpointHome home, string name, string text, string about, string operation, float x)
    {
        var card = FrontendLook.Place(new GameObject(name + " Card", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), new Vector2(x, 40), new Vector2(520, 260));
        card.Texture = FrontendLook.Face(card.Size);
        card.Color = FrontendLook.Panel;
        card.RaycastTarget = false;
        var b = FrontendLook.Button(name, card.Transform, text, new Vector2(0.5f, 0.5f), new Vector2(0, -50), new Vector2(440, 100), FrontendLook.Tone.Green, 40);
        b.Bind(home, operation);
        var line = FrontendLook.Label("About", card.Transform, about, new Vector2(0.5f, 0.5f), new Vector2(0, 60), new Vector2(480, 90), 26, FrontendLook.Cream);
        line.WordWrap = true;
        return b;
    }
}
