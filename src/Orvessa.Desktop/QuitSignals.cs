using System.Runtime.InteropServices;
using Hearth;

namespace Orvessa.Desktop;

/// <summary>
/// Interrupt, terminate and hang-up all end the game the way closing the window does: the frame finishes, the
/// game saves, and the process exits cleanly. A second signal while the first is still being handled ends the
/// process at once.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = new();
    private int received;

    private QuitSignals()
    {
    }

    public static QuitSignals Install(Engine engine)
    {
        var signals = new QuitSignals();
        foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP })
        {
            try
            {
                signals.registrations.Add(PosixSignalRegistration.Create(signal, context =>
                {
                    if (Interlocked.Increment(ref signals.received) > 1) return;
                    context.Cancel = true;
                    Console.Error.WriteLine($"{context.Signal}: saving and closing");
                    engine.RequestQuit();
                }));
            }
            catch (PlatformNotSupportedException)
            {
                // Not every system delivers every signal (hang-up on some); the others still work.
            }
        }
        return signals;
    }

    public void Dispose()
    {
        foreach (var r in registrations) r.Dispose();
        registrations.Clear();
    }
}
