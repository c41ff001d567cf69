/*
 * Walks the checkpoint mode's screens by clicking at positions and pressing the back key, then
 * compares the scene that comes up with the expected one. Mode opens a scene with a chosen number
 * of unlocked levels, and Arrive waits where a loading screen lies between. Picking a level leaves
 * its number and name in static members of selectlevel, which the tests read to see what was
 * chosen or that nothing was. Two tests check layout instead, through the list's static rectangles
 * and the title's text boxes.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>
/// Every way through the checkpoint mode's scenes, by clicks at screen positions and the back key: each leads
/// to a real scene, and none opens a tractor level that is locked, nor one without the tractor picked first.
/// </summary>
[Collection("Runtime")]
public sealed class CheckpointModeTests
{
    /// <summary>
    /// Frames in a second, for RunUntil, which counts its limit in frames.
    /// </summary>
    const int Seconds = 60;

    /// <summary>
    /// The unlocked count is written to the saved values as the host opens, so the scene finds it
    /// there. The 1.5 seconds let the screen settle before a test clicks.
    /// </summary>
    static HeadlessHost Mode(string scene, int unlocked = 0)
    {
        var host = Open(scene, saved: s => s.SetInt(SavedKeys.LevelsUnlocked, unlocked));
        host.RunSeconds(1.5f);
        return host;
    }

    /// <summary>
    /// Gives up after 600 frames, ten seconds, and names the scene it stuck in.
    /// </summary>
    static void Arrive(HeadlessHost host, string scene) =>
        Assert.True(host.RunUntil(() => host.SceneName == scene, 10 * Seconds), $"stuck in \"{host.SceneName}\" on the way to \"{scene}\"");

    static void Back(HeadlessHost host)
    {
        host.Input.PressKey(CheckpointHome.BackKey);
        host.Step();
    }

    public static TheoryData<string, string, string> Ways => new()
    {
        { SceneNames.Menu, "CheckpointRun", SceneNames.CheckpointStart },
        { SceneNames.CheckpointStart, "Checkpoint Course", CheckpointCourseScene.Name },
        { SceneNames.CheckpointStart, "Lap Course", LapCourseScene.Name },
        { SceneNames.CheckpointStart, "Levels", SceneNames.CheckpointLevelSelection },
        { SceneNames.CheckpointStart, "Menu", SceneNames.Menu },
        { LapCourseScene.Name, "Back", SceneNames.CheckpointStart },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void Each_button_of_the_modes_screens_leads_straight_to_its_scene(string from, string button, string to)
    {
        using var host = Mode(from);
        ClickButton(host, button);
        // Checked straight after the click with no waiting, so a way that led through a loading
        // screen would fail here.
        Assert.Equal(to, host.SceneName);
        host.Step(30);
        // Thirty more frames in the new scene give a late complaint about an unknown name time to
        // reach the log.
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("is not known"));
    }

    [Theory]
    [InlineData(SceneNames.CheckpointStart, SceneNames.Menu)]
    [InlineData(SceneNames.CheckpointLevelSelection, SceneNames.CheckpointStart)]
    [InlineData(CheckpointCourseScene.Name, SceneNames.CheckpointStart)]
    [InlineData(LapCourseScene.Name, SceneNames.CheckpointStart)]
    public void The_back_key_leaves_each_screen_of_the_mode_one_step_back(string from, string to)
    {
        using var host = Mode(from);
        // One step is all the key gets, so the scene must change within that frame.
        Back(host);
        Assert.Equal(to, host.SceneName);
    }

    [Theory]
    [InlineData(CheckpointCourseScene.Name, carscene3.LevelsText, SceneNames.CheckpointLevelSelection)]
    [InlineData(CheckpointCourseScene.Name, carscene3.HomeText, SceneNames.CheckpointStart)]
    [InlineData(SceneNames.CheckpointLevelSelection, levels.BackText, SceneNames.CheckpointStart)]
    public void The_drawn_buttons_of_the_run_and_the_list_lead_to_the_modes_scenes(string from, string button, string to)
    {
        using var host = Mode(from);
        // These buttons are drawn by code and are clicked by rectangle instead of by object name.
        // The run's rectangles are worked out from the screen size, while the list's back button
        // has a fixed one.
        var rect = button switch
        {
            carscene3.LevelsText => carscene3.LevelsRect(1280, 800),
            carscene3.HomeText => carscene3.HomeRect(1280, 800),
            _ => levels.BackRect,
        };
        host.Click(rect.Center);
        host.Step();
        Assert.Equal(to, host.SceneName);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(11)]
    public void The_list_of_levels_opens_an_open_level_through_the_showroom_and_a_locked_one_not_at_all(int unlocked)
    {
        for (int level = 1; level <= levels.Count; level++)
        {
            // A new host for each level, because a click on an open level leaves the list.
            using var host = Mode(SceneNames.CheckpointLevelSelection, unlocked);
            // Level 1 is open whatever is saved, and any other needs a count of at least its own
            // number: with 4 saved, levels 1 to 4 open and 5 does not, and with 0 only level 1
            // does.
            bool open = level == 1 || unlocked >= level;
            Assert.Equal(open, GameObject.FindObjectOfType<levels>()!.open[level]);
            host.Click(levels.ButtonRect(level).Center);
            host.Step();
            if (open)
            {
                Assert.Equal(SceneNames.Loading, host.SceneName);
                // The loading screen's target is the showroom, not the level: the level is only
                // remembered in selectlevel until a tractor is picked.
                Assert.Equal(SceneNames.TruckSelection, Loading.levelName);
                Assert.Equal(level, selectlevel.currentLevel);
                Assert.Equal(SceneNames.Level(level), selectlevel.currentLevelName);
            }
            else
            {
                Assert.Equal(SceneNames.CheckpointLevelSelection, host.SceneName);
                // Level 1 set this name in the first pass of the loop, so null here also needs
                // each new host to begin with no level picked.
                Assert.Null(selectlevel.currentLevelName);
            }
        }
    }

    // The grid once ran past its panel's right edge, and a locked level took no press at all.
    [Fact]
    public void The_list_s_grid_stands_inside_its_panel_and_a_locked_level_says_which_level_opens_it()
    {
        for (int level = 1; level <= levels.Count; level++)
        {
            // Pure layout, so no host is needed. Each button keeps 10 clear of the panel's edges
            // and 42 below it.
            var r = levels.ButtonRect(level);
            Assert.True(r.XMin >= levels.PanelRect.XMin + 10 && r.XMax <= levels.PanelRect.XMax - 10
                && r.YMin >= levels.PanelRect.YMin + 10 && r.YMax + 42 <= levels.PanelRect.YMax, $"level {level} at {r} is not inside the panel {levels.PanelRect}");
        }
        // The row from level 1 to level 5 is centred on 640, the middle of a 1280 wide layout.
        Assert.Equal(640f, (levels.ButtonRect(1).XMin + levels.ButtonRect(5).XMax) / 2, 1);
        Assert.False(Rect.Intersect(levels.BannerRect, levels.PanelRect) is { Width: > 0, Height: > 0 });

        using var host = Mode(SceneNames.CheckpointLevelSelection, unlocked: 3);
        var list = GameObject.FindObjectOfType<levels>()!;
        host.Click(levels.ButtonRect(5).Center);
        host.Step();
        Assert.Equal(SceneNames.CheckpointLevelSelection, host.SceneName);
        // The message names the level just before the one clicked, even though with 3 unlocked
        // level 4 is locked as well.
        Assert.Equal("LEVEL 5 is locked: complete level 4 first", list.message);
        Assert.Contains(host.Runtime.Gui.DrawnImmediate, c => c.Kind == GuiDrawKind.Text && c.Text == list.message);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_modes_title_and_its_subtitle_stand_apart(int width, int height)
    {
        using var host = Open(SceneNames.CheckpointStart, width, height);
        host.Step();
        var title = GameObject.Find("Title")!.GetComponent<UiText>()!;
        var subtitle = GameObject.Find("Subtitle")!.GetComponent<UiText>()!;
        // Screen pixels for one layout unit, which makes the font sizes and the gap of 8
        // comparable at each screen size.
        float scale = title.ScreenRect.Height / title.Size.Y;
        // The letters, not the boxes: each line of text is about its size high, in the middle of its box.
        float titleBottom = title.ScreenRect.Center.Y + title.FontSize * scale * 0.6f;
        // Screen Y grows downwards. Taking 0.6 of the size to each side of the middle leaves a
        // tenth to spare over half a line: at size 50 and scale 1 the letters are taken to reach
        // 30 from it.
        float subtitleTop = subtitle.ScreenRect.Center.Y - subtitle.FontSize * scale * 0.6f;
        Assert.True(subtitleTop - titleBottom >= 8 * scale, $"at {width}x{height} the title ends at {titleBottom} and the subtitle begins at {subtitleTop}");
    }

    [Fact]
    public void A_level_from_the_list_is_driven_with_the_tractor_picked_in_the_showroom()
    {
        using var host = Mode(SceneNames.CheckpointLevelSelection);
        host.Click(levels.ButtonRect(1).Center);
        // The click only starts the way to the showroom, which passes through the loading screen,
        // so the test has to wait for it. The same holds for the level after the tractor is
        // picked.
        Arrive(host, SceneNames.TruckSelection);
        host.RunSeconds(2);
        host.Click(OnScreen(CentreOf("truck1")));
        Arrive(host, "LEVEL1");
        Assert.Equal(1, GameplayManager.CurrenttracterSelected);
    }

    [Theory]
    [InlineData(1, 1, SceneNames.CheckpointLevelSelection, "LEVEL 2 is locked: complete level 1 first")]
    [InlineData(1, 2, SceneNames.Loading, null)]
    [InlineData(10, 11, SceneNames.CheckpointLevelSelection, "There are 10 levels: pick one of them")]
    public void Next_level_after_the_checkpoint_course_opens_the_next_level_only_when_it_is_open(int done, int unlocked, string to, string? said)
    {
        using var host = Mode(CheckpointCourseScene.Name, unlocked);
        // Says which level was completed last, without playing it. NEXT LEVEL aims one higher: 1
        // leads to level 2, which opens with 2 unlocked but not with 1, and 10 leads past the end
        // of the list.
        carscene3.levelcompletecheck = done;
        var run = GameObject.FindObjectOfType<carscene3>()!;
        foreach (var mark in (string[])[CheckpointCourseScene.CheckpointNames[0], carscene3.Finish])
        {
            run.Transform.Position = GameObject.Find(mark)!.Transform.Position;
            host.Step(10);
        }
        Assert.True(run.finishgui);
        host.Click(carscene3.NextLevelRect(1280, 800).Center);
        host.Step();
        Assert.Equal(to, host.SceneName);
        if (said is null) Assert.Equal(SceneNames.Level(done + 1), selectlevel.currentLevelName);
        else
        {
            // One more step lets the newly opened list take up the message.
            host.Step();
            var list = GameObject.FindObjectOfType<levels>()!;
            Assert.Equal(said, list.message);
            Assert.Null(selectlevel.currentLevelName);
            // After level 10 there is no next entry to look up, so the check is left out.
            if (done < levels.Count) Assert.False(list.open[done + 1]);
        }
    }
}
