using RL = Raylib_cs;

namespace Engine;

/// <summary>Uploads in-memory textures to the window's GPU on first use and again after they change. Window thread only.</summary>
internal static class GpuTextures
{
    public static unsafe RL.Texture2D Get(Texture2D tex)
    {
        if (tex.GpuHandle is RL.Texture2D cached && tex.GpuVersion == tex.Version) return cached;
        if (tex.GpuHandle is RL.Texture2D stale) RL.Raylib.UnloadTexture(stale);
        RL.Texture2D gpu;
        fixed (uint* p = tex.Pixels)
        {
            var image = new RL.Image
            {
                Data = p,
                Width = tex.Width,
                Height = tex.Height,
                Mipmaps = 1,
                Format = RL.PixelFormat.UncompressedR8G8B8A8,
            };
            gpu = RL.Raylib.LoadTextureFromImage(image);
        }
        if (tex.Smooth)
        {
            RL.Raylib.GenTextureMipmaps(ref gpu);
            RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Trilinear);
        }
        else RL.Raylib.SetTextureFilter(gpu, RL.TextureFilter.Point);
        RL.Raylib.SetTextureWrap(gpu, tex.Repeat ? RL.TextureWrap.Repeat : RL.TextureWrap.Clamp);
        tex.GpuHandle = gpu;
        tex.GpuVersion = tex.Version;
        return gpu;
    }
}
