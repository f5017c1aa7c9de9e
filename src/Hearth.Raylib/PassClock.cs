using System.Diagnostics;

namespace Hearth.Raylib;

/// <summary>The parts of a window frame, for timing them or leaving them out while measuring.</summary>
[Flags]
public enum RenderPasses
{
    None = 0,
    Targets = 1 << 0,
    ShadowMap = 1 << 1,
    Clear = 1 << 2,
    Cull = 1 << 3,
    Opaque = 1 << 4,
    Blobs = 1 << 5,
    Sky = 1 << 6,
    Water = 1 << 7,
    Billboards = 1 << 8,
    WorldLabels = 1 << 9,
    Blended = 1 << 10,
    ScreenLabels = 1 << 11,
    Interface = 1 << 12,
    Overlays = 1 << 13,
    Present = 1 << 14,

    /// <summary>Left out: surfaces draw without looking up the shadow map (the map is still drawn).</summary>
    ShadowLookups = 1 << 15,
}

/// <summary>
/// Diagnostic timing of each part of the frame. While on, the GPU is made to finish at every boundary, so a part's
/// time includes the rasterizing it caused (and the frame as a whole gets slower: use it to see shares, not totals).
/// </summary>
public sealed class PassClock
{
    public static readonly RenderPasses[] Order = Enum.GetValues<RenderPasses>().Where(p => p != RenderPasses.None).ToArray();

    private readonly double[] milliseconds = new double[Order.Length];
    private long last;

    /// <summary>Time each part (with a GPU finish at each boundary).</summary>
    public bool Enabled { get; set; }

    /// <summary>Make the GPU finish at each boundary (otherwise a part's time is only what it costs this thread).</summary>
    public bool Finish { get; set; } = true;

    /// <summary>Parts left out of the frame, to see what a frame costs without them.</summary>
    public RenderPasses Skipped { get; set; }

    /// <summary>Milliseconds of each part in the last frame, in <see cref="Order"/>.</summary>
    public ReadOnlySpan<double> Milliseconds => milliseconds;

    public bool Draws(RenderPasses pass) => (Skipped & pass) == 0;

    public void Start()
    {
        if (!Enabled) return;
        Array.Clear(milliseconds);
        WaitForGpu();
        last = Stopwatch.GetTimestamp();
    }

    public void Mark(RenderPasses pass)
    {
        if (!Enabled) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        WaitForGpu();
        long now = Stopwatch.GetTimestamp();
        milliseconds[Array.IndexOf(Order, pass)] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    private void WaitForGpu()
    {
        if (Finish) GlCalls.Finish();
    }
}
