using System.Runtime.InteropServices;

namespace Tarrowin.Desktop.Graphics;

/// <summary>
/// The C heap the window's libraries allocate from (glibc on Linux). By default glibc maps a large
/// block of its own and unmaps it when freed, but after the first such block is freed it raises
/// that size to the block's, so later blocks of that size (a font atlas's pixels, the font file
/// read for it, a texture the driver copies) come from the heap, whose free holes stay resident:
/// the process's memory climbs in steps as atlases come and go, with nothing leaked. Fixing the
/// size at the start keeps every large block mapped on its own and given back when freed; the
/// smaller blocks freed together (a large atlas's glyph pictures) are given back by
/// <see cref="GiveBackFree"/> after a cache lets go of what it held.
/// </summary>
internal static class NativeHeap
{
    // glibc's mallopt parameter for the size from which blocks are mapped on their own.
    private const int MmapThreshold = -3;

    /// <summary>Blocks from this size on are mapped on their own (glibc's first size, held).</summary>
    public const int LargeBlockBytes = 256 * 1024;

    [DllImport("libc", EntryPoint = "malloc_trim")]
    private static extern int MallocTrim(nuint pad);

    private static bool _noTrim = !OperatingSystem.IsLinux();

    /// <summary>Gives the free pages inside the C heap back to the system (a few milliseconds: after a cache let go of much, not every frame).</summary>
    public static void GiveBackFree()
    {
        if (_noTrim) return;
        try { MallocTrim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { _noTrim = true; }
    }

    [DllImport("libc", EntryPoint = "mallopt")]
    private static extern int MallOpt(int param, int value);

    /// <summary>Holds the size before the window's libraries start allocating; false where the C library has no such setting.</summary>
    public static bool KeepLargeBlocksMapped()
    {
        if (!OperatingSystem.IsLinux()) return false;
        try { return MallOpt(MmapThreshold, LargeBlockBytes) == 1; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }
}
