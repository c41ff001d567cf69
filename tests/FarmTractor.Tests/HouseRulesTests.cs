/*
 * Reads the repository's own C# files as text and fails when one breaks a rule of the tree. Both
 * tests find the repository by climbing from the folder the tests run in, and list files by their
 * path from its root, written with forward slashes. Offenders are gathered before anything is
 * asserted, so one failure names them together.
 */
using System.Text.RegularExpressions;

namespace FarmTractor.Tests;

/// <summary>Rules of the source tree a newcomer could break without noticing, read from the files themselves.</summary>
public sealed partial class HouseRulesTests
{
    /// <summary>Files that hold a family of small types under the family's name, and why they stay together.</summary>
    static readonly Dictionary<string, string> Families = new()
    {
        ["src/Content/Files/LevelFileJson.cs"] = "a level file's JSON document, its generated context and the vector converters",
        ["src/Content/Kit/CoursePieces.cs"] = "the course kit's piece records, read together as the kit's vocabulary",
        ["src/Content/Scenes/SandboxParts.cs"] = "the sandbox scene's three small components",
        ["src/Engine/Physics/PhysicsTypes.cs"] = "the physics surface's small value types",
        ["src/Engine/Physics/PhysicsShapes.cs"] = "the collider shapes' internals",
        ["src/Game/State/Enumerations.cs"] = "the game's shared enumerations, fixed by number",
    };

    /// <summary>
    /// The pattern starts at the very beginning of a line, so an indented, nested type is not
    /// matched. Group 1 is the bare name: "public sealed partial class Gate&lt;T&gt;" gives "Gate".
    /// </summary>
    [GeneratedRegex(@"^(?:(?:public|internal|file|static|sealed|abstract|readonly|partial|ref|unsafe)\s+)*(?:class|struct|interface|enum|record(?:\s+struct|\s+class)?)\s+(\w+)", RegexOptions.Multiline)]
    private static partial Regex TopLevelType();

    static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FarmTractor.slnx"))) return dir.FullName;
        throw new DirectoryNotFoundException("the folder of FarmTractor.slnx");
    }

    /// <summary>
    /// Backslashes are turned before the filter runs, because the bin and obj tests, and the keys
    /// of the family list, are written with forward slashes.
    /// </summary>
    static IEnumerable<string> Sources(string folder) =>
        Directory.EnumerateFiles(Path.Combine(Root(), folder), "*.cs", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root(), f).Replace('\\', '/'))
            .Where(f => !f.Contains("/bin/") && !f.Contains("/obj/"));

    [Fact]
    public void Every_source_file_is_named_after_a_type_it_holds_or_its_family()
    {
        var misnamed = new List<string>();
        foreach (var file in Sources("src").Concat(Sources("bench")))
        {
            var types = TopLevelType().Matches(File.ReadAllText(Path.Combine(Root(), file))).Select(m => m.Groups[1].Value).ToHashSet();
            // Only what stands before the first dot counts, so Gate.Drawing.cs must hold a type
            // called Gate.
            string name = Path.GetFileName(file).Split('.')[0];
            // A file with no top-level type passes, having nothing to be named after.
            if (types.Count > 0 && !types.Contains(name) && !Families.ContainsKey(file)) misnamed.Add($"{file} holds {string.Join(", ", types)}");
        }
        Assert.True(misnamed.Count == 0, "name each file after its type (a part of a partial class as Type.Part.cs):\n" + string.Join("\n", misnamed));
        // The list is checked the other way too, so an entry cannot outlive its file.
        foreach (var family in Families.Keys) Assert.True(File.Exists(Path.Combine(Root(), family)), $"{family} is gone: take it off the list");
    }

    [Fact]
    public void Only_the_shared_launcher_starts_a_virtual_display()
    {
        // Joined from two pieces because this file is searched as well and would otherwise report
        // itself.
        string tool = "xvfb" + "-run";
        var starters = Sources("tests").Where(f => !f.StartsWith("tests/Shared/", StringComparison.Ordinal) && File.ReadAllText(Path.Combine(Root(), f)).Contains(tool)).ToList();
        Assert.True(starters.Count == 0, $"start the program in a window through tests/Shared/GameWindow, not {tool}: " + string.Join(", ", starters));
    }
}
