using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>A texture's pixels to and from a PNG file, with no window needed (icons for a desktop entry).</summary>
public static class PngFile
{
    /// <summary>Writes <paramref name="texture"/> to <paramref name="path"/>; false when it could not be written.</summary>
    public static unsafe bool Save(Texture2D texture, string path)
    {
        var pin = GCHandle.Alloc(texture.Pixels, GCHandleType.Pinned);
        try
        {
            // The pixels are packed red first in memory, rows from the top: the library's RGBA layout.
            var image = new RL.Image
            {
                Data = (void*)pin.AddrOfPinnedObject(),
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            return RL.Raylib.ExportImage(image, path);
        }
        finally { pin.Free(); }
    }

    /// <summary>The picture in <paramref name="path"/>, or null when it is missing or not a picture.</summary>
    public static unsafe Texture2D? Load(string path)
    {
        if (!File.Exists(path)) return null;
        var image = RL.Raylib.LoadImage(path);
        try
        {
            if (image.Data == null || image.Width <= 0 || image.Height <= 0) return null;
            RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            var texture = new Texture2D(image.Width, image.Height, Path.GetFileName(path));
            new ReadOnlySpan<uint>(image.Data, image.Width * image.Height).CopyTo(texture.Pixels);
            return texture;
        }
        finally { RL.Raylib.UnloadImage(image); }
    }
}
