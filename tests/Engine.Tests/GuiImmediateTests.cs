using System.Numerics;
using Engine;

[Collection("Runtime")]
public sealed class GuiImmediateTests
{
    sealed class OnGuiProbe : Component
    {
        public Action? Draw;
        public override void OnGUI() => Draw?.Invoke();
    }

    static (HeadlessHost host, OnGuiProbe probe) Make(int width = 1280, int height = 800)
    {
        var host = new HeadlessHost(new HeadlessOptions { Width = width, Height = height }, rt => rt.Scenes.Register("S", _ => { }));
        host.LoadScene("S");
        var probe = new GameObject("gui").AddComponent<OnGuiProbe>();
        return (host, probe);
    }

    [Theory]
    [InlineData(150, 120, 150, 120, 1)] // pressed and released on it
    [InlineData(150, 120, 160, 130, 1)] // moved a little but stayed on it
    [InlineData(50, 50, 50, 50, 0)]     // elsewhere
    [InlineData(150, 120, 400, 120, 0)] // slid off before letting go
    [InlineData(400, 120, 150, 120, 0)] // pressed elsewhere, released on it
    public void ButtonReportsOnePressWhenPressedAndReleasedOnIt(float downX, float downY, float upX, float upY, int expected)
    {
        var (host, probe) = Make();
        int presses = 0;
        probe.Draw = () => { if (GUI.Button(new Rect(100, 100, 200, 50), "Go")) presses++; };
        host.Step();

        host.Input.PointerDown(new Vector2(downX, downY));
        host.Step(3);
        Assert.Equal(0, presses); // nothing while held
        host.Input.Pointer = new Vector2(upX, upY);
        host.Step();
        host.Input.PointerUp();
        host.Step(5);

        Assert.Equal(expected, presses);
    }

    // A press on an immediate button is on the screen's controls, for whatever reads the world under the pointer in
    // the updates before the next GUI pass; a clipped-off or disabled button catches nothing.
    [Theory]
    [InlineData(300, 202, true)]   // inside the button, scaled to the 1920x1080 screen
    [InlineData(120, 120, false)]  // where it would be unscaled
    [InlineData(600, 600, false)]  // on the disabled one
    public void CatchesPointerAnswersForTheImmediateButtonsOfTheLastPass(float x, float y, bool catches)
    {
        var (host, probe) = Make(1920, 1080);
        probe.Draw = () =>
        {
            GUI.Matrix = Matrix4x4.CreateScale(Screen.Width / 1280f, Screen.Height / 800f, 1);
            GUI.Button(new Rect(100, 100, 200, 100), "Go");
            GUI.Enabled = false;
            GUI.Button(new Rect(350, 500, 200, 100), "Off");
        };
        host.Step();

        Assert.Equal(catches, GUI.CatchesPointer(new Vector2(x, y)));
    }

    [Theory]
    [InlineData(300, 202.5f, true)]  // the reference rectangle's centre, scaled to the screen
    [InlineData(449, 269, true)]     // just inside its scaled far corner
    [InlineData(120, 120, false)]    // inside where the rectangle would be unscaled, outside where it is
    [InlineData(460, 202, false)]
    public void ButtonUnderScaledMatrixIsHitAtItsScaledPlace(float x, float y, bool hits)
    {
        var (host, probe) = Make(1920, 1080);
        int presses = 0;
        probe.Draw = () =>
        {
            GUI.Matrix = Matrix4x4.CreateScale(Screen.Width / 1280f, Screen.Height / 800f, 1);
            if (GUI.Button(new Rect(100, 100, 200, 100), "Go")) presses++;
        };

        host.Click(new Vector2(x, y));

        Assert.Equal(hits ? 1 : 0, presses);
    }

    [Theory]
    [InlineData(275, 140, 1, 0)] // on the part of the button inside the group
    [InlineData(320, 140, 0, 0)] // on the button but past the group's edge: clipped
    [InlineData(200, 40, 0, 0)]  // where the button would be without the group's offset
    [InlineData(550, 525, 0, 1)] // the button after EndGroup is back in screen coordinates
    public void GroupOffsetsAndClipsItsButtons(float x, float y, int expectedInGroup, int expectedAfter)
    {
        var (host, probe) = Make();
        int inGroup = 0, after = 0;
        probe.Draw = () =>
        {
            GUI.BeginGroup(new Rect(100, 100, 200, 100));
            if (GUI.Button(new Rect(150, 20, 200, 50), "Wide")) inGroup++;
            GUI.EndGroup();
            if (GUI.Button(new Rect(500, 500, 100, 50), "After")) after++;
        };

        host.Click(new Vector2(x, y));

        Assert.Equal(expectedInGroup, inGroup);
        Assert.Equal(expectedAfter, after);
    }

    [Theory]
    [InlineData(200, 125, true)]  // the pivot
    [InlineData(200, 60, true)]   // above the unrotated button, inside the turned one
    [InlineData(210, 215, true)]
    [InlineData(290, 125, false)] // inside the unrotated button only
    [InlineData(120, 110, false)]
    public void ButtonRotatedAroundItsCentreIsHitWhereItIsDrawn(float x, float y, bool hits)
    {
        var (host, probe) = Make();
        int presses = 0;
        var rect = new Rect(100, 100, 200, 50);
        probe.Draw = () =>
        {
            GuiUtility.RotateAroundPivot(90, rect.Center);
            if (GUI.Button(rect, "Turned")) presses++;
        };

        host.Click(new Vector2(x, y));

        Assert.Equal(hits ? 1 : 0, presses);
    }

    [Theory]
    [InlineData(0, 0, "second")]  // same depth: the one drawn last is on top
    [InlineData(-1, 0, "first")]  // lower depth is on top
    [InlineData(0, 1, "first")]
    public void OverlappingButtonsGiveThePressToTheTopmostOnly(int firstDepth, int secondDepth, string winner)
    {
        var (host, probe) = Make();
        var fired = new List<string>();
        var rect = new Rect(100, 100, 200, 50);
        probe.Draw = () =>
        {
            GUI.Depth = firstDepth;
            if (GUI.Button(rect, "A")) fired.Add("first");
            GUI.Depth = secondDepth;
            if (GUI.Button(rect, "B")) fired.Add("second");
        };

        host.Click(new Vector2(150, 120));

        Assert.Equal(new[] { winner }, fired);
    }

    [Fact]
    public void StrayEndGroupIsLoggedOnceAndTheGuiKeepsWorking()
    {
        var (host, probe) = Make();
        int presses = 0;
        probe.Draw = () =>
        {
            GUI.EndGroup();
            if (GUI.Button(new Rect(0, 0, 100, 100), "Go")) presses++;
        };

        host.Step(5);
        host.Click(new Vector2(50, 50));

        Assert.Single(host.Log.Lines, l => l.Contains("EndGroup"));
        Assert.Equal(1, presses);
    }

    [Fact]
    public void SteadyGuiFrameAllocatesNothing()
    {
        var (host, probe) = Make();
        var canvas = new GameObject("canvas").AddComponent<Canvas>();
        var label = new GameObject("label", canvas.Transform).AddComponent<UiText>();
        label.Text = "Coins 120";
        new GameObject("button", canvas.Transform).AddComponent<UiButton>().Text = "Play";
        var icon = Texture2D.Solid(Color.Red);
        var style = new GuiStyle { FontSize = 20, WordWrap = true, Alignment = TextAlign.MiddleCenter };
        probe.Draw = () =>
        {
            GUI.Matrix = Matrix4x4.CreateScale(1.5f, 1.35f, 1);
            GUI.Label(new Rect(10, 10, 200, 40), "Time left", style);
            GUI.BeginGroup(new Rect(100, 100, 400, 300));
            GUI.Box(new Rect(0, 0, 400, 300), "Paused");
            GUI.Button(new Rect(20, 40, 160, 50), "Resume");
            GUI.DrawTexture(new Rect(200, 40, 50, 50), icon, ScaleMode.ScaleToFit);
            GuiUtility.RotateAroundPivot(30, new Vector2(100, 100));
            GUI.Button(new Rect(20, 120, 160, 50), icon);
            GUI.EndGroup();
        };
        host.Input.PointerDown(new Vector2(150, 200));
        host.Step(5);

        var gui = host.Runtime.Gui;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            gui.BeginFrame();
            gui.RunRetained();
            gui.BeginImmediatePass();
            probe.OnGUI();
            gui.EndImmediatePass();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(gui.Immediate.Count > 5 && gui.Retained.Count > 2);
    }
}
