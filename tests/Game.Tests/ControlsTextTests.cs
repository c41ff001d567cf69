/*
 * Holds the wording that ControlsText makes from a host's binding table against the README and
 * against exact strings. Both tests read Runtime.Input.Bindings of a host they make themselves.
 * The first looks up each driving and menu line in the README by its name; the second changes the
 * table step by step and builds the column again, so its assertions depend on their order.
 */
namespace Game.Tests;

/// <summary>The controls in words: the README's tables and the help panel are written from the binding table.</summary>
[Collection("Runtime")]
public sealed class ControlsTextTests
{
    static string ReadMe()
    {
        // Climbs from the test binaries' folder to the nearest folder holding the solution file;
        // passing the root without finding one throws.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "FarmTractor.slnx"))) return File.ReadAllText(Path.Combine(dir.FullName, "README.md"));
        throw new FileNotFoundException("README.md beside FarmTractor.slnx");
    }

    [Fact]
    public void The_readme_tables_of_controls_show_the_default_bindings()
    {
        using var host = GameHost.Make();
        var table = host.Runtime.Input.Bindings;
        // Splitting "| Steer | keys | pad |" at the bars leaves an empty cell at both ends, so
        // three columns give five cells and the name is cell 1. Grouping keeps the first row of a
        // repeated name, such as the dashes under several headings, which would otherwise make
        // ToDictionary throw.
        var rows = ReadMe().Split('\n')
            .Where(l => l.StartsWith('|'))
            .Select(l => l.Split('|').Select(c => c.Trim()).ToArray())
            .Where(c => c.Length >= 5)
            .GroupBy(c => c[1])
            .ToDictionary(g => g.Key, g => (Keys: g.First()[2], Pad: g.First()[3]));
        foreach (var line in ControlsText.Driving(table).Concat(ControlsText.Menus(table)))
        {
            Assert.True(rows.TryGetValue(line.What, out var row), $"the README has no row \"{line.What}\"");
            Assert.Equal((line.Keys, line.Pad), row);
        }
    }

    [Fact]
    public void A_column_leaves_out_what_has_nothing_bound_and_pairs_the_steering()
    {
        using var host = GameHost.Make();
        var table = host.Runtime.Input.Bindings;
        var keys = ControlsText.Column(ControlsText.Driving(table), pad: false);
        Assert.StartsWith("Steer: Left / Right, A / D\nDrive: Up / W\n", keys);
        // Every driving control has a key; one whose key is taken away drops out of the column.
        Assert.Contains("Park on / off: P", keys);
        table.Clear(table[InputActions.Park], 0);
        Assert.DoesNotContain("Park", ControlsText.Column(ControlsText.Driving(table), pad: false));
        var pad = ControlsText.Column(ControlsText.Driving(table), pad: true);
        Assert.StartsWith("Steer: Left stick, D-pad\n", pad);
        Assert.Contains("Park on / off: RB", pad);
        // Slot 1 holds the second key, so A becomes J while D stays its partner.
        table.Rebind(table[InputActions.SteerLeft], 1, Control.Of("j"));
        Assert.StartsWith("Steer: Left / Right, J / D\n", ControlsText.Column(ControlsText.Driving(table), pad: false));
    }
}
