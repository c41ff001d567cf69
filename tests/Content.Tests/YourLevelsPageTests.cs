/*
 * Writes level files into a temporary data folder, opens the real level selection scene on a
 * headless host, and checks the boards, notes and medals it builds from them. The scene tests go
 * through Open, which loads the scene, and then find objects by name in the running scene or click
 * and press keys as a player would. Two further tests call YourLevels directly, to check which
 * names and which folder entries count as level files. Scene objects, the key-value store and
 * YourLevels.Current are reached through statics, so the class sits in the "Runtime" collection,
 * whose tests xUnit does not run in parallel with one another.
 */
using Game;

namespace Content.Tests;

/// <summary>The player's own level files on the level selection's pages after the ten, as a player finds and picks them.</summary>
[Collection("Runtime")]
public sealed class YourLevelsPageTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case gets its own folder name;
    /// nothing is created on disk until a test or the game writes there.
    /// </summary>
    readonly string home = Path.Combine(Path.GetTempPath(), "farm-tractor-own-" + Guid.NewGuid().ToString("N"));

    string Levels => Path.Combine(home, LevelFile.FolderName);

    /// <summary>
    /// The host reads levels from home, so a test that needs files writes them before calling this.
    /// The caller owns the returned host and disposes it.
    /// </summary>
    HeadlessHost Open(IKeyValueBackend? store = null)
    {
        var host = GameHost.Make(new HeadlessOptions { Width = 1280, Height = 800, DataFolder = home, Store = store }, rt =>
        {
            GameContent.Register(rt);
            // Picking a good level leads to the loading scene; an empty one is registered where
            // the content brought none, so that the load has somewhere to land.
            if (!rt.Scenes.IsKnown(SceneNames.Loading)) rt.Scenes.Register(SceneNames.Loading, _ => { });
        });
        host.LoadScene(SceneNames.LevelSelectionPage);
        host.Step();
        return host;
    }

    static string LabelText(string name) => GameObject.Find(name)!.GetComponent<UiText>()!.Text;

    /// <summary>Pages right until the strip rests on the page after the ten.</summary>
    static void ToOwnPage(HeadlessHost host)
    {
        // Pages count from 0, so PageCount clicks from the first page land on index PageCount, one
        // past the last built-in page. The wait after each click lets the strip finish its slide
        // before the next.
        for (int page = 1; page <= selectlevel.PageCount; page++)
        {
            FrontendTests.ClickButton(host, "RightArrow");
            host.RunSeconds(0.7f);
        }
        Assert.Equal(selectlevel.PageCount, selectlevel.PageOf(GameObject.Find(selectlevel.StripName)!.Transform.LocalPosition.X));
    }

    [Fact]
    public void Each_file_gets_a_board_with_its_title_a_bad_one_greyed_with_its_first_problem_and_a_good_one_plays()
    {
        Directory.CreateDirectory(Levels);
        File.WriteAllBytes(Path.Combine(Levels, "a-pond.json"), LevelFile.Write(Content.Levels.Level1, "Duck pond"));
        // The text stops after "timeLimit", so the document as a whole cannot be parsed even
        // though its title is complete; the board therefore falls back on the file name.
        File.WriteAllText(Path.Combine(Levels, "b-broken.json"), "{\"format\": \"farm-tractor-level\", \"version\": 1, \"title\": \"Broken\", \"level\": {\"timeLimit\": ");
        // Without the .json ending the file is passed over altogether, not shown as a broken
        // level: there is no third board.
        File.WriteAllText(Path.Combine(Levels, "notes.txt"), "not a level");
        using var host = Open();
        host.RunSeconds(0.5f);

        Assert.Equal("Duck pond", LabelText("Own Label 1"));
        Assert.Equal("b-broken.json", LabelText("Own Label 2")); // a file cut short has no title to show
        Assert.Null(GameObject.Find(LevelSelectionScene.OwnBoardName(3)));
        Assert.StartsWith("Is no JSON the game can read", LabelText("Own Note 2"), StringComparison.OrdinalIgnoreCase);
        Assert.Null(GameObject.Find("Own Note 1"));
        Assert.Equal("boarded", GameObject.Find(LevelSelectionScene.OwnBoardName(2))!.GetComponent<MeshRenderer>()!.Material!.Name);

        ToOwnPage(host);
        // A greyed board still takes the click, but answers with a notice and stays in this scene.
        host.Click(FrontendTests.OnScreen(FrontendTests.CentreOf(LevelSelectionScene.OwnBoardName(2))));
        host.Step();
        Assert.Equal(SceneNames.LevelSelectionPage, host.SceneName);
        Assert.Contains("no JSON", GameObject.Find("ShortNotice")!.GetComponent<ShortNotice>()!.message!.Text);

        host.Click(FrontendTests.OnScreen(FrontendTests.CentreOf(LevelSelectionScene.OwnBoardName(1))));
        Assert.Equal(SceneNames.Loading, host.SceneName);
        Assert.Equal(SceneNames.YourLevel, selectlevel.currentLevelName);
        // The pick leaves the parsed level and the file it came from in YourLevels.Current, while
        // currentLevelName holds the one scene name shared by the player's own levels.
        Assert.Equal("Duck pond", YourLevels.Current!.Value.Data.Name);
        Assert.Equal("a-pond.json", YourLevels.Current!.Value.Played.File);
    }

    [Fact]
    public void With_no_files_one_sign_says_where_they_go_and_the_keys_walk_on_to_it()
    {
        // Neither home nor its levels folder has been made here, so a missing folder has to count
        // as an empty one.
        using var host = Open();
        Assert.NotNull(GameObject.Find(LevelSelectionScene.NoOwnLevelsName));
        Assert.Contains("\"levels\" folder", LabelText("Own Note 1"));
        var strip = GameObject.Find(selectlevel.StripName)!.Transform;
        // From level 1 along the boards with the right arrow key: past level 10 the strip follows onto the own page.
        for (int i = 0; i < 14 && selectlevel.PageOf(strip.LocalPosition.X) != selectlevel.PageCount; i++)
        {
            host.Input.PressKey("right");
            host.RunSeconds(0.8f);
        }
        Assert.Equal(selectlevel.PageCount, selectlevel.PageOf(strip.LocalPosition.X));
    }

    [Fact]
    public void A_won_level_shows_its_best_medal_on_its_board()
    {
        var store = new MemoryKeyValueBackend();
        using var host = Open(store);
        Assert.Null(GameObject.Find("Medal 1"));
        // The records are written while the scene is already up. Loading the scene again builds
        // the boards anew, and that is when the badge appears.
        KeyValueStore.SetInt(LevelResults.MedalKey(1), (int)Medal.Silver);
        KeyValueStore.SetInt(LevelResults.BestScoreKey(1), 1500);
        host.LoadScene(SceneNames.LevelSelectionPage);
        host.Step();
        var badge = GameObject.Find("Medal 1")!.GetComponent<UiImage>()!;
        Assert.Equal(FrontendLook.Medal(Medal.Silver), badge.Texture);
        Assert.Null(GameObject.Find("Medal 2"));
    }

    // A name from the command line or the folder, and whether it can name a file of the levels folder.
    [Theory]
    [InlineData("pond.json", true)]
    [InlineData("Pond Two.JSON", true)]
    [InlineData("../pond.json", false)]
    [InlineData("sub/pond.json", false)]
    [InlineData("sub\\pond.json", false)]
    [InlineData(".pond.json", false)]
    [InlineData("pond.txt", false)]
    [InlineData("po\nnd.json", false)]
    [InlineData("", false)]
    public void Only_a_plain_file_name_of_the_folder_names_a_level_file(string name, bool fine) =>
        Assert.Equal(fine, YourLevels.NameProblem(name) is null);

    [Fact]
    public void A_link_in_the_folder_to_a_file_elsewhere_is_passed_over()
    {
        Directory.CreateDirectory(Levels);
        string outside = Path.Combine(home, "outside.json");
        File.WriteAllBytes(outside, LevelFile.Write(Content.Levels.Level2, "Elsewhere"));
        // The link's target is a valid level with a proper name, so being a link is the one thing
        // that can keep it off the list.
        File.CreateSymbolicLink(Path.Combine(Levels, "link.json"), outside);
        File.WriteAllBytes(Path.Combine(Levels, "own.json"), LevelFile.Write(Content.Levels.Level2, "Own"));
        Assert.Equal(["own.json"], YourLevels.List(home).Select(e => e.File));
        // The file exists one folder above the levels and would parse, so the refusal comes from
        // the path in the name.
        Assert.False(YourLevels.Open(home, "../outside.json").Ok);
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and some tests never create one. A
        // recursive delete removes a symbolic link itself and does not follow it.
        if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
    }
}
