using System.Runtime;

namespace Vantorin.Utils;

/// <summary>
/// A full collection that also compacts the large-object heap, where mesh arrays and build scratch leave holes
/// of tens of megabytes that no ordinary collection closes. A pause of some 40 ms: behind the loading bar, and once
/// in the world's first seconds, after the map's first picture.
/// </summary>
public static class HeapCompaction
{
    public static void Now()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
