using System.Diagnostics;

namespace Hearth.Raylib;

/// <summary>
/// Opt-in frame timing for measuring the game itself: set HEARTH_FRAME_REPORT (to 1, or to a file path) and the
/// backend prints, when the window closes, the median and tail of the whole frame (present to present), of our
/// render call and the draw calls of the last frame, and when the first frame was presented after the process
/// started. The first 60 frames (uploads, compilation) are left out of the medians.
/// </summary>
internal sealed class FrameReport
{
    private const int Warmup = 60;
    private readonly string target;
    private readonly List<double> frames = new(), renders = new();
    private readonly List<int> draws = new();
    private long last;
    private int seen;
    private double firstFrameAfterStart = -1;

    private FrameReport(string target) => this.target = target;

    public static FrameReport? FromEnvironment() =>
        Environment.GetEnvironmentVariable("HEARTH_FRAME_REPORT") is { Length: > 0 } v ? new FrameReport(v) : null;

    public void Add(double renderMilliseconds, int drawCalls)
    {
        long now = Stopwatch.GetTimestamp();
        if (firstFrameAfterStart < 0)
        {
            using var self = Process.GetCurrentProcess();
            firstFrameAfterStart = (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        if (last != 0 && ++seen > Warmup)
        {
            frames.Add(Stopwatch.GetElapsedTime(last, now).TotalMilliseconds);
            renders.Add(renderMilliseconds);
            draws.Add(drawCalls);
        }
        last = now;
    }

    public void Write()
    {
        string start = $"first frame presented {firstFrameAfterStart:F0} ms after the process started";
        if (frames.Count == 0)
        {
            Emit(start);
            return;
        }
        static double At(List<double> sorted, double q) => sorted[Math.Min(sorted.Count - 1, (int)(sorted.Count * q))];
        var f = frames.Order().ToList();
        var r = renders.Order().ToList();
        var d = draws.Order().ToList();
        string text = $"frames {f.Count}: median {At(f, 0.5):F2} ms ({1000 / At(f, 0.5):F0} fps), p90 {At(f, 0.9):F2} ms, p99 {At(f, 0.99):F2} ms; " +
                      $"render median {At(r, 0.5):F2} ms, p90 {At(r, 0.9):F2} ms; draws median {d[d.Count / 2]}, max {d[^1]}; {start}";
        Emit(text);
    }

    private void Emit(string text)
    {
        if (target == "1") Console.Error.WriteLine("frame report: " + text);
        else File.AppendAllText(target, text + Environment.NewLine);
    }
}
