using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vespal.Engine.Desktop.Rendering;

/// <summary>
/// Clears the colour of the bound target only. The window library's clear also clears depth, which
/// nothing here tests; on a software driver that is a second full-screen fill per clear. The GL entry
/// point is the one the window library loaded; where it cannot be found, its own clear is used.
/// </summary>
internal static unsafe class GpuClear
{
    const uint GlColorBufferBit = 0x4000;

    static delegate* unmanaged<uint, void> clear;
    static bool resolved;

    public static void Colour(Raylib_cs.Color c)
    {
        var f = Resolve();
        if (f == null)
        {
            Raylib.ClearBackground(c);
            return;
        }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        f(GlColorBufferBit);
    }

    /// <summary>glClear as the window library loaded it (after the window opened), or null.</summary>
    static delegate* unmanaged<uint, void> Resolve()
    {
        if (resolved) return clear;
        resolved = true;
        try
        {
            if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
                && NativeLibrary.TryGetExport(library, "glad_glClear", out var slot))
                clear = (delegate* unmanaged<uint, void>)*(nint*)slot;
        }
        catch (Exception e) when (e is DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            clear = null;
        }
        return clear;
    }
}
