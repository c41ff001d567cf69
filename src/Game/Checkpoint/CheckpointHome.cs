namespace Game;

/// <summary>
/// The mode's home and its way back: each button leaves straight for its scene, and the back action (on a
/// course, where the arrows drive, the pause action: Escape or the pad's Start, never a face button pressed
/// by mistake) leaves for <see cref="back"/>. Sits on the home screen and on each course, which set where back leads.
/// </summary>
public sealed class CheckpointHome : Component
{
    /// <summary>The key that always leads back.</summary>
    public const string BackKey = "escape";
    /// <summary>Where the back key leads: the main menu from the home screen, the home screen from a course.</summary>
    public string back = SceneNames.Menu;
    /// <summary>The action that leads back: <see cref="InputActions.Back"/> on a screen of buttons, <see cref="InputActions.Pause"/> on a course.</summary>
    public string action = InputActions.Back;

    public override void Update()
    {
        if (Input.GetActionDown(action)) Leave(back);
    }

    /// <summary>The car or the bike for both courses, lit on the home screen while chosen.</summary>
    public UiButton? carButton, bikeButton;

    public override void Start() => ShowChoice();

    public void Car() { CheckpointMode.Choose(KitVehicle.Car); ShowChoice(); }
    public void Bike() { CheckpointMode.Choose(KitVehicle.Bike); ShowChoice(); }

    void ShowChoice()
    {
        bool bike = CheckpointMode.Vehicle == KitVehicle.Bike;
        Light(carButton, !bike);
        Light(bikeButton, bike);
    }

    static void Light(UiButton? b, bool on)
    {
        if (b is null) return;
        b.Color = on ? ChosenColor : new Color(0.55f, 0.55f, 0.5f, 0.85f);
    }

    public static readonly Color ChosenColor = new(1f, 0.8f, 0.22f);

    public void CheckpointCourse() => Leave(CheckpointMode.CheckpointCourse);
    public void LapCourse() => Leave(CheckpointMode.LapCourse);
    public void Levels() => Leave(CheckpointMode.LevelList);
    public void Home() => Leave(CheckpointMode.Home);
    public void Menu() => Leave(SceneNames.Menu);

    // A course may be left in slow motion or behind a frozen prompt: the next scene must not open stopped.
    static void Leave(string scene)
    {
        Time.TimeScale = 1;
        SceneLoader.Load(scene);
    }
}
