using Content;

namespace LevelTable.Tests;

/// <summary>The levels as data: what they are, and what a level's figures may not be.</summary>
public sealed class LevelDataTests
{
    [Fact]
    public void The_ten_levels_are_numbered_in_order_each_valid_and_each_harder_than_the_last()
    {
        ContentCatalog.BuiltIn.Validate();
        for (int i = 0; i < Levels.All.Count; i++)
        {
            var level = Levels.All[i];
            Assert.Equal(i + 1, level.Number);
            level.Validate();
            if (i == 0) continue;
            var before = Levels.All[i - 1];
            Assert.True(level.Points > before.Points, $"{level.Title} pays no more than the level before it");
            Assert.True((float)level.GoodsRequired / level.GoodsCount >= (float)before.GoodsRequired / before.GoodsCount,
                $"{level.Title} asks for a smaller share of its goods than the level before it");
        }
        Assert.Contains(Levels.All, l => l.CameraIndex == Game.DriverView.DriverCameraIndex);
    }

    /// <summary>Ahead of the start, where the camera behind the tractor looks first: metres along and to either side.</summary>
    const float SeenAhead = 80f, SeenAside = 40f;

    /// <summary>
    /// Any two levels are told apart from the start: each has a landmark or a crop in view ahead of it, and no two
    /// share the whole of their look (time of year, sky, the landmark ahead, the camera).
    /// </summary>
    [Fact]
    public void Every_start_shows_a_look_of_its_own()
    {
        static bool Ahead(Prop p)
        {
            var middle = Prop.IsCrop(p.Kind) && p.To is { } to ? (p.At + to) / 2 : p.At;
            return middle.Z < 0 && middle.Z > -SeenAhead && MathF.Abs(middle.X) < SeenAside;
        }
        var looks = new Dictionary<string, int>();
        foreach (var level in Levels.All)
        {
            var landmark = level.Props.FirstOrDefault(p => FarmLook.IsLandmark(p.Kind) && Ahead(p));
            var crop = level.Props.FirstOrDefault(p => Prop.IsCrop(p.Kind) && Ahead(p));
            var rows = level.Props.FirstOrDefault(p => p.Kind == PropKind.OrchardRow && Ahead(p));
            Assert.True(landmark is not null || rows is not null, $"{level.Title} has no landmark ahead of its start");
            Assert.True(crop is not null || rows is not null, $"{level.Title} has no field ahead of its start");
            string look = $"{level.Season} {level.Sky} {landmark?.Kind.ToString() ?? "orchard"} {crop?.Kind.ToString() ?? "-"} camera {level.CameraIndex}";
            Assert.False(looks.TryGetValue(look, out int other), $"{level.Title} looks like level {other} from its start: {look}");
            looks[look] = level.Number;
        }
        // And no two in the same time of year under the same sky.
        var seasonsAndSkies = Levels.All.GroupBy(l => (l.Season, l.Sky)).Where(g => g.Count() > 1 && !g.Any(l => l.CameraIndex != 0)).ToList();
        Assert.True(seasonsAndSkies.Count == 0, $"levels {string.Join("; ", seasonsAndSkies.Select(g => string.Join(", ", g.Select(l => l.Number))))} share a season and a sky");
    }

    // Spoiled on a late level, so a message that names level 1 whatever the data would show.
    public static TheoryData<string, Func<LevelData, LevelData>, string> BadFigures => new()
    {
        { "level 0", d => d with { Number = 0 }, "Number must be 1 or more, is 0" },
        { "no time at all", d => d with { TimeLimit = 0 }, "TimeLimit must be above 0" },
        { "time that is not a number", d => d with { TimeLimit = float.NaN }, "TimeLimit must be above 0" },
        { "more time than the bonus can count", d => d with { TimeLimit = 5000 }, "TimeLimit must be above 0 and at most 3000 s, is 5000" },
        { "an empty trolley", d => d with { GoodsCount = 0, GoodsRequired = 0 }, "GoodsCount must be 1 to" },
        { "more goods than the trolley holds", d => d with { GoodsCount = 40 }, "GoodsCount must be 1 to" },
        { "more goods needed than loaded", d => d with { GoodsRequired = d.GoodsCount + 1 }, "GoodsRequired must be 0 to GoodsCount" },
        { "a negative need", d => d with { GoodsRequired = -1 }, "GoodsRequired must be 0 to GoodsCount" },
        { "points owed", d => d with { Points = -100 }, "Points must be 0 or more, is -100" },
        { "a camera the controller has not got", d => d with { CameraIndex = 1 }, "CameraIndex must be 0 (behind the tractor) or 2 (the driver's seat), is 1" },
        { "a start off the reset spot", d => d with { Start = new System.Numerics.Vector3(0, 0, -20) }, "Start must be the reset spot" },
        { "a start facing south", d => d with { StartHeading = 180 }, "Start must be the reset spot" },
    };

    [Theory, MemberData(nameof(BadFigures))]
    public void Bad_figures_are_refused_naming_the_level_and_the_field(string what, Func<LevelData, LevelData> spoil, string message)
    {
        var spoiled = spoil(Levels.All[8]);
        var e = Assert.Throws<LevelDataException>(spoiled.Validate);
        Assert.StartsWith($"level {spoiled.Number} (\"LEVEL{spoiled.Number}\"): ", e.Message);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{message}\"");
    }

    public static TheoryData<string, Func<ContentCatalog>, string> BadCatalogues => new()
    {
        { "a level out of its place", () => ContentCatalog.BuiltIn with { Levels = [Levels.Level1, Levels.Level3] }, "level 3 (\"LEVEL3\"): Number must be 2, its place in the list of levels, is 3." },
        { "a list that starts at 2", () => ContentCatalog.BuiltIn with { Levels = [Levels.Level2] }, "level 2 (\"LEVEL2\"): Number must be 1," },
        { "a level twice", () => ContentCatalog.BuiltIn with { Levels = [Levels.Level1, Levels.Level1] }, "Number must be 2," },
        { "no levels", () => ContentCatalog.BuiltIn with { Levels = [] }, "The game needs at least one level." },
        { "no tractors", () => ContentCatalog.BuiltIn with { Tractors = [] }, "The game needs at least one tractor." },
    };

    [Theory, MemberData(nameof(BadCatalogues))]
    public void A_catalogue_whose_levels_are_not_numbered_by_their_places_or_that_lacks_a_list_is_refused(string what, Func<ContentCatalog> catalogue, string message)
    {
        var e = Assert.Throws<LevelDataException>(catalogue().Validate);
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: \"{e.Message}\" does not say \"{message}\"");
    }

    /// <summary>
    /// A player who plays the levels in order and only just passes each (15 % of the time left, the goods
    /// needed and no more: the least a completed level pays) can still buy the next tractor every two or three
    /// levels, the first by level 3.
    /// </summary>
    [Fact]
    public void Playing_in_order_even_the_narrowest_passes_buy_the_next_tractor_every_two_or_three_levels()
    {
        var prices = new Game.BikeSelectionHandler().truckCost;
        int coins = 0, next = 1, lastBought = 0;
        var bought = new List<int>();
        foreach (var level in Levels.All)
        {
            coins += level.Points + Game.LevelCompleteHandler.TimeBonus(level.TimeLimit * 0.15f) + level.GoodsRequired * Game.LevelCompleteHandler.PointsPerItem;
            if (next < Tractors.Count && coins >= prices[next])
            {
                coins -= prices[next++];
                Assert.InRange(level.Number - lastBought, 2, 3);
                lastBought = level.Number;
                bought.Add(level.Number);
            }
            Assert.True(level.Number - lastBought <= 3, $"after {level.Title} nothing new bought since level {lastBought}");
        }
        Assert.True(bought.Count >= 4, $"tractors bought after levels {string.Join(", ", bought)} only");
    }
}
