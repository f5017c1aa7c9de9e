namespace Vantorin.Utils;

/// <summary>
/// The game has no analytics, crash reporting or any other sender: nothing about the player leaves the machine.
/// Stopping analytics therefore has nothing to stop; it exists so the menus' wiring reads the same on every build.
/// </summary>
public static class AnaliticsDisabler
{
    public static void StopAnalytics()
    {
    }
}
