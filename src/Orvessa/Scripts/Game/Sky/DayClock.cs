namespace Vantorin.Game;

/// <summary>How the day goes: the clock runs, stands at noon, or the sky keeps its old fixed look.</summary>
public enum DayNightMode { Running, Noon, Off }

/// <summary>The world's hour: a whole day passes in <see cref="DAY_SECONDS"/> seconds of play.</summary>
public sealed class DayClock
{
    public const float DAY_SECONDS = 20f * 60f;
    public const float NOON = 12f;

    private float hour;

    public DayClock(float startHour = 9f) => Hour = startHour;

    public DayNightMode Mode { get; set; } = DayNightMode.Running;

    /// <summary>0 (midnight) up to, not including, 24; at noon while the mode is not <see cref="DayNightMode.Running"/>.</summary>
    public float Hour
    {
        get => Mode == DayNightMode.Running ? hour : NOON;
        set => hour = Wrap(value);
    }

    /// <summary>The running hour, kept while the mode holds the sky at noon so it goes on from there.</summary>
    public float RunningHour => hour;

    public void Advance(float seconds)
    {
        if (Mode == DayNightMode.Running && seconds > 0f && float.IsFinite(seconds)) hour = Wrap(hour + seconds * 24f / DAY_SECONDS);
    }

    /// <summary>"07:30": the hour and minutes for the map and the photo panel.</summary>
    public static string Format(float hour)
    {
        int minutes = (int)(Wrap(hour) * 60f) % (24 * 60);
        return $"{minutes / 60:00}:{minutes % 60:00}";
    }

    /// <summary>True from dusk to dawn, when the sun is below the horizon.</summary>
    public static bool IsNight(float hour) => SkyCurves.SunHeight(hour) < 0f;

    private static float Wrap(float h)
    {
        if (!float.IsFinite(h)) return NOON;
        h %= 24f;
        return h < 0f ? h + 24f : h;
    }
}
