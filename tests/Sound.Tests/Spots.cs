using Content;
using Game;

namespace Sound.Tests;

/// <summary>
/// Where a player clicks on the 1280 by 800 window, found in the scenes themselves (built headless at the same
/// size, their entry animations run out), so a change of layout moves the clicks with it.
/// </summary>
static class Spots
{
    static readonly object gate = new();

    static T InScene<T>(string scene, Func<T> find)
    {
        lock (gate)
        {
            using var host = GameHost.Make(new HeadlessOptions { Width = 1280, Height = 800 }, GameContent.Register);
            Assert.True(host.LoadScene(scene));
            host.RunSeconds(4);
            Assert.Equal(scene, host.SceneName);
            return find();
        }
    }

    /// <summary>The middle of a retained button.</summary>
    public static Vector2 Button(string scene, string name) => InScene(scene, () =>
    {
        var button = GameObject.FindObjectsOfType<UiButton>().First(b => b.Name == name && b.IsActiveAndEnabled);
        return button.ScreenRect.Center;
    });

    /// <summary>Where a 3D object's collider shows on the screen.</summary>
    public static Vector2 Thing(string scene, string name) => InScene(scene, () =>
    {
        var o = GameObject.Find(name)!;
        var world = o.Transform.TransformPoint(o.GetComponent<BoxCollider>()!.Center);
        var p = Camera.Main!.WorldToScreenPoint(world);
        return new Vector2(p.X, Screen.Height - p.Y);
    });

    /// <summary>A point along a slider's travel: 0 its left end, 1 its right.</summary>
    public static Vector2 Slider(string scene, string name, float at) => InScene(scene, () =>
    {
        var r = GameObject.Find(name)!.GetComponent<UiSlider>()!.ScreenRect;
        return new Vector2(r.X + r.Height / 2 + (r.Width - r.Height) * at, r.Y + r.Height / 2);
    });

    /// <summary>A button of LEVEL1's pause panel, as it shows after the back key.</summary>
    public static Vector2 PauseButton(string name)
    {
        lock (gate)
        {
            using var host = GameHost.Make(new HeadlessOptions { Width = 1280, Height = 800 }, GameContent.Register);
            Assert.True(host.LoadScene("LEVEL1"));
            host.RunSeconds(1);
            GameObject.FindObjectOfType<Helpnew>()?.helpbtn();
            host.Step();
            host.Input.PressKey(pausemenu.BackKey);
            host.Step(3);
            var button = GameObject.FindObjectsOfType<UiButton>().First(b => b.Name == name && b.IsActiveAndEnabled);
            return button.ScreenRect.Center;
        }
    }
}
