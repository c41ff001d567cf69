namespace Game.Tests;

/// <summary>
/// A straight run on a deck whose top is at y = 0, heading -Z from the start point: two checkpoints, then
/// "Prefinish", "finish" and "finishborder", each a volume across the deck. Beyond x = 20 there is no deck.
/// </summary>
static class RunCourse
{
    public const string Scene = "LEVEL7";
    public static readonly (string Name, float Z)[] Volumes =
        [("CP1", -15), ("CP2", -25), (carscene3.Prefinish, -45), (carscene3.Finish, -55), (carscene3.FinishBorder, -62)];

    public static carscene3 Car => GameObject.FindObjectOfType<carscene3>()!;

    public static void Build(Scene _)
    {
        var deck = new GameObject("Deck");
        deck.Transform.Position = new Vector3(-11, -0.5f, -30);
        deck.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 90);
        foreach (var (name, z) in Volumes)
        {
            var v = new GameObject(name);
            v.Transform.Position = new Vector3(-11, 1, z);
            var c = v.AddComponent<BoxCollider>();
            c.Size = new Vector3(12, 2, 3);
            c.IsTrigger = true;
        }
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var text = new GameObject("gtext", canvas.Transform).AddComponent<UiText>();
        KitCars.BuildCheckpointCar().gtext = text;
    }

    /// <summary>A host on the run at 1/60 s frames, the car settled at the start; other scenes are stand-ins.</summary>
    public static HeadlessHost Open()
    {
        var host = GameHost.With((Scene, Build), ("LEVEL2", Build), ("LEVEL3", Build),
            (SceneNames.CheckpointLevelSelection, _ => new GameObject("Levels stand-in")),
            (SceneNames.CheckpointStart, _ => new GameObject("Home stand-in")),
            (SceneNames.Loading, _ => new GameObject("Loading stand-in")));
        host.LoadScene(Scene);
        host.Step(30);
        return host;
    }

    public static GameObject Volume(string name) => GameObject.Find(name)!;

    /// <summary>Puts the car inside the named volume for a few steps, then out beside it.</summary>
    public static void Visit(HeadlessHost host, string name)
    {
        var car = Car;
        var at = Volume(name).Transform.Position;
        car.Transform.Position = new Vector3(at.X, 0.05f, at.Z);
        host.Step(4);
        car.Transform.Position = new Vector3(at.X + 18, 0.05f, at.Z);
        host.Step(4);
    }

    /// <summary>Clicks the middle of a rectangle given in screen pixels.</summary>
    public static void Click(HeadlessHost host, Rect r) => host.Click(r.Center);
}
