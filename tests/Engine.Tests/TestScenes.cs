namespace Engine.Tests;

/// <summary>Builds a headless host with scenes given as code.</summary>
static class TestScenes
{
    public static HeadlessHost Host(params (string Name, Action<Scene> Build)[] scenes) =>
        new(new HeadlessOptions(), rt => { foreach (var (n, b) in scenes) rt.Scenes.Register(n, b); });

    /// <summary>A host already in a scene built by <paramref name="build"/>.</summary>
    public static HeadlessHost InScene(Action<Scene> build)
    {
        var host = Host(("Test", build));
        host.LoadScene("Test");
        return host;
    }
}

/// <summary>Writes every moment it receives into a shared journal.</summary>
sealed class Journal : Component
{
    /// <summary>Where new journals write; set by the test before it builds its scene.</summary>
    public static List<string> Sink = new();
    public List<string> Lines = Sink;
    void Note(string what) => Lines.Add($"{Name}.{what}");
    public override void Awake() => Note("Awake");
    public override void OnEnable() => Note("OnEnable");
    public override void Start() => Note("Start");
    public override void Update() => Note("Update");
    public override void FixedUpdate() => Note("FixedUpdate");
    public override void LateUpdate() => Note("LateUpdate");
    public override void OnGUI() => Note("OnGUI");
    public override void OnDisable() => Note("OnDisable");
    public override void OnDestroy() => Note("OnDestroy");
}
