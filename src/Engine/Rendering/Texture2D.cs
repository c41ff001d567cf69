namespace Engine;

/// <summary>
/// An image held in memory, made in code or loaded from a file; the window uploads it on first use and again
/// after <see cref="Apply"/>. Pixels run row by row from the top left.
/// </summary>
public sealed class Texture2D
{
    public Texture2D(int width, int height, string name = "texture")
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Pixels = new uint[width * height];
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>RGBA bytes packed little-endian: R in the lowest byte.</summary>
    public uint[] Pixels { get; }
    /// <summary>Rises with each <see cref="Apply"/>, so a cached upload knows it is stale.</summary>
    public int Version { get; private set; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;

    public void SetPixel(int x, int y, Color c) => Pixels[y * Width + x] = Pack(c);
    public Color GetPixel(int x, int y)
    {
        uint p = Pixels[y * Width + x];
        return Color.FromBytes((byte)p, (byte)(p >> 8), (byte)(p >> 16), (byte)(p >> 24));
    }

    public void Fill(Color c) => Array.Fill(Pixels, Pack(c));

    /// <summary>Marks the pixels changed.</summary>
    public void Apply() => Version++;

    public static uint Pack(Color c) => (uint)(c.R8 | (c.G8 << 8) | (c.B8 << 16) | (c.A8 << 24));

    /// <summary>A one-colour texture.</summary>
    public static Texture2D Solid(Color c, int size = 4, string name = "solid")
    {
        var t = new Texture2D(size, size, name);
        t.Fill(c);
        return t;
    }

    /// <summary>Made once a run and shared by the scenes: once uploaded it stays on the GPU however long it goes unused (see <see cref="Mesh.KeepOnGpu"/>).</summary>
    public bool KeepOnGpu { get; set; }

    /// <summary>Backend data of the window that uploaded this texture.</summary>
    internal object? GpuHandle;
    internal int GpuVersion = -1;
}
