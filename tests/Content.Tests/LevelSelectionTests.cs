/*
 * Drives the level selection page through the host, by taps on the boards and clicks on the
 * buttons, and checks which scene and level come of it. Open, CentreOf, OnScreen, Button and
 * ClickButton come from FrontendTests; where a test needs a save, it hands Open a callback that
 * fills the store. Choosing a level leads to the Loading scene, and the statics on Loading and
 * selectlevel tell where the game goes next, so the tests read those after the click.
 */
using Game;
using static Content.Tests.FrontendTests;

namespace Content.Tests;

/// <summary>The level selection: which levels open, what a damaged save still opens, the pages of boards, Home and Rate us.</summary>
[Collection("Runtime")]
public sealed class LevelSelectionTests
{
    [Fact]
    public void On_a_fresh_store_only_level_1_opens_by_tap_and_by_button()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        Assert.Equal("$ 0", GameObject.FindObjectOfType<selectlevel>()!.totalCost!.Text);
        // The board is "level2" and the button "Level2", apart only in the first letter's case.
        // Both are tried on the locked level, and neither may leave the page.
        host.Click(OnScreen(CentreOf("level2")));
        ClickButton(host, "Level2");
        Assert.Equal(SceneNames.LevelSelectionPage, host.SceneName);

        host.Click(OnScreen(CentreOf("level1")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        // Loading is a stop on the way: the scene to follow is the truck selection, and the chosen
        // level waits in selectlevel's statics.
        Assert.Equal(SceneNames.TruckSelection, Loading.levelName);
        Assert.Equal(1, selectlevel.currentLevel);
        Assert.Equal("LEVEL1", selectlevel.currentLevelName);
        Assert.True(host.Log.Contains("Level1..."));
    }

    /// <summary>
    /// With nothing saved, level 1 alone is open, and a saved 12 opens no more than 10.
    /// </summary>
    [Theory]
    [InlineData(null, 1)]
    [InlineData(4, 4)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    public void Exactly_the_levels_not_yet_open_show_their_lock(int? unlocked, int open)
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => { if (unlocked is int u) s.SetInt(SavedKeys.LevelsUnlocked, u); });
        // Starts at 2, since level 1 is open even on an empty store. With 4 saved, lock4 must be
        // hidden and lock5 must show.
        for (int n = 2; n <= Catalog.Levels; n++)
        {
            var overlay = Runtime.Current.Objects.FindIncludingInactive($"lock{n}")!;
            Assert.True(overlay.ActiveSelf == n > open, $"lock{n} {(overlay.ActiveSelf ? "shows" : "is hidden")} with {unlocked?.ToString() ?? "nothing"} saved");
        }
    }

    // A store edited by hand holds the number as text: the boards, the buttons and the taps all read it alike.
    [Theory]
    [InlineData("5", 5)]
    [InlineData(" 7 ", 7)]
    [InlineData("lots", 1)]
    public void A_number_saved_as_text_opens_the_same_levels_on_the_boards_the_buttons_and_by_tap(string saved, int open)
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => s.SetString(SavedKeys.LevelsUnlocked, saved));
        for (int n = 2; n <= Catalog.Levels; n++)
        {
            bool locked = n > open;
            Assert.True(Runtime.Current.Objects.FindIncludingInactive($"lock{n}")!.ActiveSelf == locked, $"board {n} with \"{saved}\" saved");
            // The pattern test binds tighter than ==, so this compares "has a padlock" with
            // locked.
            Assert.True(GameObject.Find($"Level{n}")!.Transform.Find("Padlock") is not null == locked, $"button {n} with \"{saved}\" saved");
        }

        // Boards 1 to 3 face the camera on the first page.
        int board = Math.Min(open + 1, 3);
        // Tries the first locked board if it is on this page. With "lots" saved that is board 2,
        // which stays shut; with "5" it is min(6, 3) = board 3, which is open and leads to
        // Loading.
        host.Click(OnScreen(CentreOf($"level{board}")));
        Assert.Equal(board <= open ? SceneNames.Loading : SceneNames.LevelSelectionPage, host.SceneName);
    }

    // The chip on every screen that shows the balance.
    [Theory]
    [InlineData(SceneNames.Menu)]
    [InlineData(SceneNames.LevelSelectionPage)]
    [InlineData(SceneNames.TruckSelection)]
    public void A_balance_saved_as_text_shows_as_that_number(string scene)
    {
        using var host = Open(scene, saved: s => s.SetString(SavedKeys.Score, "12500"));
        host.RunSeconds(0.5f);
        UiText? chip = scene switch
        {
            SceneNames.Menu => GameObject.FindObjectOfType<menuanim>()!.totalCost,
            SceneNames.LevelSelectionPage => GameObject.FindObjectOfType<selectlevel>()!.totalCost,
            _ => SelectCar.Instance!.totalCost,
        };
        Assert.Equal("$ 12500", chip!.Text);
    }

    [Fact]
    public void The_arrows_page_the_strip_one_page_per_press_and_the_next_boards_can_be_tapped()
    {
        using var host = Open(SceneNames.LevelSelectionPage, saved: s => s.SetInt(SavedKeys.LevelsUnlocked, 5));
        var strip = GameObject.Find(selectlevel.StripName)!.Transform;
        // It opens where the player goes on: level 5's page.
        host.RunSeconds(0.6f);
        // The strip moves left by 2000 units for a page, so -2000 is the second page and 0 the
        // first.
        Assert.Equal(-2000f, strip.LocalPosition.X);
        ClickButton(host, "LeftArrow");
        host.RunSeconds(0.6f);
        Assert.Equal(0f, strip.LocalPosition.X);

        ClickButton(host, "RightArrow");
        ClickButton(host, "RightArrow"); // during the move: ignored
        host.RunSeconds(0.6f);
        // Had the second press counted, the strip would not have come to rest at -2000.
        Assert.Equal(-2000f, strip.LocalPosition.X);

        // The board's place on the screen depends on where the strip stands, so it is worked out
        // after the move has ended.
        host.Click(OnScreen(CentreOf("level5")));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(5, selectlevel.currentLevel);
    }

    // On the last page the right arrow still looked live.
    [Fact]
    public void An_arrow_with_no_page_beyond_it_fades_and_comes_back_when_there_is_one()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        host.Step();
        Assert.False(Button("LeftArrow").Interactable);
        Assert.True(Button("RightArrow").Interactable);
        Assert.True(Button("LeftArrow").GetComponentInChildren<UiImage>()!.Color.A < 0.5f);
        // The levels' pages, then the player's own levels' (one, with its sign that says where they go).
        int pages = GameObject.FindObjectOfType<selectlevel>()!.pages;
        Assert.Equal(selectlevel.PageCount + 1, pages);
        // Pages count from 0, so pages - 1 presses reach the last one. The 0.7 s wait outlasts the
        // move, during which a press would be ignored.
        for (int page = 1; page < pages; page++)
        {
            ClickButton(host, "RightArrow");
            host.RunSeconds(0.7f);
        }
        Assert.Equal(pages - 1, selectlevel.PageOf(GameObject.Find(selectlevel.StripName)!.Transform.LocalPosition.X));
        Assert.False(Button("RightArrow").Interactable);
        Assert.True(Button("RightArrow").GetComponentInChildren<UiImage>()!.Color.A < 0.5f);
        Assert.True(Button("LeftArrow").Interactable);
        Assert.Equal(1f, Button("LeftArrow").GetComponentInChildren<UiImage>()!.Color.A);
        // A faded arrow draws no grey box where its face would be.
        Assert.DoesNotContain(host.Runtime.Gui.DrawnRetained, c => c.Kind == GuiDrawKind.Fill && c.Rect == Button("RightArrow").ScreenRect);
    }

    [Fact]
    public void Home_and_Rate_us_work_from_the_level_selection()
    {
        using var host = Open(SceneNames.LevelSelectionPage);
        // The test adds GameConfigs to the scene itself, before Rate us is clicked.
        new GameObject("Configs").AddComponent<GameConfigs>();
        ClickButton(host, "Rateus");
        // The host lists the addresses the game opens, so one click must leave exactly one entry.
        Assert.Single(host.Addresses.Opened);
        Assert.True(host.Log.Contains("Rateus..."));
        ClickButton(host, "Home");
        Assert.Equal(SceneNames.Menu, Loading.levelName);
    }
}
