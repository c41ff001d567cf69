/*
 * Opens each screen in a known state, moves the focus with one key, presses Enter and checks the
 * effect. Open turns a screen's name into a scene, a save and the steps that bring the screen up;
 * Press and the pad branch feed the input; AssertDid reads a small phrase such as "via Menu" and
 * checks the scene, an object, the log, the drawn text or the store. A new screen needs an entry
 * in Open before a table row can name it, and a new kind of effect needs a case in AssertDid.
 */
using Game;

namespace Content.Tests;

/// <summary>
/// Every screen worked with the keys through the engine's input: where the focus starts, where a key takes it,
/// and what Enter then does. Screens are named with the save they open on where it matters.
/// </summary>
[Collection("Runtime")]
public sealed class FocusTableTests
{
    /// <summary>
    /// Read through Runtime.Current at each use, so it follows the host of the running test and no
    /// focus is carried over from an earlier one.
    /// </summary>
    static GuiFocus Focus => Runtime.Current.Gui.Focus;

    /// <summary>The screen ready for the keys: its scene open, its pieces in place, its focus taken.</summary>
    static HeadlessHost Open(string screen)
    {
        // The number is the value stored for unlocked levels: with levels 1 and 2 won it is 3, and
        // the focus is then expected on level3. An unknown name throws, so a misspelt row fails at
        // once.
        var (scene, unlocked) = screen switch
        {
            "Level selection, new game" => (SceneNames.LevelSelectionPage, 0),
            "Level selection, 1 and 2 won" => (SceneNames.LevelSelectionPage, 3),
            "Level selection, all won" => (SceneNames.LevelSelectionPage, 11),
            "Menu" or "Leave the farm?" => (SceneNames.Menu, 0),
            "Showroom" => (SceneNames.TruckSelection, 0),
            "Menu board" => (MenuScenes.PanelPage, 0),
            "Settings" => (SceneNames.SettingsNew, 0),
            "Controls" => (SceneNames.Controls, 0),
            "Help" or "Paused" or "Level complete" or "Level failed" => ("LEVEL1", 0),
            "Checkpoint home" => (SceneNames.CheckpointStart, 0),
            "Checkpoint levels" => (SceneNames.CheckpointLevelSelection, 2),
            "Checkpoint run, fallen" => (CheckpointMode.CheckpointCourse, 0),
            _ => throw new ArgumentException(screen),
        };
        var host = FrontendTests.Open(scene, saved: s =>
        {
            // Zero writes nothing, which leaves the save as a new game has it.
            if (unlocked > 0) s.SetInt(SavedKeys.LevelsUnlocked, unlocked);
            // Played last.
            if (screen == "Level selection, all won") selectlevel.currentLevel = 7;
        });
        // The pieces need time to arrive, since the arrow keys choose by where the targets lie on
        // the screen.
        host.RunSeconds(3);
        switch (screen)
        {
            case "Leave the farm?":
                FrontendTests.ClickButton(host, "exit");
                host.RunSeconds(0.5f);
                break;
            case "Paused":
                // Return closes the help panel the level opens with. It has to go first, because
                // Escape on an open help panel only closes that panel and would not pause the
                // game.
                Press(host, "return");
                Press(host, "escape");
                break;
            case "Checkpoint run, fallen":
                // Into the first ravine, away from its bridge: the run stops and offers to start again.
                var car = GameObject.FindObjectOfType<carscene3>()!;
                // Only x is moved away from the start, by 20, to miss the bridge; the fall itself
                // is left to the physics and must come within 400 frames.
                car.Transform.Position = new Vector3(carscene3.StartPoint.X + 20, 1, -30);
                Assert.True(host.RunUntil(() => car.levelfail, 400), $"the car did not fall: {car.Transform.Position}");
                host.RunSeconds(0.5f);
                break;
            case "Level complete" or "Level failed":
                Press(host, "return");
                var handler = GameObject.FindObjectOfType<GameHandler>()!;
                // The timer is switched off before the result is set, so it can't act on the level
                // during the two seconds that follow.
                GameObject.FindObjectOfType<GameTimerHandler>()!.Enabled = false;
                // The result screen is set directly, with no level played to its end.
                handler.SetToCurrentScreen(screen == "Level complete" ? GameHandler.ScreenComplete : GameHandler.ScreenFailed);
                host.RunSeconds(2);
                break;
        }
        return host;
    }

    static void Press(HeadlessHost host, string key)
    {
        // For "shift+tab" the shift goes down one frame early and the key that remains is "tab",
        // so shift is already held when Tab arrives.
        if (key.StartsWith("shift+", StringComparison.Ordinal))
        {
            host.Input.HoldKey("left shift");
            host.Step();
            key = key["shift+".Length..];
        }
        host.Input.PressKey(key);
        host.Step(2);
        // Released after every key, held or not, and followed by a frame, so the next press starts
        // without shift.
        host.Input.ReleaseKey("left shift");
        host.Step();
    }

    /// <summary>What Enter did: "via X" (through the loading screen to X), "to X" (straight to scene X), "shows X", "hides X" (objects), "says X" (a log line), "reads X" (a text on the screen), "stores K=V" (a saved key).</summary>
    static void AssertDid(HeadlessHost host, string did)
    {
        // Only the first space splits the phrase: "reads Complete level 1 first" gives "reads" and
        // "Complete level 1 first", so the second part may hold spaces of its own.
        var (how, what) = (did[..did.IndexOf(' ')], did[(did.IndexOf(' ') + 1)..]);
        switch (how)
        {
            case "via":
                // One second is enough to reach the loading screen but not to leave it, so the
                // target is read while it is still on its way.
                host.RunSeconds(1);
                Assert.Equal(SceneNames.Loading, host.SceneName);
                Assert.Equal(what, Loading.levelName, ignoreCase: true);
                break;
            case "to":
                host.RunSeconds(1);
                Assert.Equal(what, host.SceneName, ignoreCase: true);
                break;
            case "shows":
                // Inactive objects are searched too; an object that exists but is hidden fails
                // with the message, while a missing one fails on the null.
                Assert.True(Runtime.Current.Objects.FindIncludingInactive(what)!.ActiveInHierarchy, what + " is not showing");
                break;
            case "hides":
                Assert.False(Runtime.Current.Objects.FindIncludingInactive(what)!.ActiveInHierarchy, what + " still shows");
                break;
            case "says":
                host.RunSeconds(0.5f);
                Assert.True(host.Log.Lines.Any(l => l.Contains(what, StringComparison.Ordinal)), $"no \"{what}\" in the log's last lines:\n" + string.Join("\n", host.Log.Lines.TakeLast(8)));
                break;
            case "stores":
                var (key, value) = (what[..what.IndexOf('=')], what[(what.IndexOf('=') + 1)..]);
                // Single requires the key to be stored exactly once, and the value is compared as
                // text, for example "95".
                Assert.Equal(value, host.Store.Backend.All().Single(kv => kv.Key == key).Value);
                break;
            case "reads":
                // The text is looked up among what the interface shows, so a frame has to run
                // after Enter first.
                host.Step();
                Assert.True(Runtime.Current.Gui.ShownTexts.Any(t => t.Text.Contains(what, StringComparison.Ordinal)), $"no \"{what}\" on the screen");
                break;
            default:
                throw new ArgumentException(did);
        }
    }

    /// <summary>
    /// Columns are the screen, the focus it opens with, the key, the focus after the key and what
    /// Enter does. A row may name the same focus twice: Left on Volume changes the value to 95
    /// instead of moving, and Tab on Help comes back to Close, its start.
    /// </summary>
    [Theory]
    [InlineData("Menu", "Play", "down", "MenuBoard", "via MenuPanel")]
    [InlineData("Menu", "Play", "tab", "Settings", "via settingsnew")]
    [InlineData("Menu", "Play", "left", "Settings", "via settingsnew")]
    [InlineData("Menu", "Play", "up", "sound", "says Off")]
    [InlineData("Leave the farm?", "No", "left", "Yes", "says Quit")]
    [InlineData("Level selection, new game", "level1", "right", "level2", "reads Complete level 1 first")]
    [InlineData("Level selection, new game", "level1", "s", "Level2", "reads Complete level 1 first")]
    [InlineData("Level selection, 1 and 2 won", "level3", "right", "level4", "reads Complete level 3 first")]
    [InlineData("Level selection, 1 and 2 won", "level3", "left", "level2", "via TruckSelection")]
    [InlineData("Level selection, all won", "level7", "d", "level8", "via TruckSelection")]
    [InlineData("Showroom", "Drive", "up", "truck1", "via LEVEL1")]
    [InlineData("Showroom", "Drive", "right", "Next", "shows Buy")]
    [InlineData("Showroom", "Drive", "left", "Home", "via Menu")]
    [InlineData("Menu board", "BoxLevels", "down", "BoxSettings", "via settingsnew")]
    [InlineData("Menu board", "BoxLevels", "right", "BoxHome", "to Menu")]
    [InlineData("Settings", "Volume", "down", "Ghost", "reads Best-run ghost: Off")]
    [InlineData("Settings", "Volume", "shift+tab", "Back", "to Menu")]
    [InlineData("Settings", "Volume", "left", "Volume", "stores MasterVolume=95")]
    [InlineData("Controls", "SteerLeft 1", "right", "SteerLeft 2", "reads Press the new key for Steer left")]
    [InlineData("Controls", "SteerLeft 1", "up", "Menus Tab", "shows MenuUp 1")]
    [InlineData("Help", "Close", "tab", "Close", "says help closed")]
    [InlineData("Paused", "Resume", "down", "Retry", "says play btn Clicked")]
    [InlineData("Level complete", "next", "right", "home", "via Menu")]
    [InlineData("Level failed", "Retry", "tab", "home", "via Menu")]
    [InlineData("Checkpoint home", "Checkpoint Course", "right", "Lap Course", "to LapCourse")]
    [InlineData("Checkpoint home", "Checkpoint Course", "down", "Levels", "to LEVELSELECTION")]
    [InlineData("Checkpoint home", "Checkpoint Course", "up", "Car", "stores CheckpointVehicle=car")]
    [InlineData("Checkpoint levels", "LEVEL 2", "left", "LEVEL 1", "via TruckSelection")]
    // A locked level takes the focus and a press, to say which level opens it.
    [InlineData("Checkpoint levels", "LEVEL 2", "down", "LEVEL 7", "says LEVEL 7 is locked: complete level 6 first")]
    [InlineData("Checkpoint run, fallen", "Retry", "up", "LEVELS", "to LEVELSELECTION")]
    [InlineData("Checkpoint run, fallen", "Retry", "left", "HOME", "to START")]
    public void Each_screen_starts_on_its_main_action_and_the_keys_move_and_press_the_focus(string screen, string start, string key, string after, string enterDoes)
    {
        using var host = Open(screen);
        Assert.True(start == Focus.Current.Name, $"the screen opened on \"{Focus.Current.Name}\", not \"{start}\"");
        Press(host, key);
        // On failure the message lists each target with its centre, which shows why an arrow key
        // chose the one it did.
        Assert.True(after == Focus.Current.Name, $"focus on \"{Focus.Current.Name}\", not \"{after}\"; the screen offers " + string.Join(", ", Focus.Targets.Select(t => $"{t.Name} {t.Screen.Center}")));
        Press(host, "return");
        AssertDid(host, enterDoes);
    }

    /// <summary>
    /// Here Back is pressed straight after opening, with no focus move before it. The keys and the
    /// pad's button are spread over the screens, so a row covers one way back and not all of them.
    /// </summary>
    [Theory]
    [InlineData("Menu", "escape", "shows exitpopup")]
    [InlineData("Leave the farm?", "escape", "hides exitpopup")]
    [InlineData("Level selection, new game", "backspace", "via Menu")]
    [InlineData("Showroom", "pad b", "via Menu")]
    [InlineData("Menu board", "escape", "to Menu")]
    [InlineData("Settings", "backspace", "to Menu")]
    [InlineData("Controls", "escape", "to settingsnew")]
    [InlineData("Help", "escape", "says help closed")]
    [InlineData("Paused", "pad b", "hides ResumeMenuParent")]
    [InlineData("Level complete", "escape", "shows ResumeMenuParent")]
    [InlineData("Checkpoint home", "escape", "to Menu")]
    [InlineData("Checkpoint levels", "pad b", "to START")]
    public void Back_on_each_screen_goes_where_its_back_or_home_button_goes(string screen, string key, string backDoes)
    {
        using var host = Open(screen);
        // Pad buttons go through PressButton, while keyboard keys go through Press with its
        // handling of shift.
        if (key.StartsWith("pad ", StringComparison.Ordinal))
        {
            host.Input.PressButton(key);
            host.Step(2);
        }
        else Press(host, key);
        AssertDid(host, backDoes);
    }
}
