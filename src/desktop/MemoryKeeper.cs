using System.Runtime;
using System.Runtime.InteropServices;

namespace Sorvell.Desktop;

/// <summary>
/// Gives memory back to the system between screens. A story leaves behind pictures of many megabytes that only
/// the collector's finalizers free, and the C allocator keeps what is freed for itself; so when a screen is
/// entered (under the loading cover) the collector runs in full, the finalizers release the pixels, and the
/// allocator hands its free pages back. On Linux, pixel buffers are also always mapped on their own, so that
/// freeing one returns it at once rather than leaving a hole in the allocator's heap.
/// </summary>
public sealed partial class MemoryKeeper
{
    const int MallocMmapThreshold = -3;
    const int MapAbove = 256 * 1024;

    bool _requested;

    /// <summary>Sets the allocator up; call once before the first picture is decoded.</summary>
    public static void ConfigureAllocator()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A fixed threshold also stops glibc from raising it after each large free, which would send the next
            // pictures into the heap, where freed space stays with the process.
            mallopt(MallocMmapThreshold, MapAbove);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    /// <summary>Asks for a collection before the next frame (a screen is being entered).</summary>
    public void Request() => _requested = true;

    /// <summary>Runs the collection asked for, if any: between frames, on the main thread.</summary>
    public void RunIfRequested()
    {
        if (!_requested) return;
        _requested = false;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // What the finalizers let go of (the pictures' wrappers) goes in a second pass.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
