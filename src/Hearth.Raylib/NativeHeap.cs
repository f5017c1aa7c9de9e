using System.Runtime.InteropServices;

namespace Hearth.Raylib;

/// <summary>
/// Hands the C heap's free pages back to the system now and then. Uploads, freed meshes and shader compiles in
/// the GL driver leave tens of megabytes of free pages inside glibc's heap, which it returns only from the top;
/// trimming returns the middle too. Runs on a worker, since a trim of a large heap takes a few milliseconds.
/// Elsewhere (another C library or system) it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private const int Interval = 300;

    // A slow frame is one that compiled programs (the driver's compiler frees its scratch after) or uploaded much
    // (the driver's copies go): the pages are handed back after it rather than up to five seconds later, which is
    // what keeps the first view's and the map's first picture's peaks down.
    private const double SlowFrameMilliseconds = 60;
    private const int SlowFrameGap = 4;
    private static bool available = OperatingSystem.IsLinux();
    private static int running, lastTrim = int.MinValue / 2;
    private static long lastFrame;
    // Queued as itself: a callback with a state would be wrapped in a new work item at every trim.
    private static readonly TrimWork Worker = new();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>
    /// Call once a frame: every few seconds, and after a slow frame (from the last call to this one), a trim starts on a worker unless one is under way.
    /// </summary>
    public static void AfterFrame(int frame)
    {
        if (!available) return;
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        double milliseconds = lastFrame == 0 ? 0 : System.Diagnostics.Stopwatch.GetElapsedTime(lastFrame, now).TotalMilliseconds;
        lastFrame = now;
        bool due = frame % Interval == 0 || (milliseconds > SlowFrameMilliseconds && frame - lastTrim >= SlowFrameGap);
        if (!due || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
        lastTrim = frame;
        ThreadPool.UnsafeQueueUserWorkItem(Worker, preferLocal: false);
    }

    /// <summary>Call for a frame that was not drawn: the idle time before the next drawn frame is not a slow frame.</summary>
    public static void Skipped() => lastFrame = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Trims at once, on the calling thread.</summary>
    public static void Trim()
    {
        try
        {
            if (available) MallocTrim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            available = false;
        }
        finally
        {
            Volatile.Write(ref running, 0);
        }
    }

    private sealed class TrimWork : IThreadPoolWorkItem
    {
        public void Execute() => Trim();
    }
}
