/*
 * Supplies local wall-clock time through an interface, so that Clock.Now follows whichever clock
 * the engine's options hold, real or set by hand.
 */
namespace Hearth.Platform;

public interface IWallClock
{
    DateTime Now { get; }
}

public sealed class SystemClock : IWallClock
{
    public DateTime Now => DateTime.Now;
}

/// <summary>A clock tests set by hand.</summary>
public sealed class ManualClock(DateTime start) : IWallClock
{
    public DateTime Now { get; set; } = start;
    public void Advance(TimeSpan by) => Now += by;
}

public static class Clock
{
    public static DateTime Now => Engine.Current.Options.Clock.Now;
}
