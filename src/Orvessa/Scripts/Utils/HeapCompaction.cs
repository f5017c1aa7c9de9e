using System.Runtime;

namespace Vantorin.Utils;

/// <summary>
/// A full collection that also compacts the large-object heap, where mesh arrays and build scratch leave holes
/// of tens of megabytes that no ordinary collection closes. A pause of some 40 ms: only where no one plays.
/// </summary>
public static class HeapCompaction
{
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
