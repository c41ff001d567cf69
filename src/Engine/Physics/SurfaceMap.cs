namespace Engine;

/// <summary>
/// Which <see cref="GroundSurface"/> lies where on one big collider (a terrain with a road, grass and mud on it):
/// a grid of cells over the collider's local X and Z, each holding one surface of a small palette. Outside the
/// grid, and in cells never painted, the base surface holds. Reading a cell allocates nothing.
/// </summary>
public sealed class SurfaceMap
{
    readonly byte[] cells;
    readonly List<GroundSurface> palette = new();

    /// <param name="baseSurface">The surface of every cell until painted, and outside the grid.</param>
    /// <param name="origin">Local X and Z of the grid's first corner.</param>
    public SurfaceMap(GroundSurface baseSurface, Vector2 origin, float cellSize, int countX, int countZ)
    {
        ArgumentNullException.ThrowIfNull(baseSurface);
        baseSurface.Validate();
        if (!(cellSize > 0) || !float.IsFinite(cellSize)) throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "The cell size must be above 0.");
        if (countX < 1 || countZ < 1) throw new ArgumentException($"A surface map needs at least one cell each way, has {countX} by {countZ}.");
        Origin = origin;
        CellSize = cellSize;
        CountX = countX;
        CountZ = countZ;
        cells = new byte[countX * countZ];
        palette.Add(baseSurface);
    }

    public Vector2 Origin { get; }
    public float CellSize { get; }
    public int CountX { get; }
    public int CountZ { get; }
    public GroundSurface BaseSurface => palette[0];
    public IReadOnlyList<GroundSurface> Palette => palette;

    /// <summary>Paints the cell holding local (<paramref name="x"/>, <paramref name="z"/>); outside the grid it does nothing.</summary>
    public void Paint(float x, float z, GroundSurface surface)
    {
        if (!Cell(x, z, out int index)) return;
        cells[index] = IndexOf(surface);
    }

    /// <summary>The surface at local (<paramref name="x"/>, <paramref name="z"/>).</summary>
    public GroundSurface At(float x, float z) => Cell(x, z, out int index) ? palette[cells[index]] : palette[0];

    /// <summary>The middle of cell (<paramref name="ix"/>, <paramref name="iz"/>), local X and Z.</summary>
    public Vector2 CellCentre(int ix, int iz) => Origin + new Vector2((ix + 0.5f) * CellSize, (iz + 0.5f) * CellSize);

    bool Cell(float x, float z, out int index)
    {
        float fx = (x - Origin.X) / CellSize, fz = (z - Origin.Y) / CellSize;
        index = 0;
        if (!(fx >= 0 && fz >= 0 && fx < CountX && fz < CountZ)) return false;
        index = (int)fz * CountX + (int)fx;
        return true;
    }

    byte IndexOf(GroundSurface surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        for (int i = 0; i < palette.Count; i++) if (ReferenceEquals(palette[i], surface)) return (byte)i;
        if (palette.Count == byte.MaxValue + 1) throw new InvalidOperationException("A surface map holds at most 256 surfaces.");
        surface.Validate();
        palette.Add(surface);
        return (byte)(palette.Count - 1);
    }
}
