using Engine;

namespace Content;

/// <summary>The settings page's two columns: the game's own settings, and the window's.</summary>
public enum SettingsColumn { Game, Window }

/// <summary>
/// Where the settings page puts things, derived from how many rows each column holds: the heading on top, the
/// columns side by side under it (one column alone is centred), Back below; the frame grows with the longer
/// column. Positions are from the frame's centre, in the canvas's reference units.
/// </summary>
public sealed class SettingsLayout
{
    public const float RowHeight = 92, ColumnWidth = 500, ColumnGap = 56, Pad = 32, HeadingHeight = 100, BackHeight = 110;

    readonly int[] counts;
    readonly int columns;

    public SettingsLayout(IReadOnlyList<SettingsColumn> rows)
    {
        counts = new int[Enum.GetValues<SettingsColumn>().Length];
        foreach (var c in rows) counts[(int)c]++;
        columns = Math.Max(1, counts.Count(n => n > 0));
        int longest = Math.Max(1, counts.Max());
        FrameSize = new Vector2(columns * ColumnWidth + (columns - 1) * ColumnGap + 2 * Pad,
            HeadingHeight + longest * RowHeight + BackHeight + Pad);
    }

    public Vector2 FrameSize { get; }
    public Vector2 RowSize => new(ColumnWidth, RowHeight);
    float Top => -FrameSize.Y / 2;

    public Vector2 Heading => new(0, Top + Pad + HeadingHeight / 2 - 12);
    public Vector2 Back => new(0, FrameSize.Y / 2 - BackHeight / 2 - 6);

    /// <summary>The centre of the <paramref name="index"/>th row of <paramref name="column"/>.</summary>
    public Vector2 Row(SettingsColumn column, int index)
    {
        // Columns that hold no row take no room.
        int slot = 0;
        for (int c = 0; c < (int)column; c++) if (counts[c] > 0) slot++;
        float width = columns * ColumnWidth + (columns - 1) * ColumnGap;
        float x = -width / 2 + slot * (ColumnWidth + ColumnGap) + ColumnWidth / 2;
        return new Vector2(x, Top + Pad + HeadingHeight + (index + 0.5f) * RowHeight);
    }
}
