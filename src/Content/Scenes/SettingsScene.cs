using Engine;
using Game;

namespace Content;

/// <summary>The settings page over the farmyard: the sound switch with the volume beside it, full screen on or off, the best-run ghost on or off, the touch steering (wheel or arrows), and Back to the menu.</summary>
public static class SettingsScene
{
    public const string Name = SceneNames.SettingsNew;

    public static void Build(Scene scene)
    {
        FrontendLook.Farm(scene, new Vector3(-8, 0, -14), 20);
        FrontendLook.Fence(new Vector3(-26, 0, 4), new Vector3(26, 0, 4));
        FrontendLook.StillTractor(2, "Tracter2", new Vector3(6, 0, -4), -130);
        FrontendLook.MainCamera(new Vector3(0, 2.4f, 12), new Vector3(0, 2.4f, 0));

        GameContent.ClickSoundObject();
        var page = new GameObject("Settings").AddComponent<SettingsPage>();
        var ui = FrontendLook.Canvas("Settings UI").Transform;
        var frame = FrontendLook.Place(new GameObject("Frame", ui).AddComponent<UiPanel>(), new Vector2(0.5f, 0.5f), new Vector2(0, 20), new Vector2(640, 700));
        frame.Texture = FrontendLook.Face(frame.Size);
        frame.Color = FrontendLook.Gold;
        var panel = new GameObject("Panel", frame.Transform).AddComponent<UiPanel>();
        panel.Stretch(8);
        panel.Texture = FrontendLook.Face(new Vector2(624, 684));
        panel.Color = FrontendLook.Panel;
        var p = panel.Transform;
        FrontendLook.Label("Heading", p, "Settings", new Vector2(0.5f, 0.5f), new Vector2(0, -285), new Vector2(560, 80), 64, FrontendLook.Gold, shadow: 4);

        FrontendLook.Label("Sound Label", p, "Sound", new Vector2(0.5f, 0.5f), new Vector2(-110, -175), new Vector2(300, 60), 44, FrontendLook.Cream, TextAlign.MiddleLeft);
        MenuScene.SoundSwitch(p, new Vector2(0.5f, 0.5f), new Vector2(170, -175));
        VolumeControl.Add(p, new Vector2(0.5f, 0.5f), new Vector2(4, -175), new Vector2(212, 60));

        page.fullScreenLabel = FrontendLook.Label("Full Screen Label", p, SettingsPage.FullScreenOffText, new Vector2(0.5f, 0.5f), new Vector2(-110, -60), new Vector2(300, 60), 40, FrontendLook.Cream, TextAlign.MiddleLeft);
        var full = FrontendLook.Button("FullScreen", p, "", new Vector2(0.5f, 0.5f), new Vector2(170, -60), new Vector2(104, 104));
        page.fullScreenOnIcon = FrontendLook.Icon("On", full.Transform, MenuArt.FullScreenIcon(on: true), 78).GameObject;
        page.fullScreenOffIcon = FrontendLook.Icon("Off", full.Transform, MenuArt.FullScreenIcon(on: false), 78).GameObject;
        full.Bind(page, nameof(SettingsPage.ToggleFullScreen));

        page.ghostLabel = FrontendLook.Label("Ghost Label", p, SettingsPage.GhostOnText, new Vector2(0.5f, 0.5f), new Vector2(-110, 55), new Vector2(300, 60), 36, FrontendLook.Cream, TextAlign.MiddleLeft);
        var ghost = FrontendLook.Button("Ghost", p, "", new Vector2(0.5f, 0.5f), new Vector2(170, 55), new Vector2(104, 104));
        page.ghostOnIcon = FrontendLook.Icon("On", ghost.Transform, MenuArt.GhostIcon(on: true), 78).GameObject;
        page.ghostOffIcon = FrontendLook.Icon("Off", ghost.Transform, MenuArt.GhostIcon(on: false), 78).GameObject;
        ghost.Bind(page, nameof(SettingsPage.ToggleGhost));

        page.steeringLabel = FrontendLook.Label("Steering Label", p, SettingsPage.ArrowsText, new Vector2(0.5f, 0.5f), new Vector2(-110, 170), new Vector2(300, 60), 36, FrontendLook.Cream, TextAlign.MiddleLeft);
        var steering = FrontendLook.Button("Steering", p, "", new Vector2(0.5f, 0.5f), new Vector2(170, 170), new Vector2(104, 104));
        page.wheelIcon = FrontendLook.Icon("Wheel", steering.Transform, MenuArt.SteeringIcon(wheel: true), 78).GameObject;
        page.arrowsIcon = FrontendLook.Icon("Arrows", steering.Transform, MenuArt.SteeringIcon(wheel: false), 78).GameObject;
        steering.Bind(page, nameof(SettingsPage.ToggleSteering));

        var back = FrontendLook.Button("Back", p, "Back", new Vector2(0.5f, 0.5f), new Vector2(0, 285), new Vector2(240, 80), FrontendLook.Tone.Green, 42);
        back.Bind(page, nameof(SettingsPage.Back));
    }
}
