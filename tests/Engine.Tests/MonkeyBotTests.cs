using System.Numerics;
using Engine.Tests;
using Engine;
using Soak;

/// <summary>The soak bot finds what to tap on any screen by itself, plays like a careless player, and replays exactly.</summary>
[Collection("Runtime")]
public sealed class MonkeyBotTests
{
    static HeadlessHost InScene(Action build)
    {
        var host = new HeadlessHost(new HeadlessOptions(), rt => rt.Scenes.Register("S", _ => build()));
        host.LoadScene("S");
        host.Step();
        return host;
    }

    static ScreenTargets Look(HeadlessHost host)
    {
        var targets = new ScreenTargets();
        targets.Gather(host.Runtime);
        return targets;
    }

    [Theory]
    [InlineData("a button", "button Go canvas/Go")]
    [InlineData("a button under a panel", null)]
    [InlineData("a button off the screen", null)]
    [InlineData("a button that cannot be pressed", null)]
    [InlineData("a button with an icon on it", "button Go canvas/Go")]
    public void Retained_buttons_are_offered_where_a_press_would_reach_them(string fixture, string? expected)
    {
        using var host = InScene(() =>
        {
            var go = SoakScenes.Button("Go", fixture == "a button off the screen" ? new Vector2(2000, 0) : Vector2.Zero);
            if (fixture == "a button that cannot be pressed") go.Interactable = false;
            if (fixture == "a button with an icon on it") new GameObject("icon", go.Transform).AddComponent<UiImage>().Size = new Vector2(40, 40);
            if (fixture == "a button under a panel")
            {
                var cover = new GameObject("cover").AddComponent<Canvas>();
                cover.SortOrder = 1;
                new GameObject("panel", cover.Transform).AddComponent<UiPanel>().Stretch();
            }
        });

        var targets = Look(host);

        if (expected is null) Assert.Empty(targets.Buttons);
        else
        {
            var t = Assert.Single(targets.Buttons);
            Assert.Equal(expected, t.Key);
            Assert.Equal(new Vector2(640, 400), t.Point);
        }
    }

    [Fact]
    public void Immediate_buttons_are_offered_at_their_place_on_the_screen_through_the_matrix_and_groups()
    {
        using var host = InScene(() =>
        {
            var s = new GameObject("gui").AddComponent<Script>();
            s.Gui = () =>
            {
                GUI.Matrix = Matrix4x4.CreateScale(0.5f, 0.5f, 1);
                GUI.BeginGroup(new Rect(200, 100, 400, 400));
                GUI.Button(new Rect(0, 0, 100, 50), "Start");
                GUI.Enabled = false;
                GUI.Button(new Rect(0, 100, 100, 50), "Greyed out");
                GUI.Enabled = true;
                GUI.Button(new Rect(380, 0, 100, 50), "Half cut off");
                GUI.EndGroup();
            };
        });

        var targets = Look(host);

        Assert.Equal(["gui Start", "gui Half cut off"], targets.Buttons.Select(b => b.Key));
        Assert.Equal(new Vector2(125, 62.5f), targets.Buttons[0].Point);
        // Only the part inside the group shows: x 580..600 of the group's space, at half scale.
        Assert.Equal(new Vector2(295, 62.5f), targets.Buttons[1].Point);
    }

    [Theory]
    [InlineData("a crate", true)]
    [InlineData("a crate behind the camera", false)]
    [InlineData("the ground", false)]
    [InlineData("a crate under a panel", false)]
    [InlineData("a trigger volume", false)]
    public void Things_in_the_scene_are_offered_when_the_camera_sees_them_as_things(string fixture, bool offered)
    {
        using var host = InScene(() =>
        {
            SoakScenes.Camera();
            var thing = SoakScenes.Thing("crate", fixture == "a crate behind the camera" ? new Vector3(0, 0, 20) : new Vector3(1, 0, 0));
            if (fixture == "the ground") thing.GetComponent<BoxCollider>()!.Size = new Vector3(400, 1, 400);
            if (fixture == "a trigger volume") thing.GetComponent<BoxCollider>()!.IsTrigger = true;
            if (fixture == "a crate under a panel") new GameObject("panel", new GameObject("ui").AddComponent<Canvas>().Transform).AddComponent<UiPanel>().Stretch();
        });

        var targets = Look(host);

        Assert.Equal(offered ? ["object crate"] : [], targets.Objects.Select(o => o.Key));
        if (offered) Assert.True(targets.Objects[0].Point.X > 640, "the crate right of the middle is tapped right of the middle");
    }

    /// <summary>Remembers what the bot did to a board of things to tap.</summary>
    sealed class Board
    {
        public int Button, Immediate, Thing, PadFrames, MaxTouches;
        public float LongestThrottle, throttle;
        public readonly HashSet<string> Keys = new();
    }

    [Fact]
    public void On_a_screen_it_has_never_seen_it_taps_every_kind_of_thing_presses_every_control_and_holds_the_throttle_long()
    {
        var board = new Board();
        var rig = new SoakRig("Board", [("Board", _ =>
        {
            SoakScenes.Button("Button", new Vector2(-300, -200), () => board.Button++);
            var pad = new GameObject("Pedal", new GameObject("controls").AddComponent<Canvas>().Transform).AddComponent<UiImage>();
            pad.Position = new Vector2(400, 250);
            SoakScenes.Camera();
            SoakScenes.Thing("Crate", new Vector3(-1, -1, 0), () => board.Thing++);
            var s = new GameObject("watcher").AddComponent<Script>();
            s.Gui = () => { if (GUI.Button(new Rect(900, 100, 200, 60), "Immediate")) board.Immediate++; };
            s.EveryFrame = () =>
            {
                // The board starts afresh now and then, so the bot never gives up on it.
                if (Time.SinceSceneLoad > 25) SoakScenes.Load("Board");
                foreach (var k in MonkeyBot.ControlKeys) if (Input.GetKeyDown(k)) board.Keys.Add(k);
                board.throttle = Input.GetKey("up") || Input.GetKey("w") ? board.throttle + Time.UnscaledDeltaTime : 0;
                board.LongestThrottle = MathF.Max(board.LongestThrottle, board.throttle);
                board.MaxTouches = Math.Max(board.MaxTouches, Input.TouchCount);
                for (int i = 0; i < Input.TouchCount; i++)
                {
                    var t = Input.GetTouch(i);
                    if (pad.ScreenRect.Contains(new Vector2(t.Position.X, Screen.Height - t.Position.Y)) && t.Phase != TouchPhase.Ended) board.PadFrames++;
                }
            };
        })], seed: 11);

        Assert.Null(rig.Run(60 * 400));

        Assert.True(board.Button > 0 && board.Immediate > 0 && board.Thing > 0 && board.PadFrames > 0,
            $"button {board.Button}, immediate {board.Immediate}, thing {board.Thing}, pedal frames {board.PadFrames}");
        Assert.Equal(MonkeyBot.ControlKeys.Order(), board.Keys.Order());
        Assert.True(board.LongestThrottle >= 3, $"the longest throttle hold was {board.LongestThrottle:0.0} s");
        Assert.Equal(2, board.MaxTouches);
    }

    /// <summary>Three screens that lead to each other, and a note of every scene entered and button pressed, by frame.</summary>
    static List<string> Journey(int seed)
    {
        var journal = new List<string>();
        (string, Action<Scene>) Screen(string name, string next)
        {
            void Build(Scene _)
            {
                SoakScenes.Button("Next", new Vector2(-200, 100), () => { journal.Add($"{Time.FrameCount} {name} next"); SoakScenes.Load(next); });
                SoakScenes.Button("Stay", new Vector2(200, -100), () => journal.Add($"{Time.FrameCount} {name} stay"));
                SoakScenes.Camera();
                SoakScenes.Thing("Crate", new Vector3(1, 1, 0), () => journal.Add($"{Time.FrameCount} {name} crate"));
                var s = new GameObject("gui").AddComponent<Script>();
                s.Gui = () => { if (GUI.Button(new Rect(40, 600, 200, 60), "Back")) { journal.Add($"{Time.FrameCount} {name} back"); SoakScenes.Load("A"); } };
            }
            return (name, Build);
        }
        var rig = new SoakRig("A", [Screen("A", "B"), Screen("B", "C"), Screen("C", "A")], seed: seed);
        rig.Host.Runtime.SceneChanged += s => journal.Add($"{rig.Host.Frames} enter {s.Name}");
        Assert.Null(rig.Run(60 * 120));
        return journal;
    }

    [Fact]
    public void The_same_seed_plays_the_same_game_and_another_seed_another()
    {
        var first = Journey(5);
        var again = Journey(5);
        var other = Journey(6);

        Assert.True(first.Count(l => l.Contains("enter")) > 10, "the bot hardly moved between the screens");
        Assert.Equal(first, again);
        Assert.NotEqual(first, other);
    }
}
