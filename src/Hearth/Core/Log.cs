namespace Hearth;

public enum LogLevel { Info, Warning, Error }

/// <summary>Where log lines go. The console sink is the default; tests swap in a memory sink.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel) return;
        var writer = level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(level switch
        {
            LogLevel.Warning => "[warn] " + message,
            LogLevel.Error => "[error] " + message,
            _ => message,
        });
    }
}

/// <summary>Keeps every line in memory; thread-safe because the ad SDK logs from its own thread.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (lines) return lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (lines) lines.Add((level, message));
    }

    public bool Contains(string fragment)
    {
        lock (lines) return lines.Exists(l => l.Message.Contains(fragment, StringComparison.Ordinal));
    }

    public int Count(LogLevel level)
    {
        lock (lines) return lines.FindAll(l => l.Level == level).Count;
    }
}

/// <summary>The debug log.</summary>
public static class Log
{
    [ThreadStatic] private static ILogSink? threadSink;
    private static ILogSink globalSink = new ConsoleLogSink();

    /// <summary>The sink for this thread (tests install their own); falls back to the process-wide sink.</summary>
    public static ILogSink Sink
    {
        get => threadSink ?? globalSink;
        set => threadSink = value;
    }

    public static void SetGlobalSink(ILogSink sink) => globalSink = sink;

    public static void Info(string message) => Sink.Write(LogLevel.Info, message);
    public static void Warning(string message) => Sink.Write(LogLevel.Warning, message);
    public static void Error(string message) => Sink.Write(LogLevel.Error, message);
}
