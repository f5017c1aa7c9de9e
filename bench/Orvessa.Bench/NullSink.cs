using Hearth;

namespace Orvessa.Bench;

/// <summary>Drops log lines, so a bench prints only its figures.</summary>
internal sealed class NullSink : ILogSink
{
    public void Write(LogLevel level, string message)
    {
    }
}
