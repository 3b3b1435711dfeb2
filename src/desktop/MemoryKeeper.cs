using System.Diagnostics;
using System.Runtime;
using System.Runtime.InteropServices;
using Sorvell.Engine.Core;

namespace Sorvell.Desktop;

/// <summary>
/// Gives memory back to the system between screens and while the player reads. A story leaves behind pictures of
/// many megabytes that only the collector's finalizers free, the files and sounds it read leave large arrays that wait
/// for the next full collection, and the C allocator keeps what is freed for itself. So when a screen is entered
/// (under the loading cover) the collector runs in full, the finalizers release the pixels, and the allocator hands
/// its free pages back; and once the game comes to rest after it allocated a good deal (a story has loaded, and its
/// first line waits for a click) a collection runs in the background and the allocator is trimmed after it, so that
/// what the loading left is not kept for as long as the player reads. On Linux, pixel buffers are also always mapped
/// on their own, so that freeing one returns it at once rather than leaving a hole in the allocator's heap.
/// </summary>
public sealed partial class MemoryKeeper
{
    const int MallocMmapThreshold = -3;
    const int MallocArenaMax = -8;
    const int MapAbove = 256 * 1024;

    /// <summary>
    /// Allocated since the latest full collection before a rest is worth a collection of its own: a story's pictures
    /// and sounds, not a line's text. A collection at a rest takes up to about 10 ms, mostly within the main thread's
    /// wait for input between two frames (see <see cref="StartAtRest"/>; the sound device's thread, held too when it
    /// comes to mix, has a buffer of some 30 ms playing), once a line at most.
    /// </summary>
    public const long WorthCollecting = 4L * 1024 * 1024;

    /// <summary>A rest: this long with frames that together allocate less than <see cref="RestBytes"/>.</summary>
    public const double RestSeconds = 0.5;

    public const long RestBytes = 256 * 1024;

    bool _requested;
    bool _enteredSinceRest;
    int _fullCollections = -1;
    long _allocatedAtCollection;
    double _restSince;
    long _allocatedAtRest;
    double _trimAt;

    /// <summary>Raised after each collection of the keeper's own: its cost on the main thread and what the collector did.</summary>
    public event Action<Collection>? Collected;

    /// <summary>Sets the allocator up; call once at the start, before the game's threads allocate.</summary>
    public static void ConfigureAllocator()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            // A fixed threshold also stops glibc from raising it after each large free, which would send the next
            // pictures into the heap, where freed space stays with the process.
            mallopt(MallocMmapThreshold, MapAbove);
            // Every thread that meets another in the allocator would otherwise get a heap of its own (decoders, the
            // sound device, the pool), each keeping its freed room: about 6 MB at the title. The game's threads
            // allocate little natively outside the decoders, so they share two.
            mallopt(MallocArenaMax, 2);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    /// <summary>
    /// Asks for a collection before the next frame (a screen is being entered), and for one at the rest that follows
    /// the screen's loading (see <see cref="AtRest"/>).
    /// </summary>
    public void Request() => _requested = _enteredSinceRest = true;

    /// <summary>
    /// Runs the collection asked for, between frames on the main thread, or starts the one a rest calls for on a
    /// worker. <paramref name="loading"/> is true while the game only loads (no rest then). Call
    /// <see cref="Waiting"/> and <see cref="Waited"/> around the loop's wait for input after it.
    /// </summary>
    public void RunIfRequested(double now, bool loading)
    {
        var atRest = AtRest(now, GC.GetTotalAllocatedBytes(false), GC.CollectionCount(GC.MaxGeneration), loading);
        if (_trimAt > 0 && now >= _trimAt)
        {
            _trimAt = 0;
            Trim();
        }
        if (_requested)
        {
            _requested = false;
            var counts = Counts();
            var watch = Stopwatch.StartNew();
            Collect();
            _fullCollections = GC.CollectionCount(GC.MaxGeneration);
            _allocatedAtCollection = GC.GetTotalAllocatedBytes(false);
            Collected?.Invoke(Collection.Latest(watch.Elapsed.TotalMilliseconds, false, counts, 0));
        }
        else if (atRest && _resting == null) StartAtRest(now);
    }

    /// <summary>
    /// The collection at a rest. With a heap as small as the game's while a story is read, the collector collects at
    /// once and stops every thread that runs the game's code for it, even when asked for a collection in the
    /// background; a main thread that waits for input in the window's event queue runs none, and is held only if it
    /// comes back before the collection ends. So the collection runs on a worker, started just before the loop's wait
    /// after a frame (a frame at rest takes a few of its 33 milliseconds, and waits for the rest of them); the main
    /// thread's share of it is what fell outside its waits (see <see cref="Held"/>). The allocator is trimmed a second
    /// later, once the finalizers have let the pixels and samples go.
    /// </summary>
    void StartAtRest(double now)
    {
        _restCounts = Counts();
        _mainBusySince = Stopwatch.GetTimestamp();
        _mainTimes.Clear();
        _resting = Task.Run(() =>
        {
            var start = Stopwatch.GetTimestamp();
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false, compacting: false);
            return (start, Stopwatch.GetTimestamp());
        });
        _trimAt = now + 1;
    }

    Task<(long Start, long End)>? _resting;
    (int, int, int) _restCounts;
    long _mainBusySince;
    long _waitStart, _waitEnd;
    readonly List<(long From, long To)> _mainTimes = [];

    /// <summary>
    /// Seconds from <paramref name="now"/> until the keeper wants a frame, for a loop that rests: at once while a
    /// collection is asked for or one at a rest runs (its end is told after a wait), at the trim after a collection at a
    /// rest, and when a rest would call for a collection (after a screen was entered, or once enough was allocated), at
    /// the end of the rest's half second; else never.
    /// </summary>
    public double DueIn(double now)
    {
        if (_requested || _resting != null) return 0;
        var due = double.PositiveInfinity;
        if (_trimAt > 0) due = _trimAt - now;
        if (_enteredSinceRest || GC.GetTotalAllocatedBytes(false) - _allocatedAtCollection >= WorthCollecting)
            due = Math.Min(due, _restSince + RestSeconds - now);
        return Math.Max(0, due);
    }

    /// <summary>The loop is about to wait up to <paramref name="milliseconds"/> for input.</summary>
    public void Waiting(int milliseconds)
    {
        if (_resting == null) return;
        _waitStart = Stopwatch.GetTimestamp();
        _waitEnd = _waitStart + milliseconds * Stopwatch.Frequency / 1000;
        _mainTimes.Add((_mainBusySince, _waitStart));
    }

    /// <summary>The loop's wait is over: the collection at a rest, once it has ended, is told with its share of the main thread.</summary>
    public void Waited()
    {
        if (_resting == null) return;
        var back = Stopwatch.GetTimestamp();
        // Back later than the wait was to end: held at its return, when the collection still ran then.
        if (back > _waitEnd) _mainTimes.Add((_waitEnd, back));
        _mainBusySince = back;
        if (!_resting.IsCompleted) return;
        var (start, end) = _resting.ResultOfDone();
        _resting = null;
        var held = Held(start, end, _mainTimes) * 1000.0 / Stopwatch.Frequency;
        Collected?.Invoke(Collection.Latest(held, true, _restCounts, (end - start) * 1000.0 / Stopwatch.Frequency));
    }

    /// <summary>
    /// How much of a collection from <paramref name="start"/> to <paramref name="end"/> fell in the times the main
    /// thread ran the game's code (between its waits, and past a wait's planned end), where the collection held it.
    /// </summary>
    public static long Held(long start, long end, IEnumerable<(long From, long To)> mainTimes)
    {
        long held = 0;
        foreach (var (from, to) in mainTimes)
            held += Math.Max(0, Math.Min(end, to) - Math.Max(start, from));
        return held;
    }

    static (int, int, int) Counts() => (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));

    /// <summary>
    /// One collection of the keeper's: its cost on the main thread in milliseconds (and for one at a rest, which runs
    /// on a worker, the collection's own time there), whether it came at a rest, the
    /// collections of each generation it ran (a full one counts in all three), and the collector's account of the
    /// latest of them: its generation, whether it compacted or ran in the background, its pauses, what it promoted
    /// and left, and the fragmentation it left.
    /// </summary>
    public readonly record struct Collection(double Milliseconds, double WorkerMilliseconds, bool AtRest, (int Gen0, int Gen1, int Gen2) Ran,
        int Generation, bool Compacted, bool Background, double PauseMs, long PromotedBytes, long HeapBytes, long FragmentedBytes)
    {
        internal static Collection Latest(double ms, bool atRest, (int, int, int) before, double workerMs)
        {
            var (g0, g1, g2) = Counts();
            var info = GC.GetGCMemoryInfo(GCKind.Any);
            var pause = 0.0;
            foreach (var p in info.PauseDurations) pause += p.TotalMilliseconds;
            return new Collection(ms, workerMs, atRest, (g0 - before.Item1, g1 - before.Item2, g2 - before.Item3), info.Generation, info.Compacted,
                info.Concurrent, pause, info.PromotedBytes, info.HeapSizeBytes, info.FragmentedBytes);
        }
    }

    /// <summary>
    /// Whether a collection is due at this frame: the last <see cref="RestSeconds"/> allocated less than
    /// <see cref="RestBytes"/> with nothing loading, and either a screen was entered since the last collection at a rest
    /// or <see cref="WorthCollecting"/> was allocated since the latest full collection (whoever ran it). The collector's
    /// own runs during a screen's loading do not stand for the one at its first rest: they come while the music of the
    /// screen before still fades out and the loading's large arrays are still in use, and what they leave in place
    /// would stay so for as long as the first line is read. <paramref name="allocated"/> is the process's allocation so
    /// far, <paramref name="fullCollections"/> the count of full collections so far.
    /// </summary>
    public bool AtRest(double now, long allocated, int fullCollections, bool loading)
    {
        if (fullCollections != _fullCollections)
        {
            _fullCollections = fullCollections;
            _allocatedAtCollection = allocated;
        }
        if (loading || allocated - _allocatedAtRest >= RestBytes)
        {
            _restSince = now;
            _allocatedAtRest = allocated;
            return false;
        }
        if (now - _restSince < RestSeconds || (!_enteredSinceRest && allocated - _allocatedAtCollection < WorthCollecting)) return false;
        // Counted from here on: the next rest must follow more allocation, or another screen.
        _allocatedAtCollection = allocated;
        _enteredSinceRest = false;
        return true;
    }

    static void Collect()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        // What the finalizers let go of (the pictures' wrappers) goes in a second pass.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        Trim();
    }

    static void Trim()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    /// <summary>
    /// What the C allocator holds, in bytes: in use (small blocks in its heaps and blocks mapped on their own, such as
    /// pixel buffers) and kept free in its heaps; both -1 where the C library does not say.
    /// </summary>
    public static (long InUse, long Free) Allocator()
    {
        if (!OperatingSystem.IsLinux()) return (-1, -1);
        try
        {
            var info = mallinfo2();
            return ((long)(info.uordblks + info.hblkhd), (long)info.fordblks);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (-1, -1);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc.so.6", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 mallinfo2();

    [LibraryImport("libc.so.6", EntryPoint = "mallopt")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc.so.6", EntryPoint = "malloc_trim")]
    private static partial int malloc_trim(nuint pad);
}
