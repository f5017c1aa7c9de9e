using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>GL entry points rlgl does not wrap, taken from the pointers raylib exports (glad's).</summary>
internal static unsafe class GlCalls
{
    public const uint DepthBufferBit = 0x100;

    private static delegate* unmanaged<uint, void> clear;
    private static delegate* unmanaged<void> flush, finish;
    private static bool looked;

    /// <summary>True when the entry points were found (raylib built with its own GL loader).</summary>
    public static bool Available
    {
        get
        {
            if (!looked)
            {
                looked = true;
                if (NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out var lib))
                {
                    if (NativeLibrary.TryGetExport(lib, "glad_glClear", out var at)) clear = *(delegate* unmanaged<uint, void>*)at;
                    if (NativeLibrary.TryGetExport(lib, "glad_glFlush", out at)) flush = *(delegate* unmanaged<void>*)at;
                    if (NativeLibrary.TryGetExport(lib, "glad_glFinish", out at)) finish = *(delegate* unmanaged<void>*)at;
                }
            }
            return clear != null;
        }
    }

    /// <summary><c>glClear</c> with the given buffer bits: rlgl only clears colour and depth together.</summary>
    public static void Clear(uint bits)
    {
        if (Available) clear(bits);
    }

    /// <summary><c>glFlush</c>: the driver's queue only, leaving raylib's batch and the bound program alone.</summary>
    public static void Flush()
    {
        if (Available && flush != null) flush();
    }

    /// <summary><c>glFinish</c>: waits until the driver has done every draw so far.</summary>
    public static void Finish()
    {
        if (Available && finish != null) finish();
    }
}
