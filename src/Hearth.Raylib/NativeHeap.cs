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
    private static bool available = OperatingSystem.IsLinux();
    private static int running;
    // Queued as itself: a callback with a state would be wrapped in a new work item at every trim.
    private static readonly TrimWork Worker = new();

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);

    /// <summary>Call once a frame: every few seconds a trim starts on a worker unless one is under way.</summary>
    public static void AfterFrame(int frame)
    {
        if (!available || frame % Interval != 0 || Interlocked.CompareExchange(ref running, 1, 0) != 0) return;
        ThreadPool.UnsafeQueueUserWorkItem(Worker, preferLocal: false);
    }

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
