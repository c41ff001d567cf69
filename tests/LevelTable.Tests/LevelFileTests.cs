/*
 * Puts levels through a write and a read, and feeds the reader damaged files whose complaints are
 * compared word for word. The bad files mostly start from level 1: Exported gives its text, Edited
 * changes the parsed JSON or a case alters the text directly, and LevelFile.Read takes the
 * resulting bytes. The round trip instead compares the level before and after with Same, which
 * walks the properties by reflection. Two further tests hold the schema and the limits in the docs
 * folder, found through Repository, against what the code says now. The tests share no changing
 * state, since each file is built anew when it is asked for.
 */
using System.Collections;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Content;
using Xunit.Abstractions;

namespace LevelTable.Tests;

/// <summary>Levels as files: the format holds every level whole, and a bad file is refused with a line that names the file and the field.</summary>
public sealed class LevelFileTests(ITestOutputHelper output)
{
    public static TheoryData<int> Every => LevelTableTests.Every;

    [Theory]
    [MemberData(nameof(Every))]
    public void Every_level_exported_checked_and_read_back_equals_its_data(int number)
    {
        var level = Levels.All[number - 1];
        var bytes = LevelFile.Write(level, LevelFile.TitleOf(level));
        // One level is enough as a sample of the format in the test output.
        if (number == 1) output.WriteLine(Encoding.UTF8.GetString(bytes));
        // A thorough read also lays the course out, so a level whose road and rivers do not fit
        // together fails here too.
        var read = LevelFile.Read(bytes, "level.json", thorough: true);
        Assert.True(read.Ok, string.Join("\n", read.Problems));
        Assert.Equal($"Level {number}", read.Title);
        // The file holds no level number, and its title comes back as the name, so the expected
        // copy is adjusted first: level 3 is compared as Number 0 and Name "Level 3". The with
        // expression makes a copy, leaving the shared level as it was.
        Same(level with { Number = 0, Name = read.Title }, read.Level!, "level");
        // Written again, the same bytes: nothing is lost or made up on the way.
        Assert.Equal(bytes, LevelFile.Write(read.Level!, read.Title));
    }

    static string Exported => Encoding.UTF8.GetString(LevelFile.Write(Levels.Level1, "Duck pond"));

    /// <summary>The first level's file with one change made to its JSON.</summary>
    static Func<string> Edited(Action<JsonObject> edit) => () =>
    {
        // Parsed afresh on every call, so an edit made for one case cannot leak into another.
        var root = JsonNode.Parse(Exported)!.AsObject();
        edit(root);
        return root.ToJsonString();
    };

    /// <summary>
    /// The points entry exactly as the exported text spells it, comma included. A JsonObject cannot
    /// hold a key twice, so the duplicate has to be made by text replacement. If the spelling
    /// changed, Replace would find nothing, the file would stay good and the case would fail.
    /// </summary>
    static string Points => $"\"points\": {Levels.Level1.Points},";

    static JsonObject Level(JsonObject root) => root["level"]!.AsObject();

    // A hand-edited file gone wrong, and the line that says so.
    public static TheoryData<string, Func<string>, string> BadFiles => new()
    {
        { "cut in half", () => Exported[..(Exported.Length / 2)], "pond.json: is no JSON the game can read (line " },
        { "a newer version", Edited(r => r["version"] = 2), "pond.json: version 2 is newer than this game reads (1): a newer version of the game made it." },
        { "another program's file", Edited(r => r["format"] = "sheet"), "pond.json: format must be \"farm-tractor-level\": this is no level file of this game." },
        { "no object at all", () => "[1, 2]", "pond.json: is no level file: it holds a list, not an object" },
        { "a negative time", Edited(r => Level(r)["timeLimit"] = -5), "pond.json: level.timeLimit must be above 0 and at most 3000 s, is -5." },
        { "a route of one point", Edited(r => Level(r)["route"] = new JsonArray(new JsonObject { ["at"] = new JsonArray(0, 0, -20) })),
            "pond.json: level.route needs at least two points, or none to follow the road." },
        { "a road wider than the kit lays", Edited(r => Level(r)["roadWidth"] = 30), "pond.json: level.roadWidth must be 3 to 20 m, is 30." },
        { "a huge goods count", Edited(r => Level(r)["goodsCount"] = 5000), "pond.json: level.goodsCount must be 1 to 12 (a full trolley), is 5000." },
        { "an unknown field", Edited(r => Level(r)["turbo"] = true), "pond.json: level.turbo (line 1) is no field of a level file (version 1)" },
        { "a level number, which is not the file's to say", Edited(r => Level(r)["number"] = 3), "pond.json: level.number (line 1) is no field of a level file" },
        { "a field worked out from the others", Edited(r => Level(r)["sceneName"] = "LEVEL3"), "pond.json: level.sceneName (line 1) is no field of a level file" },
        { "a path in a text field", Edited(r => r["title"] = "../../home/me/.ssh/id"), "pond.json: title must be plain words, not a path, a quote or a line break: it holds \"/\"." },
        { "a line break in the title", Edited(r => r["title"] = "Pond\nBest run saved"), "pond.json: title must be plain words, not a path, a quote or a line break: it holds \"\\n\"." },
        { "a field given twice", () => Exported.Replace(Points, Points + " \"points\": 90000,"), "pond.json: level.points (line 9) is given twice." },
        { "a road corner without its place", Edited(r => Level(r)["road"]![1]!.AsObject().Remove("at")), "pond.json: level.road[1].at (line 1) is missing." },
        { "a hole in a list", Edited(r => Level(r)["props"]![0] = null), "pond.json: level.props[0] is missing (null)." },
        { "a sky no one knows", Edited(r => Level(r)["sky"] = "Purple"), "pond.json: level.sky (line 1) must be one of Sunny, " },
        { "a position in words", Edited(r => Level(r)["start"] = "home"), "pond.json: level.start (line 1) must be three numbers, [x, y, z]." },
        { "a number in words", Edited(r => Level(r)["points"] = "lots"), "pond.json: level.points (line 1) must be a whole number." },
        { "a prop far out of the world", Edited(r => Level(r)["props"] = new JsonArray(new JsonObject { ["kind"] = "Tree", ["at"] = new JsonArray(5000, 0, 0) })),
            "pond.json: level.props[0] lies at (5000, 0, 0), beyond the 1000 m each way (and 100 m up or down) a level reaches." },
        { "a forest of props", Edited(r => Level(r)["props"] = new JsonArray([.. Enumerable.Range(0, 301).Select(i => new JsonObject { ["kind"] = "Tree", ["at"] = new JsonArray(-40, 0, -i) })])),
            "pond.json: level.props holds 301, more than the 300 a level may hold." },
        { "lists inside lists", () => Exported.Replace("\"route\": []", "\"route\": " + new string('[', 40) + new string(']', 40)), "pond.json: nests deeper than the 16 levels a level file may (line " },
        { "a gate that names a trigger", Edited(r => Level(r)["gates"] = new JsonArray(new JsonObject { ["at"] = new JsonArray(0, 0, -50), ["trigger"] = "UnloadArea" })),
            "pond.json: level.gates[0].trigger must be left out: a level's gates are no lap gates." },
        { "gold for less than silver", Edited(r => Level(r)["medals"]!["goldTimeLeft"] = 10), $"pond.json: level.medals.goldTimeLeft must be SilverTimeLeft ({Levels.Level1.Medals!.SilverTimeLeft} s) to less than TimeLimit ({Levels.Level1.TimeLimit} s), is 10." },
        { "no medals", Edited(r => Level(r).Remove("medals")), "pond.json: level.medals is missing: silver and gold each ask for some time left and some goods kept." },
    };

    /// <summary>
    /// The expected line is only the start of the message, so a case may stop before a part that is
    /// awkward to pin down, such as the position where cut-off JSON breaks or the full list of
    /// skies.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_level_file_is_refused_with_a_line_naming_the_file_and_the_field(string what, Func<string> make, string line)
    {
        // Read without the thorough check: these faults have to show before any course is laid
        // out.
        var read = LevelFile.Read(Encoding.UTF8.GetBytes(make()), "pond.json");
        Assert.False(read.Ok, what);
        Assert.Null(read.Level);
        Assert.True(read.Problems[0].StartsWith(line, StringComparison.Ordinal), $"{what}: \"{read.Problems[0]}\" does not start \"{line}\"");
        // One problem is one line, even when the file's own text holds a line break: the title
        // with a break must be reported with it escaped as \n.
        Assert.All(read.Problems, p => Assert.DoesNotContain('\n', p));
        // FirstProblem is the same message without the file name in front.
        Assert.Equal(read.Problems[0], "pond.json: " + read.FirstProblem);
    }

    /// <summary>
    /// Four edits give six problems, because a time limit of 0 also leaves no valid value for the
    /// silver and gold medal times. The whole list is compared, so an extra, missing or reordered
    /// line fails. Level 1 needs at least three props for the edit of props[2].
    /// </summary>
    [Fact]
    public void Every_problem_of_a_file_gets_a_line_of_its_own_in_order()
    {
        var medals = Levels.Level1.Medals!;
        var read = LevelFile.Read(Encoding.UTF8.GetBytes(Edited(r =>
        {
            r["title"] = "a/b";
            Level(r)["timeLimit"] = 0;
            Level(r)["points"] = -1;
            Level(r)["props"]![2]!["at"] = new JsonArray(0, 500, 0);
        })()), "levels/mine.json");
        Assert.Equal([
            "levels/mine.json: title must be plain words, not a path, a quote or a line break: it holds \"/\".",
            "levels/mine.json: level.timeLimit must be above 0 and at most 3000 s, is 0.",
            "levels/mine.json: level.points must be 0 or more, is -1.",
            $"levels/mine.json: level.medals.silverTimeLeft must be 0 to less than TimeLimit (0 s), is {medals.SilverTimeLeft}.",
            $"levels/mine.json: level.medals.goldTimeLeft must be SilverTimeLeft ({medals.SilverTimeLeft} s) to less than TimeLimit (0 s), is {medals.GoldTimeLeft}.",
            "levels/mine.json: level.props[2] lies at (0, 500, 0), beyond the 1000 m each way (and 100 m up or down) a level reaches.",
        ], read.Problems);
    }

    [Fact]
    public void A_file_too_big_is_not_read_at_all()
    {
        // One byte over the limit and filled with zeros, which is no JSON. The size being the only
        // problem reported shows that the contents were not parsed.
        var huge = new byte[LevelFile.MaxBytes + 1];
        Assert.Equal(["big.json: is 1048577 bytes, more than the 1048576 a level file may be."], LevelFile.Read(huge, "big.json").Problems);
    }

    [Fact]
    public void A_road_that_crosses_its_river_twice_is_found_before_the_level_is_played()
    {
        // North, a U-turn, and back south: one river across both carriageways, which only laying the course out shows.
        var bytes = Encoding.UTF8.GetBytes(Edited(r =>
        {
            var level = Level(r);
            // The road runs north along x = 0 to z = -80, crosses to x = 40 and returns south to z
            // = -20, so it passes z = -40, where the river lies, once on each side.
            level["road"] = JsonNode.Parse("""[{"at": [0, 0, 12]}, {"at": [0, 0, -80], "bendRadius": 10}, {"at": [40, 0, -80], "bendRadius": 10}, {"at": [40, 0, -20]}]""");
            level["rivers"] = JsonNode.Parse("""[{"at": [0, 0, -40], "length": 100}]""");
            level["destination"]!["centre"] = new JsonArray(40, 0, -4);
            // What was placed for the old road is cleared away, and the destination moved near the
            // new road's end, so that the river is the problem reported first.
            foreach (var emptied in (string[])["props", "goats", "obstacles", "arrowSigns", "bumps", "deadZones"]) level[emptied] = new JsonArray();
            level.Remove("obstacleTrigger");
        })());
        // The quick read must accept the file, which proves that the second crossing is caught by
        // the thorough one alone.
        var quick = LevelFile.Read(bytes, "u.json");
        Assert.True(quick.Ok, string.Join("\n", quick.Problems));
        var read = LevelFile.Read(bytes, "u.json", thorough: true);
        Assert.False(read.Ok);
        Assert.StartsWith("u.json: level.rivers[0] crosses the road a second time", read.Problems[0]);
    }

    /// <summary>The repository's folder, found from the tests' own.</summary>
    internal static string Repository()
    {
        // Climbs from the test output folder until a folder holds the solution file, so the tests
        // must run from somewhere inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FarmTractor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the folder of FarmTractor.slnx");
    }

    [Fact]
    public void The_schema_beside_the_documentation_is_the_one_the_format_makes()
    {
        string path = Path.Combine(Repository(), "docs", LevelFileSchema.FileName);
        string made = LevelFileSchema.Text();
        // A missing schema does not throw here but goes on to the comparison, so a fresh copy is
        // written for it as well.
        string kept = File.Exists(path) ? File.ReadAllText(path) : "";
        if (kept != made)
        {
            // The new schema goes beside the test binaries, leaving the docs folder for a person
            // to update.
            string fresh = Path.Combine(AppContext.BaseDirectory, LevelFileSchema.FileName);
            File.WriteAllText(fresh, made);
            Assert.Fail($"docs/{LevelFileSchema.FileName} is not the schema the format makes now: the one it makes is in {fresh}, to copy over it");
        }
    }

    [Fact]
    public void The_documentation_gives_every_count_bound_the_game_checks()
    {
        string doc = File.ReadAllText(Path.Combine(Repository(), "docs", "level-files.md"));
        // Rows are matched as literal text, spacing included: a field Props with a maximum of 300
        // needs the row "| `props` | 300 |". Changing a limit therefore means editing the table
        // too.
        Assert.All(LevelLimits.Counts, c => Assert.Contains($"| `{JsonNamingPolicy.CamelCase.ConvertName(c.Field)}` | {c.Max} |", doc));
        Assert.Contains($"| the file | {LevelFile.MaxBytes} bytes, nested {LevelFile.MaxDepth} deep |", doc);
        Assert.Contains($"| the title | {LevelFile.MaxTitleLength} characters |", doc);
        Assert.Contains($"| any position | {LevelLimits.Reach} m east or west and north or south of the start, {LevelLimits.Height} m up or down |", doc);
        Assert.Contains($"| an obstacle's `waypoints` | {LevelLimits.MaxWaypoints} |", doc);
    }

    [Fact]
    public void An_editors_schema_note_is_read_past()
    {
        // Unknown fields are otherwise refused, as "turbo" is, but "$schema" at the root is let
        // through for editors that use it.
        var read = LevelFile.Read(Encoding.UTF8.GetBytes(Edited(r => r["$schema"] = "../docs/level-file.schema.json")()), "pond.json");
        Assert.True(read.Ok, string.Join("\n", read.Problems));
    }

    /// <summary>Field by field, into every list and piece: a field the format leaves out reads back as its default and differs.</summary>
    static void Same(object? expected, object? actual, string path)
    {
        if (expected is null || actual is null)
        {
            Assert.True(expected is null && actual is null, $"{path}: {expected ?? "null"} against {actual ?? "null"}");
            return;
        }
        var type = expected.GetType();
        Assert.Equal(type, actual.GetType());
        // Compared whole and without tolerance, so a float has to survive its trip through text
        // exactly.
        if (type.IsPrimitive || type.IsEnum || expected is string || expected is Vector3 || expected is Vector2)
        {
            Assert.True(expected.Equals(actual), $"{path}: {expected} written, {actual} read back");
            return;
        }
        // Lists are taken before the reflection below, which skips indexers and would never reach
        // the elements.
        if (expected is IList list)
        {
            var other = (IList)actual;
            Assert.True(list.Count == other.Count, $"{path}: {list.Count} written, {other.Count} read back");
            for (int i = 0; i < list.Count; i++) Same(list[i], other[i], $"{path}[{i}]");
            return;
        }
        // Properties without a setter are left out, since they are worked out from others;
        // init-only ones count as writable and are compared.
        var properties = type.GetProperties(BindingFlags.Public | BindingFlags.Instance).Where(p => p.CanWrite && p.GetIndexParameters().Length == 0).ToList();
        // A type with nothing to compare would otherwise pass unnoticed.
        Assert.NotEmpty(properties);
        // The path grows with each step down, so a failure names its place, such as
        // level.Props[2].At.
        foreach (var p in properties) Same(p.GetValue(expected), p.GetValue(actual), $"{path}.{p.Name}");
    }
}
