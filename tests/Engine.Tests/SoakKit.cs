using System.Numerics;
using Engine;
using Soak;

namespace Engine.Tests;

/// <summary>A headless game of scenes given as code, watched by a <see cref="SoakWatch"/> and played by a <see cref="MonkeyBot"/>.</summary>
sealed class SoakRig
{
    public readonly HeadlessHost Host;
    public readonly SoakWatch Watch;
    public readonly MonkeyBot? Bot;

    public SoakRig(string first, (string Name, Action<Scene> Build)[] scenes, SoakLimits? limits = null, int? seed = 1, IReadOnlyList<string>? known = null)
    {
        Watch = new SoakWatch(limits ?? new SoakLimits { MeasureHeap = false }, known);
        Host = new HeadlessHost(new HeadlessOptions { StrictExceptions = false, LogAlso = Watch.Listen() },
            rt => { foreach (var (n, b) in scenes) rt.Scenes.Register(n, b); });
        if (seed is int s)
        {
            Bot = new MonkeyBot(s);
            Host.Runtime.Input.Source = new SoakInput(Watch, Bot);
        }
        else Host.Runtime.Input.Source = new WatchOnly(Watch);
        Watch.Attach(Host.Runtime, Bot);
        Bot?.Attach(Host.Runtime);
        Host.LoadScene(first);
    }

    /// <summary>Runs until the watch sees a fault (known or not) or the frames run out; the fault, if any.</summary>
    public SoakFault? Run(int frames)
    {
        for (int i = 0; i < frames && !Host.Runtime.QuitRequested; i++) Host.Step();
        Watch.Check();
        return Watch.Fault;
    }

    /// <summary>The watch without a player: nothing touches the game.</summary>
    sealed class WatchOnly(SoakWatch watch) : IInputSource
    {
        public void Poll(InputSnapshot into)
        {
            watch.Check(frameBegun: true);
            if (watch.Fault is not null || watch.KnownFaultPending is not null) watch.Runtime?.RequestQuit();
        }
    }
}

/// <summary>Pieces of the fixture scenes.</summary>
static class SoakScenes
{
    /// <summary>A canvas with a button that does <paramref name="onClick"/> (nothing when null).</summary>
    public static UiButton Button(string name, Vector2 position, Action? onClick = null)
    {
        var canvas = new GameObject(name + " canvas").AddComponent<Canvas>();
        var button = new GameObject(name, canvas.Transform).AddComponent<UiButton>();
        button.Position = position;
        if (onClick is not null) button.Clicked += onClick;
        return button;
    }

    /// <summary>A main camera at z = 10 looking at the origin.</summary>
    public static Camera Camera()
    {
        var o = new GameObject("Camera") { Tag = Engine.Camera.MainCameraTag };
        o.Transform.Position = new Vector3(0, 0, 10);
        return o.AddComponent<Camera>();
    }

    /// <summary>A 1 m box at <paramref name="position"/> that does <paramref name="onPress"/> when pressed.</summary>
    public static GameObject Thing(string name, Vector3 position, Action? onPress = null)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = Vector3.One;
        o.AddComponent<Pressable>().OnPress = onPress;
        return o;
    }

    public static void Load(string scene) => SceneLoader.Load(scene);
}

sealed class Pressable : Component
{
    public Action? OnPress;
    public int Presses;
    public override void OnMouseDown() { Presses++; OnPress?.Invoke(); }
}

/// <summary>Runs a piece of code every frame (and one in the GUI pass).</summary>
sealed class Script : Component
{
    public Action? EveryFrame, Gui;
    public override void Update() => EveryFrame?.Invoke();
    public override void OnGUI() => Gui?.Invoke();
}
