/*
 * Lays out the front-end and level screens at several window sizes and measures rectangles in
 * pixels: buttons, notices, labels, boards and the loading figure. Opening, clicking and
 * projecting 3D points come from FrontendTests through the static using; what was drawn is read
 * from the interface's lists of draw commands. Most tests open a scene, let its animation finish
 * and then measure, while the sliding strip and the loading bar are measured frame by frame.
 * Static values such as selectlevel.currentLevel and Loading.levelName choose what a scene shows,
 * so each test that depends on them sets them itself.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The front-end screens laid out at the common screen sizes: on screen, apart, readable.</summary>
[Collection("Runtime")]
public sealed class FrontendLayoutTests
{
    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void Every_button_lies_on_screen_and_none_covers_another(int width, int height)
    {
        foreach (var scene in (string[])[SceneNames.Menu, SceneNames.LevelSelectionPage, SceneNames.TruckSelection, MenuScenes.PanelPage, SceneNames.SettingsNew])
        {
            // The host is disposed at the end of each pass, so one scene is closed before the next
            // opens.
            using var host = Open(scene, width, height, saved: s => s.SetInt(SavedKeys.Score, 100));
            host.RunSeconds(3);
            AssertButtonsOnScreenAndApart(scene, width, height);
        }
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_level_screens_keep_their_buttons_on_screen_and_apart(int width, int height)
    {
        foreach (int shown in (int[])[GameHandler.ScreenDriving, GameHandler.ScreenPaused, GameHandler.ScreenFailed, GameHandler.ScreenComplete])
        {
            // These are static and the level runs between passes, so they are set again for each
            // screen.
            selectlevel.currentLevel = 1;
            selectlevel.currentLevelName = Levels.Level1.SceneName;
            using var host = Open(Levels.Level1.SceneName, width, height);
            CloseHelp(host); // the help panel the first level opens with
            // Pause is reached through its own button, the two results are set directly, and the
            // driving screen needs nothing once the help is closed.
            if (shown == GameHandler.ScreenPaused) ClickButton(host, "Pause");
            else if (shown != GameHandler.ScreenDriving) GameHandler.Instance!.SetToCurrentScreen(shown);
            host.RunSeconds(2); // the result screens' buttons pop in
            var what = $"{Levels.Level1.SceneName} screen {shown}";
            // Each panel must show on its own screen and on no other. A panel that Find does not
            // return counts as hidden, because the pattern is false for null.
            Assert.Equal(shown == GameHandler.ScreenPaused, GameObject.Find("ResumeMenuParent") is { ActiveInHierarchy: true });
            Assert.Equal(shown == GameHandler.ScreenFailed, GameObject.Find("LevelFailScreen") is { ActiveInHierarchy: true });
            Assert.Equal(shown == GameHandler.ScreenComplete, GameObject.Find("LevelCompleteScreen") is { ActiveInHierarchy: true });
            AssertButtonsOnScreenAndApart(what, width, height, painted: true);
        }
    }

    // A notice once covered the top edge of the Level Failed panel, its text touching the board's edges.
    [Theory]
    [InlineData(800, 600, GameHandler.ScreenFailed)]
    [InlineData(1280, 800, GameHandler.ScreenFailed)]
    [InlineData(1920, 1080, GameHandler.ScreenFailed)]
    [InlineData(800, 600, GameHandler.ScreenComplete)]
    [InlineData(1920, 1080, GameHandler.ScreenComplete)]
    public void A_notice_over_a_result_screen_stands_clear_of_its_panel_with_room_round_its_words(int width, int height, int result)
    {
        selectlevel.currentLevel = 1;
        selectlevel.currentLevelName = Levels.Level1.SceneName;
        using var host = Open(Levels.Level1.SceneName, width, height);
        CloseHelp(host);
        GameHandler.Instance!.SetToCurrentScreen(result);
        // The notice is raised after the result screen, so both are up when their rectangles are
        // compared.
        ShortNotice.Tell(GoodsHandler.CannotWinNotice);
        host.RunSeconds(1.5f);

        var screen = GameObject.Find(result == GameHandler.ScreenFailed ? "LevelFailScreen" : "LevelCompleteScreen")!;
        var panel = screen.GetComponentsInChildren<UiPanel>().Single(p => p.Name == "Frame").ScreenRect;
        var notice = ShortNotice.Instance!;
        var board = notice.board!.GetComponent<UiPanel>()!.ScreenRect;
        Assert.True(board.YMin >= 0 && board.YMax <= height, $"the notice {board} is off the {width}x{height} screen");
        // Only a shared area counts as covering: an intersection with no width or no height, as
        // when two edges touch, passes.
        Assert.False(Rect.Intersect(board, panel) is { Width: > 0, Height: > 0 }, $"the notice {board} covers the panel {panel}");
        var message = notice.message!;
        // Pixels per layout unit. A message 40 units high that is drawn 60 px high gives 1.5, and
        // the 20 unit margin below then means 30 px.
        float scale = message.ScreenRect.Height / message.Size.Y;
        var words = GuiText.Measure(message.Text, message.FontSize * scale);
        // A single line must leave 30 units of the board free in all; a longer text is accepted
        // only if the label wraps its words.
        Assert.True(words.X <= board.Width - 30 * scale || message.WordWrap, $"\"{message.Text}\" is {words.X} px on a {board.Width} px board");
        Assert.True(message.ScreenRect.XMin - board.XMin >= 20 * scale, "the words reach the board's edge");
    }

    /// <summary>
    /// Looks at buttons that are active and enabled; hidden panels may therefore keep buttons in
    /// the same place. Edges count as on screen, so a button ending at exactly 1280 px in a 1280 px
    /// window passes.
    /// </summary>
    static void AssertButtonsOnScreenAndApart(string where, int width, int height, bool painted = false)
    {
        var buttons = GameObject.FindObjectsOfType<UiButton>().Where(b => b.IsActiveAndEnabled).ToList();
        foreach (var b in buttons)
        {
            // The level's screens wear the menus' painted faces, not flat rectangles.
            if (painted) Assert.True(b.Texture is not null, $"{where}: '{b.Name}' is a flat rectangle");
            var r = b.ScreenRect;
            Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= width && r.Y + r.Height <= height, $"{where}: '{b.Name}' at {r} is off the {width}x{height} screen");
            // A button may lie on its own parent or child button; any other overlap fails.
            foreach (var other in buttons)
                if (other != b && other.Transform.Parent != b.Transform && b.Transform.Parent != other.Transform)
                    Assert.False(r.Overlaps(other.ScreenRect), $"{where}: '{b.Name}' overlaps '{other.Name}'");
        }
    }

    /// <summary>Every text the frame drew, shadows included.</summary>
    static List<(string Text, Rect Rect)> DrawnTexts(HeadlessHost host) =>
        host.Runtime.Gui.DrawnRetained.Where(c => c.Kind == GuiDrawKind.Text).Select(c => (c.Text!, c.Rect)).ToList();

    // A label whose text changes must not leave its old text behind in its shadow.
    [Theory]
    [InlineData(SceneNames.Menu, "$ 0", "$ 1612")]
    [InlineData(SceneNames.TruckSelection, "$ 20000", "$ 15000")]
    [InlineData("settingsnew", SettingsPage.FullScreenOffText, SettingsPage.FullScreenOnText)]
    public void A_changed_label_draws_its_new_text_once_with_its_shadow_and_nothing_of_the_old(string scene, string before, string after)
    {
        // The two starting sums fit the rows: 1612 is what the menu must show, and 20000 less the
        // 5000 for tractor 2 leaves the 15000 expected in the showroom.
        using var host = Open(scene, saved: s => s.SetInt(SavedKeys.Score, scene == SceneNames.Menu ? 1612 : 20000));
        host.RunSeconds(2);
        switch (scene)
        {
            // Nothing is tapped here: the label's change from "$ 0" to the saved sum comes about
            // while the scene opens.
            case SceneNames.Menu:
                break;
            case SceneNames.TruckSelection:
                // The balance after buying tractor 2.
                host.Click(SelectCar.NextRect.Center);
                host.RunSeconds(3);
                // The old text must be seen first, or its absence later would prove nothing.
                Assert.Contains(DrawnTexts(host), t => t.Text == before);
                host.Click(OnScreen(CentreOf("truck2")));
                // One frame has to be drawn after the purchase before the texts are read again.
                host.Step();
                break;
            default:
                Assert.Contains(DrawnTexts(host), t => t.Text == before);
                ClickButton(host, "FullScreen");
                host.Step();
                break;
        }

        var drawn = DrawnTexts(host);
        Assert.DoesNotContain(drawn, t => t.Text == before);
        var copies = drawn.Where(t => t.Text == after).ToList();
        // The text and its shadow, a few units apart.
        Assert.Equal(2, copies.Count);
        // At least 1 px apart shows that the two copies are not on the same spot, and at most 8 px
        // that the shadow still belongs to its text.
        Assert.InRange(Vector2.Distance(copies[0].Rect.Center, copies[1].Rect.Center), 1f, 8f);
    }

    // A tap that changes nothing, or whose effect shows outside the game, says so on the scene's notice board.
    [Theory]
    [InlineData(SceneNames.LevelSelectionPage, "Level5", "Complete level 4 first")]
    [InlineData(SceneNames.LevelSelectionPage, "level3", "Complete level 2 first")]
    [InlineData(SceneNames.LevelSelectionPage, "Rateus", ShortNotice.StoreOpening)]
    [InlineData(SceneNames.Menu, "Installbtn", ShortNotice.StoreOpening)]
    [InlineData(SceneNames.TruckSelection, "truck2", "Bought! $ 5000 spent")]
    public void A_tap_says_what_it_did_on_a_short_notice(string scene, string target, string expected)
    {
        using var host = Open(scene, saved: s => s.SetInt(SavedKeys.Score, 5000));
        // The store links go through the run's one GameConfigs; switched off, it does not send the run to the menu.
        new GameObject("Configs").AddComponent<GameConfigs>().Enabled = false;
        host.RunSeconds(3);
        switch (target)
        {
            case "level3":
                // Past the first page's boards: the strip shows boards 1 to 3.
                host.Click(OnScreen(CentreOf("level3")));
                break;
            case "truck2":
                // Tractor 2 has to be brought forward before it is tapped, and the three seconds
                // let it come to rest so that its centre is where the click goes.
                host.Click(SelectCar.NextRect.Center);
                host.RunSeconds(3);
                host.Click(OnScreen(CentreOf("truck2")));
                break;
            default:
                ClickButton(host, target);
                break;
        }

        var notice = ShortNotice.Instance!;
        Assert.True(notice.board!.ActiveInHierarchy, $"no notice after {target}");
        Assert.Equal(expected, notice.message!.Text);
        // The tap is only answered with a notice; the scene must not have changed.
        Assert.Equal(scene, host.SceneName);
        host.Step();
        // The message was checked on the component above; this checks that it is really drawn.
        Assert.Contains(DrawnTexts(host), t => t.Text == expected);
        // A tenth of a second past the showing time the board has to be gone.
        host.RunSeconds(ShortNotice.ShowSeconds + 0.1f);
        Assert.False(notice.board.ActiveInHierarchy);
    }

    /// <summary>Where the 3D point under a level's board label lies on screen, in pixels from the top left.</summary>
    static Vector2 UnderLabel(int level)
    {
        var board = GameObject.Find($"level{level}")!.Transform;
        var follow = GameObject.Find($"Board Label {level}")!.GetComponent<WorldLabel>()!;
        // The label's own offset is added to the board's position, so the expected point moves
        // with the board and owes nothing to where the label was drawn.
        return OnScreen(board.Position + follow.Offset);
    }

    [Theory]
    [InlineData(1280, 800)]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_level_labels_stay_on_their_boards_while_the_strip_slides(int width, int height)
    {
        using var host = Open(SceneNames.LevelSelectionPage, width, height);
        host.RunSeconds(1);
        ClickButton(host, "RightArrow");
        float worst = 0, moved = 0;
        var start = UnderLabel(4);
        // Measured in each of the 40 frames, because a label that trails its board by a frame is
        // off only while the strip moves and would look right once it stops.
        for (int f = 0; f < 40; f++)
        {
            host.Step();
            for (int n = 1; n <= 6; n++)
            {
                var label = GameObject.Find($"Board Label {n}")!.GetComponent<UiText>()!;
                worst = MathF.Max(worst, Vector2.Distance(label.ScreenRect.Center, UnderLabel(n)));
            }
            moved = MathF.Max(moved, Vector2.Distance(start, UnderLabel(4)));
        }
        // Without real movement the 2 px limit below would hold trivially; more than a third of
        // the width shows that the strip did slide.
        Assert.True(moved > width / 3f, $"the strip only moved {moved:0} px");
        Assert.True(worst < 2f, $"a label strayed {worst:0} px off its board");
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_paging_arrows_leave_the_page_s_three_boards_uncovered(int width, int height)
    {
        using var host = Open(SceneNames.LevelSelectionPage, width, height);
        host.RunSeconds(1);
        var left = Button("LeftArrow").ScreenRect;
        var right = Button("RightArrow").ScreenRect;
        // Only the outer boards can reach the arrows, as board 2 stands between them.
        foreach (int n in (ReadOnlySpan<int>)[1, 3])
        {
            var board = GameObject.Find($"level{n}")!;
            var box = board.GetComponent<BoxCollider>()!;
            // The board's outer edge, where its sign ends.
            float side = n == 1 ? -1 : 1;
            // Half the sign's width is taken from the box's centre, to the left for board 1 and to
            // the right for board 3, and then projected to pixels. The sign's width is used and
            // not the collider's size.
            var edge = OnScreen(board.Transform.TransformPoint(box.Center + new Vector3(side * LevelSelectionScene.BoardWidth / 2, 0, 0)));
            if (n == 1) Assert.True(edge.X > left.X + left.Width, $"board 1 reaches {edge.X:0} px, under the left arrow (to {left.X + left.Width:0})");
            else Assert.True(edge.X < right.X, $"board 3 reaches {edge.X:0} px, under the right arrow (from {right.X:0})");
        }
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1920, 1080)]
    public void The_loading_figure_stays_inside_the_bar_s_frame_up_to_100_percent(int width, int height)
    {
        // A real target, so the screen fills its bar to the end before it leaves.
        using var host = Open(SceneNames.Loading, width, height, saved: _ => Loading.levelName = SceneNames.Menu);
        var seen = new HashSet<string>();
        // Ends when the screen leaves for its target, or after 480 frames if it does not.
        for (int f = 0; f < 60 * 8 && host.SceneName == SceneNames.Loading; f++)
        {
            host.Step();
            foreach (var c in host.Runtime.Gui.DrawnImmediate)
            {
                // The draw list holds other commands too; only texts ending in a percent sign are
                // measured.
                if (c.Kind != GuiDrawKind.Text || c.Text is not { } text || !text.EndsWith('%')) continue;
                seen.Add(text);
                float w = GuiText.Measure(text, c.FontSize).X;
                // The rectangle may be wider than the text, so the true end depends on the
                // alignment. With x 100, width 80 and a text of 50 px, a right-aligned text ends
                // at 180 and any other is taken to end at 150.
                float right = c.Alignment is TextAlign.UpperRight or TextAlign.MiddleRight ? c.Rect.X + c.Rect.Width : c.Rect.X + w;
                // Its wooden rim is a few units wide.
                var frame = Loading.FrameRect;
                Assert.True(right <= frame.X + frame.Width - 4 && right - w >= frame.X, $"\"{text}\" runs from {right - w:0} to {right:0}, past the frame");
            }
        }
        // Shows that figures were found at all and that the widest one, at the full bar, was among
        // those measured.
        Assert.Contains("100%", seen);
    }

    [Theory]
    [InlineData("NoSuchLevel")]
    [InlineData("")]
    public void A_loading_screen_sent_to_no_scene_names_it_once_and_opens_the_main_menu(string target)
    {
        using var host = Open(SceneNames.Loading, saved: _ => Loading.levelName = target);
        // A single frame must be enough to give up on the target; the bar is not filled first.
        host.Step();
        Assert.Equal(SceneNames.Menu, host.SceneName);
        // Exactly one line may report the unknown name, so a report repeated each frame would
        // fail.
        Assert.Single(host.Log.Lines, l => l.Contains($"\"{target}\" is not known"));
        Assert.Contains(host.Log.Lines, l => l.Contains($"\"{target}\"") && l.Contains(SceneNames.Menu));
    }

    [Fact]
    public void Escape_on_the_loading_screen_is_ignored_while_a_real_target_is_on_its_way()
    {
        using var host = Open(SceneNames.Loading, saved: _ => Loading.levelName = Levels.Level2.SceneName);
        host.RunSeconds(1);
        host.Input.PressKey(Soak.MonkeyBot.BackKey);
        host.RunSeconds(1);
        // Two seconds have passed, one of them after the key, and the screen must still be
        // loading.
        Assert.Equal(SceneNames.Loading, host.SceneName);
        // The key must not have stalled the loading either: level 2 has to open within another 480
        // frames.
        Assert.True(host.RunUntil(() => host.SceneName == Levels.Level2.SceneName, 60 * 8), $"stuck in \"{host.SceneName}\"");
    }

    /// <summary>
    /// A square button needs a square texture, since a wide one squeezed into it would turn round
    /// corners into ovals.
    /// </summary>
    [Theory]
    [InlineData("settingsnew", "FullScreen")]
    [InlineData("settingsnew", "sound")]
    [InlineData(SceneNames.Menu, "sound")]
    public void A_square_button_wears_the_square_face_so_its_corners_stay_round(string scene, string button)
    {
        using var host = Open(scene);
        var b = Button(button);
        Assert.Equal(b.Size.X, b.Size.Y);
        Assert.Equal(b.Texture!.Width, b.Texture.Height);
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    public void The_menu_board_s_labels_fit_on_their_crates_and_signs(int width, int height)
    {
        using var host = Open(MenuScenes.PanelPage, width, height);
        host.RunSeconds(4); // the pieces fly in
        int checkedLabels = 0;
        // Goes from each label to the 3D piece it follows, so a label added to the board is
        // checked without a change here.
        foreach (var follow in GameObject.FindObjectsOfType<WorldLabel>())
        {
            var label = follow.GetComponent<UiText>()!;
            var piece = follow.Target!;
            var box = piece.GameObject.GetComponent<BoxCollider>()!;
            float half = box.Size.X / 2;
            // The face's width in pixels is the distance between the two projected side edges of
            // the box's front, at positive z, and so includes the perspective at this window size.
            float face = Vector2.Distance(OnScreen(piece.TransformPoint(new Vector3(-half, 0, box.Size.Z / 2))), OnScreen(piece.TransformPoint(new Vector3(half, 0, box.Size.Z / 2))));
            float scale = label.ScreenRect.Width / label.Size.X;
            float widest = 0;
            // If the text wraps, its widest single word decides, as the words can go on separate
            // lines.
            foreach (var line in label.Text.Split(' ')) widest = MathF.Max(widest, GuiText.Measure(line, label.FontSize * scale).X);
            // If the whole text fits the label's width it stays on one line, and that full width
            // counts. Words of 80 and 60 px that make 150 px together count as 150 in a label 200
            // px wide, but as 80 in one of 120 px.
            if (GuiText.Measure(label.Text, label.FontSize * scale).X <= label.ScreenRect.Width) widest = GuiText.Measure(label.Text, label.FontSize * scale).X;
            Assert.True(widest <= face, $"\"{label.Text}\" is {widest:0} px wide on a face of {face:0} px");
            checkedLabels++;
        }
        // Guards the loop: with no labels found, or some missing, the checks above would pass
        // without having looked at them.
        Assert.Equal(8, checkedLabels);
    }
}
