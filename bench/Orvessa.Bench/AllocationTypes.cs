/*
 * Listens to the runtime's own events and totals sampled allocation bytes per type. The caller
 * turns Recording on and off around the code of interest, which stores time spans, while the event
 * callback stores each sample with its time stamp. Print joins the two at the end, so only closed
 * spans count and Recording must be off before it is called.
 */
using System.Diagnostics.Tracing;

namespace Orvessa.Bench;

/// <summary>
/// The runtime's allocation samples (one about every 100 kB) on the main thread by type, to find who allocates in
/// a loop. Samples arrive late on another thread, so they are kept by their time stamps inside the recorded spans.
/// </summary>
internal sealed class AllocationTypes : EventListener
{
    private readonly Dictionary<string, long> bytes = new();
    private readonly List<(DateTime From, DateTime To)> spans = new();
    private readonly List<(DateTime At, string Type, long Bytes)> samples = new();
    private DateTime openedAt;
    private bool recording;

    public bool Recording
    {
        get => recording;
        set
        {
            // Setting true again while recording keeps the first start time.
            if (value && !recording) openedAt = DateTime.UtcNow;
            if (!value && recording) lock (spans) spans.Add((openedAt, DateTime.UtcNow));
            recording = value;
        }
    }

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)(Environment.GetEnvironmentVariable("ORVESSA_ALLOC_EVERY") is null ? 0x1 : 0x200001));
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        // On Linux the main thread's id equals the process id, so this drops samples from other
        // threads.
        if (e.OSThreadId != Environment.ProcessId || e.EventName is not { } n || e.Payload is null) return;
        if (n.StartsWith("GCSampledObjectAllocation", StringComparison.Ordinal))
        {
            int tid = e.PayloadNames!.IndexOf("TypeID"), size = e.PayloadNames.IndexOf("TotalSizeForTypeSample");
            // These events carry a type id and no name here, so the totals show "type" and the id.
            lock (samples) samples.Add((e.TimeStamp.ToUniversalTime(), "type " + e.Payload[tid], Convert.ToInt64(e.Payload[size])));
            return;
        }
        if (n == "BulkType") return;
        if (!n.StartsWith("GCAllocationTick", StringComparison.Ordinal)) return;
        int ti = e.PayloadNames!.IndexOf("TypeName"), ai = e.PayloadNames.IndexOf("AllocationAmount64");
        if (ti < 0) return;
        string type = e.Payload[ti] as string ?? "?";
        // Without an exact amount, the sample counts as the usual tick of about 100 kB.
        long amount = ai >= 0 ? Convert.ToInt64(e.Payload[ai]) : 100_000;
        lock (samples) samples.Add((e.TimeStamp.ToUniversalTime(), type, amount));
    }

    public void Print(int top = 25)
    {
        // Gives samples still on their way time to arrive before the join.
        Thread.Sleep(500);
        lock (samples)
            foreach (var (at, type, b) in samples)
                if (spans.Any(s => at >= s.From && at <= s.To)) bytes[type] = bytes.GetValueOrDefault(type) + b;
            foreach (var (type, b) in bytes.OrderByDescending(p => p.Value).Take(top))
                Console.WriteLine($"    {b / 1024,8} kB  {type}");
    }
}
