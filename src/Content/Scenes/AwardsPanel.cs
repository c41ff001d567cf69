/*
 * Builds a hidden modal with one table row per catalogue level. Build reads each level's result
 * once while laying out the rows, so the table is a snapshot of that moment. Row splits a line
 * into four columns, and Cell places the text of each. Showing the panel later means activating
 * the returned root.
 */
using System.Globalization;
using Engine;
using Game;

namespace Content;

/// <summary>The farm board's awards: each level's best medal, best score and fastest time, as the save keeps them.</summary>
public static class AwardsPanel
{
    public const string Name = "awards";
    public const string Heading = "Awards";
    const float RowsHeight = 440;

    /// <summary>The panel, built hidden; the board's AWARDS sign opens it and Close or Back shuts it.</summary>
    public static GameObject Build(controlspage page)
    {
        var root = FrontendLook.Modal(Name, 20, new Vector2(780, 690), out var panel);
        var title = FrontendLook.Label("Awards Heading", panel, Heading, new Vector2(0.5f, 0), new Vector2(0, 14), new Vector2(500, 64), 50, FrontendLook.Gold, shadow: 3);
        title.Pivot = new Vector2(0.5f, 0);
        Row(panel, "Awards Columns", 84, 40, "Level", null, "Best score", "Best time", FrontendLook.GoldLight, 28);
        int count = Catalog.Levels;
        // Up to ten levels get the full 44 units each; beyond that they share 440, so 20 levels
        // get 22 each and a font size of 15.
        float step = MathF.Min(44, RowsHeight / count);
        for (int n = 1; n <= count; n++)
        {
            var result = LevelResults.Of(n);
            Row(panel, $"Award {n}", 84 + 40 + (n - 1) * step, step, "Level " + n.ToString(CultureInfo.InvariantCulture), result.Medal,
                result.Played ? result.BestScore.ToString(CultureInfo.InvariantCulture) : "-", result.Played ? Medals.Time(result.BestSeconds) : "-",
                result.Played ? FrontendLook.Cream : new Color(0.75f, 0.78f, 0.72f), (int)MathF.Min(30, step * 0.7f));
        }
        var close = FrontendLook.Button("CloseAwards", panel, "Close", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(220, 70), FrontendLook.Tone.Green, 36);
        close.Bind(page, nameof(controlspage.CloseAwards));
        var screen = root.AddComponent<FocusScope>();
        screen.Priority = 10;
        screen.DefaultButton = close;
        // Back runs the same method as the Close button, so both ways out behave alike.
        screen.Back = page.CloseAwards;
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// The x offsets run from the panel's middle: the columns span -350 to -150, -130 to 10, 20 to
    /// 200 and 210 to 370, inside the half width of 390. Widening one means moving its neighbours.
    /// </summary>
    static void Row(Transform panel, string name, float y, float height, string level, Medal? medal, string score, string time, Color color, int size)
    {
        Cell(panel, name + " Level", level, -250, y, height, 200, color, size, TextAlign.MiddleLeft);
        // Null marks the heading row, which gets the word instead of an icon. A level's row passes
        // a value even when it is Medal.None, so it takes this branch.
        if (medal is { } m)
        {
            var icon = FrontendLook.Icon(name + " Medal", panel, FrontendLook.Medal(m), height * 0.95f);
            icon.SetAnchor(new Vector2(0.5f, 0));
            icon.Pivot = new Vector2(0.5f, 0);
            icon.Position = new Vector2(-60, y);
        }
        else Cell(panel, name + " Medal", "Medal", -60, y, height, 140, color, size, TextAlign.MiddleCenter);
        Cell(panel, name + " Score", score, 110, y, height, 180, color, size, TextAlign.MiddleRight);
        Cell(panel, name + " Time", time, 290, y, height, 160, color, size, TextAlign.MiddleRight);
    }

    static void Cell(Transform panel, string name, string text, float x, float y, float height, float width, Color color, int size, TextAlign align)
    {
        var label = FrontendLook.Label(name, panel, text, new Vector2(0.5f, 0), new Vector2(x, y), new Vector2(width, height), size, color, align, shadow: 2);
        label.Pivot = new Vector2(0.5f, 0);
    }
}
