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
