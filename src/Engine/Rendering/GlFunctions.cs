using System.Runtime.InteropServices;
using RL = Raylib_cs;

namespace Engine;

/// <summary>
/// GL entry points that the window library resolves but does not bind for us, read from its own table of
/// them. Zero where the driver has none. Window thread only, after the window is open.
/// </summary>
internal static unsafe class GlFunctions
{
    static nint library;

    /// <summary>The entry point <paramref name="name"/> (as "glBlitFramebuffer"), or 0.</summary>
    public static nint Entry(string name)
    {
        if (library == 0) library = NativeLibrary.Load("raylib", typeof(RL.Raylib).Assembly, null);
        return NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
    }

    /// <summary>Whether the driver has the extension <paramref name="name"/> (as "GL_ARB_pipeline_statistics_query").</summary>
    public static bool Has(string name)
    {
        if (library == 0) library = NativeLibrary.Load("raylib", typeof(RL.Raylib).Assembly, null);
        return NativeLibrary.TryGetExport(library, "GLAD_" + name, out var flag) && *(int*)flag != 0;
    }

    static delegate* unmanaged[Cdecl]<uint, uint, void> bindTexture;
    static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> texImage2D;

    /// <summary>Gives the square depth texture <paramref name="texture"/> storage of 16 bits a texel; false where the entry points are missing (it keeps its own).</summary>
    public static bool StoreDepthIn16Bits(uint texture, int size)
    {
        if (texImage2D == null)
        {
            nint bind = Entry("glBindTexture"), image = Entry("glTexImage2D");
            if (bind == 0 || image == 0) return false;
            bindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)bind;
            texImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)image;
        }
        const uint Texture2D = 0x0DE1, DepthComponent = 0x1902, UnsignedShort = 0x1403;
        const int DepthComponent16 = 0x81A5;
        bindTexture(Texture2D, texture);
        texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        bindTexture(Texture2D, 0);
        return true;
    }

    static delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void> blit;

    /// <summary>Copies the depth of a rectangle from one framebuffer to the same place in another.</summary>
    public static bool CopyDepth(uint from, uint to, int x, int y, int width, int height)
    {
        if (blit == null)
        {
            nint e = Entry("glBlitFramebuffer");
            if (e == 0) return false;
            blit = (delegate* unmanaged[Cdecl]<int, int, int, int, int, int, int, int, uint, uint, void>)e;
        }
        const uint Read = 0x8CA8, Draw = 0x8CA9, DepthBit = 0x100, Nearest = 0x2600;
        RL.Rlgl.BindFramebuffer(Read, from);
        RL.Rlgl.BindFramebuffer(Draw, to);
        blit(x, y, x + width, y + height, x, y, x + width, y + height, DepthBit, Nearest);
        RL.Rlgl.BindFramebuffer(Read, 0);
        RL.Rlgl.BindFramebuffer(Draw, 0);
        return true;
    }
}
