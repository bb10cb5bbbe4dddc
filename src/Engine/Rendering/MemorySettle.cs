using System.Runtime.InteropServices;

namespace Tumblo.Engine.Rendering;

/// <summary>
/// Gives a window's garbage back to the system after a burst of work. Drawing or reading pictures, building glyph
/// atlases and loading a level leave MBs of dead arrays, and the collector keeps the memory they took for the
/// process while the game then allocates next to nothing, so it is never asked to. Once such a burst is over (the
/// pictures are all drawn and half a second passes with next to no allocation), one full compacting collection
/// returns that memory, and the C heap gives back what the GPU driver freed.
/// </summary>
internal sealed class MemorySettle
{
    /// <summary>Bytes allocated since the last settle that make the next one worth its pause (a few ms).</summary>
    public const long Garbage = 8L << 20;
    /// <summary>The window's first frames are its start: nothing is held up for this before they are drawn.</summary>
    public const int FirstFrames = 60;
    /// <summary>Frames between two looks, and what may be allocated over them for the burst to count as over.</summary>
    public const int LookEvery = 30;
    public const long Quiet = 1L << 20;

    long allocatedAtLast, allocatedAtLook;

    /// <summary>Whether to settle now: after the first frames, with enough garbage made, the last frames quiet (the
    /// work has stopped allocating) and no picture still being drawn (the burst goes on while one is).</summary>
    public static bool Due(int framesDrawn, long allocatedSince, long allocatedLately, bool drawingPictures) =>
        framesDrawn >= FirstFrames && allocatedSince >= Garbage && allocatedLately < Quiet && !drawingPictures;

    /// <summary>Called after each frame a window drew.</summary>
    public void AfterFrame(GameEngine engine, int framesDrawn)
    {
        if (framesDrawn % LookEvery != 0) return;
        long allocated = GC.GetTotalAllocatedBytes(false);
        long lately = allocated - allocatedAtLook;
        allocatedAtLook = allocated;
        if (!Due(framesDrawn, allocated - allocatedAtLast, lately, engine.GetService<Art.ArtCache>()?.Drawing ?? false)) return;
        Settle();
        allocatedAtLast = allocatedAtLook = GC.GetTotalAllocatedBytes(false);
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
