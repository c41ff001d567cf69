using System.Globalization;
using Engine;
using Game;

namespace Content;

/// <summary>
/// The showroom: the tractors of the levels on turntables in a row across the farmyard, the view gliding
/// from one to the next with the arrows. A tractor not owned shows its price under a padlock with a Buy
/// button; an owned one shows Drive. Tapping a tractor does the same as its button.
/// </summary>
public static class TruckSelectionScene
{
    public const string Name = SceneNames.TruckSelection;
    public const float StationSpacing = 16f;
    public const float TurntableRadius = 3.3f, TurntableHeight = 0.3f;
    /// <summary>Degrees per frame the turntables turn.</summary>
    public const float TurnPerFrame = 0.35f;

    public static Vector3 StationOf(int index) => new(index * StationSpacing, 0, 0);
    public static Vector3 ViewOf(int index) => StationOf(index) + new Vector3(0, 2.5f, 8.8f);

    /// <summary>The showroom of the game's tractors.</summary>
    public static void Build(Scene scene) => Build(scene, Tractors.All);

    public static void Build(Scene scene, IReadOnlyList<VehicleSettings> tractors)
    {
        // The barn behind the middle of the row, the fence along all of it.
        float last = StationOf(tractors.Count - 1).X;
        MenuFarm.Build(scene, new Vector3(last / 2 - 2, 0, -26), 0);
        MenuFarm.Fence(new Vector3(-14, 0, -9), new Vector3(last + 14, 0, -9));

        GameContent.ClickSoundObject();
        var controller = new GameObject("TruckSelection").AddComponent<BikeSelectionHandler>();
        var deck = new Material(Color.White, ProceduralTextures.WoodPlanks(256, 61, 10, new Color(0.82f, 0.66f, 0.48f)), "turntable");
        var rim = new Material(new Color(0.95f, 0.78f, 0.2f), null, "turntable rim");
        // The view glides from station to station; the camera on it swings round the tractor on show.
        var view = new GameObject("Showroom View");
        view.Transform.Position = ViewOf(0);
        view.Transform.LookAt(StationOf(0) + new Vector3(0, 1.3f, 0));
        var picker = view.AddComponent<SelectCar>();
        var camera = MenuFarm.MainCamera(ViewOf(0), StationOf(0) + new Vector3(0, 1.3f, 0));
        camera.Transform.SetParent(view.Transform, worldPositionStays: true);
        var orbit = camera.GameObject.AddComponent<CamRotate>();
        orbit.station = () => SelectCar.clickCount;
        for (int k = 0; k < tractors.Count; k++)
        {
            var table = Scenery.Renderer($"Turntable {k + 1}", Primitives.Cylinder(TurntableRadius, TurntableHeight, 40), deck, StationOf(k) + new Vector3(0, TurntableHeight / 2, 0));
            Scenery.Renderer("Rim", Primitives.Cylinder(TurntableRadius + 0.25f, TurntableHeight * 0.8f, 40), rim, new Vector3(0, -0.05f, 0), table.Transform);
            var turn = table.AddComponent<carRevolveAnim>();
            turn.y = TurnPerFrame;
            // The turntable's step, carried for the upgrade screens; nothing reads it yet.
            table.AddComponent<upgraderoate>().increment = TurnPerFrame;
            table.Transform.EulerAngles = new Vector3(0, 35, 0);
            var model = MenuFarm.StillTractor(tractors[k], $"truck{k + 1}", StationOf(k) + new Vector3(0, TurntableHeight, 0), 160, table.Transform);
            var focusable = model.AddComponent<FocusableObject>();
            int index = k;
            focusable.Chosen += () => controller.PickFocused(index);
            controller.models[k] = focusable;
            // A drag on the tractor on show turns its turntable; its own slow turn waits meanwhile.
            var drag = table.AddComponent<Drag>();
            drag.pauses = turn;
            drag.allowed = () => SelectCar.clickCount == index && SelectCar.Instance is { ViewAtRest: true };
            var pivot = new GameObject($"Pivot {k + 1}");
            pivot.Transform.Position = StationOf(k) + new Vector3(0, 1.3f, 0);
            orbit.pivots.Add(pivot.Transform);

            var station = new GameObject($"Station {k + 1}");
            station.Transform.Position = ViewOf(k);
            station.Transform.LookAt(StationOf(k) + new Vector3(0, 1.3f, 0));
            picker.camPoints[k] = station;
        }
        picker.next = new GuiStyle { Background = MenuArt.Arrow(right: true, 120, 159) };
        picker.prev = new GuiStyle { Background = MenuArt.Arrow(right: false, 120, 159) };

        var ui = FrontendLook.Canvas("Showroom UI").Transform;
        var home = FrontendLook.Button("Home", ui, "Home", Vector2.Zero, new Vector2(24, 24), new Vector2(180, 80), fontSize: 40);
        home.Bind(controller, nameof(BikeSelectionHandler.Home));
        picker.totalCost = FrontendLook.BalanceChip(ui, new Vector2(1, 0), new Vector2(-24, 24), out _);

        var info = new GameObject("Tractor Info", ui).AddComponent<ShowroomInfo>();
        info.Tractors = tractors;
        info.NameLabel = FrontendLook.Label("Tractor Name", ui, "Tractor 1", new Vector2(0.5f, 0), new Vector2(0, 26), new Vector2(520, 76), 60, FrontendLook.Gold, shadow: 4);
        info.NameLabel.Pivot = new Vector2(0.5f, 0);
        var stats = FrontendLook.Place(new GameObject("Stats", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0), new Vector2(0, 112), new Vector2(520, 120));
        stats.Texture = FrontendLook.Face(stats.Size);
        stats.Color = FrontendLook.Chip;
        stats.RaycastTarget = false;
        info.Power = StatBar(stats.Transform, "Power", 0);
        info.Speed = StatBar(stats.Transform, "Speed", 1);
        info.Grip = StatBar(stats.Transform, "Grip", 2);

        var lockBG = FrontendLook.Place(new GameObject("lockBG", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 1), new Vector2(-130, -28), new Vector2(300, 96));
        lockBG.Texture = FrontendLook.Face(lockBG.Size);
        lockBG.Color = FrontendLook.Chip;
        var padlock = FrontendLook.Icon("Padlock", lockBG.Transform, MenuArt.Padlock(), 70);
        padlock.SetAnchor(new Vector2(0, 0.5f));
        padlock.Position = new Vector2(50, 0);
        var price = FrontendLook.Place(new GameObject("truckCost", ui).AddComponent<UiText>(), new Vector2(0.5f, 1), new Vector2(-90, -28), new Vector2(210, 96));
        price.FontSize = 46;
        price.Color = FrontendLook.GoldLight;
        price.Alignment = TextAlign.MiddleCenter;
        price.WordWrap = false;
        picker.truckCost = price;
        picker.lockBG = lockBG.GameObject;
        var buy = FrontendLook.Button("Buy", ui, "Buy", new Vector2(0.5f, 1), new Vector2(150, -32), new Vector2(220, 88), FrontendLook.Tone.Green, 48);
        buy.Bind(picker, nameof(SelectCar.TrucksBuy));
        picker.Buy = buy.GameObject;
        var drive = FrontendLook.Button("Drive", ui, "Drive!", new Vector2(0.5f, 1), new Vector2(0, -32), new Vector2(320, 100), FrontendLook.Tone.Green, 56);
        drive.Bind(picker, nameof(SelectCar.TrucksDrive));
        picker.Drive = drive.GameObject;

        var screen = controller.GameObject.AddComponent<FocusScope>();
        screen.DefaultButton = drive;
        screen.BackTo(home);

        controller.toast = FrontendLook.Notice("Not Enough Coins", ui, "Not enough coins!", new Vector2(560, 110), new Color(0.62f, 0.12f, 0.08f, 0.92f), 48);
        FrontendLook.ShortNoticeBoard(ui);
    }

    static UiPanel StatBar(Transform parent, string name, int row)
    {
        float y = -34 + row * 34;
        FrontendLook.Label(name, parent, name, new Vector2(0.5f, 0.5f), new Vector2(-175, y), new Vector2(140, 32), 28, FrontendLook.Cream, TextAlign.MiddleLeft, 2);
        var track = FrontendLook.Place(new GameObject(name + " Track", parent).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), new Vector2(60, y), new Vector2(320, 18));
        track.Color = new Color(1, 1, 1, 0.18f);
        track.RaycastTarget = false;
        var fill = FrontendLook.Place(new GameObject(name + " Fill", track.Transform).AddComponent<UiPanel>(), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(160, 18));
        fill.Color = FrontendLook.Gold;
        fill.RaycastTarget = false;
        return fill;
    }
}

/// <summary>The name and the power, speed and grip bars of the tractor on show; refreshed when the tractor changes.</summary>
public sealed class ShowroomInfo : Component
{
    public const float BarWidth = 320;
    public UiText? NameLabel;
    public UiPanel? Power, Speed, Grip;
    public IReadOnlyList<VehicleSettings> Tractors = Content.Tractors.All;
    int shown = -1;

    public override void Update()
    {
        int index = SelectCar.clickCount;
        if (index == shown || index < 0 || index >= Tractors.Count) return;
        shown = index;
        var s = Tractors[index];
        if (NameLabel is not null) NameLabel.Text = s.Name;
        float peak = 0;
        foreach (var t in s.Drivetrain.TorqueCurve) peak = MathF.Max(peak, t);
        Set(Power, peak / 560f);
        Set(Speed, s.TopSpeed / 12f);
        Set(Grip, s.Grip / 1.2f);
    }

    static void Set(UiPanel? bar, float share)
    {
        if (bar is not null) bar.Size = new Vector2(BarWidth * Math.Clamp(share, 0.08f, 1f), bar.Size.Y);
    }
}
