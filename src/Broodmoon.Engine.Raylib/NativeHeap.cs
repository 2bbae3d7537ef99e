using System.Runtime.InteropServices;

namespace Broodmoon.Engine.RaylibHost;

/// <summary>
/// The system allocator's one setting the window cares about. glibc serves big blocks (a
/// software GL driver's textures, an atlas page being grown, Skia's layers) straight from the
/// system and gives them back when freed, but after the first such free it raises its bar to that
/// block's size, and every block under it then comes from its heaps, which keep the room after
/// it is freed: a few page grows and the process held twice its textures. A fixed bar keeps big
/// blocks apart for good.
/// </summary>
internal static unsafe class NativeHeap
{
    /// <summary>Blocks from this size up are mapped and unmapped on their own.</summary>
    public const int BigBlock = 256 * 1024;

    private const int MmapThreshold = -3;

    /// <summary>True when the allocator took the setting (Linux with glibc); nothing happens elsewhere.</summary>
    public static bool KeepBigBlocksApart()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt)) return false;
        return ((delegate* unmanaged<int, int, int>)mallopt)(MmapThreshold, BigBlock) == 1;
    }

    /// <summary>
    /// Hands the system back the free pages inside the allocator's heaps. The heaps keep what
    /// was freed in their middle (only their tops shrink by themselves), and the painters and
    /// the GL driver's threads each have heaps of their own: after a scene's making, some
    /// megabytes lie free in them for good. Costs a walk over the free lists, a few
    /// milliseconds, so it is done where the game already stops for the collector.
    /// </summary>
    public static bool GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux()) return false;
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) || !NativeLibrary.TryGetExport(libc, "malloc_trim", out var trim)) return false;
        return ((delegate* unmanaged<nuint, int>)trim)(0) == 1;
    }
}
