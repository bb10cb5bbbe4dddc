using System.Runtime.InteropServices;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Gives a window's garbage back to the system after a burst of work. Drawing or reading pictures, building glyph
/// atlases and loading a level leave tens of MB of dead arrays, and the collector keeps the memory they took for
/// the process while the game then allocates next to nothing, so it is never asked to. Once such a burst is over
/// (the pictures are all drawn), one full compacting collection returns that memory, and the C heap gives back
/// what the GPU driver freed.
/// </summary>
internal sealed class MemorySettle
{
    /// <summary>Bytes allocated since the last settle that make the next one worth its pause (~10 ms).</summary>
    public const long Garbage = 24L << 20;
    /// <summary>The window's first frames are its start: nothing is held up for this before they are drawn.</summary>
    public const int FirstFrames = 60;

    long allocatedAtLast;

    /// <summary>Whether to settle now: after the first frames, with enough garbage made, and no picture still being
    /// drawn (the burst goes on while one is).</summary>
    public static bool Due(int framesDrawn, long allocatedSince, bool drawingPictures) =>
        framesDrawn >= FirstFrames && allocatedSince >= Garbage && !drawingPictures;

    /// <summary>Called after each frame a window drew.</summary>
    public void AfterFrame(GameEngine engine, int framesDrawn)
    {
        long allocated = GC.GetTotalAllocatedBytes(false);
        if (!Due(framesDrawn, allocated - allocatedAtLast, engine.GetService<Art.ArtCache>()?.Drawing ?? false)) return;
        Settle();
        allocatedAtLast = GC.GetTotalAllocatedBytes(false);
    }

    public static void Settle()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try { malloc_trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { } // not glibc: nothing to trim
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    static extern int malloc_trim(nuint pad);
}
